using System.Numerics;

namespace Elemancer.Desktop.Rendering;

/// <summary>
/// Triangles on the CPU: interleaved position, normal and colour per vertex, and 16-bit indices. A
/// triangle's front is the side its (b - a) x (c - a) points to, which is clockwise as seen from the front in
/// the engine's left-handed space.
/// </summary>
internal sealed class MeshGeometry
{
    /// <summary>Floats per vertex: position, normal, colour.</summary>
    public const int Stride = 10;

    readonly List<float> _vertices = [];
    readonly List<ushort> _indices = [];

    public int VertexCount => _vertices.Count / Stride;

    public ReadOnlySpan<float> Vertices => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<ushort> Indices => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices);

    /// <summary>A sphere around every vertex: the centre of their box and the farthest vertex from it.</summary>
    public (Vector3 Centre, float Radius) BoundingSphere()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _vertices.Count; i += Stride)
        {
            var p = new Vector3(_vertices[i], _vertices[i + 1], _vertices[i + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        if (VertexCount == 0)
        {
            return (Vector3.Zero, 0);
        }

        Vector3 centre = (min + max) / 2;
        float radius = 0;
        for (int i = 0; i < _vertices.Count; i += Stride)
        {
            radius = MathF.Max(radius, Vector3.Distance(centre, new Vector3(_vertices[i], _vertices[i + 1], _vertices[i + 2])));
        }

        return (centre, radius);
    }

    public int AddVertex(Vector3 position, Vector3 normal) => AddVertex(position, normal, Vector4.One);

    public int AddVertex(Vector3 position, Vector3 normal, Vector4 color)
    {
        if (VertexCount >= ushort.MaxValue)
        {
            throw new InvalidOperationException($"a mesh holds at most {ushort.MaxValue} vertices");
        }

        _vertices.Add(position.X);
        _vertices.Add(position.Y);
        _vertices.Add(position.Z);
        _vertices.Add(normal.X);
        _vertices.Add(normal.Y);
        _vertices.Add(normal.Z);
        _vertices.Add(color.X);
        _vertices.Add(color.Y);
        _vertices.Add(color.Z);
        _vertices.Add(color.W);
        return VertexCount - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// The triangles of a generated mesh. Without a normal per vertex every triangle gets its own flat normal;
    /// triangles with an index out of range are left out.
    /// </summary>
    public static MeshGeometry From(Engine.Rendering.MeshData data)
    {
        var mesh = new MeshGeometry();
        Vector3[] v = data.Vertices;
        int[] indices = data.Indices;
        bool smooth = data.Normals.Length == v.Length;
        bool colored = data.Colors.Length == v.Length;
        Vector4 ColorAt(int i) => colored ? data.Colors[i].ToVector4() : Vector4.One;
        if (smooth)
        {
            for (int i = 0; i < v.Length; i++)
            {
                mesh.AddVertex(v[i], data.Normals[i], ColorAt(i));
            }
        }

        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length)
            {
                continue;
            }

            if (smooth)
            {
                mesh.AddTriangle(a, b, c);
                continue;
            }

            Vector3 n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            int first = mesh.AddVertex(v[a], n, ColorAt(a));
            mesh.AddVertex(v[b], n, ColorAt(b));
            mesh.AddVertex(v[c], n, ColorAt(c));
            mesh.AddTriangle(first, first + 1, first + 2);
        }

        return mesh;
    }
}
