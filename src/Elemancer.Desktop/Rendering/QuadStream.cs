using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Elemancer.Desktop.Rendering;

/// <summary>One corner of a camera-facing quad, already placed in the world.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct QuadVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector4 Color;
}

/// <summary>
/// Quads sent as plain triangles, four corners each worked out on the CPU, in one draw per call. For thousands
/// of tiny quads (particles) this beats instancing on a software renderer, which pays for every instance.
/// The buffers only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class QuadStream : IDisposable
{
    /// <summary>Quads per draw: the most a 16-bit index can reach.</summary>
    const int QuadsPerDraw = 16384;

    readonly uint _vao;
    readonly uint _indexBuffer;
    readonly InstanceList<QuadVertex> _corners = new();
    uint _vertexBuffer;
    int _capacity;

    public QuadStream()
    {
        var indices = new ushort[QuadsPerDraw * 6];
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            ushort v = (ushort)(q * 4);
            int i = q * 6;
            (indices[i], indices[i + 1], indices[i + 2], indices[i + 3], indices[i + 4], indices[i + 5]) = (v, (ushort)(v + 1), (ushort)(v + 2), v, (ushort)(v + 2), (ushort)(v + 3));
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* i = indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
    }

    public int Count => _corners.Count / 4;

    public void Clear() => _corners.Clear();

    /// <summary>Adds a quad centred at <paramref name="centre"/> spanning <paramref name="axisX"/> and <paramref name="axisY"/> (half extents), turned by <paramref name="spin"/> radians.</summary>
    public void Add(Vector3 centre, Vector3 axisX, Vector3 axisY, float halfWidth, float halfHeight, float spin, Vector4 color, Vector4 uv)
    {
        (float s, float c) = MathF.SinCos(spin);
        Vector3 x = ((axisX * c) + (axisY * s)) * halfWidth;
        Vector3 y = ((axisY * c) - (axisX * s)) * halfHeight;
        _corners.Add(new QuadVertex { Position = centre - x - y, Uv = new Vector2(uv.X, uv.W), Color = color });
        _corners.Add(new QuadVertex { Position = centre + x - y, Uv = new Vector2(uv.Z, uv.W), Color = color });
        _corners.Add(new QuadVertex { Position = centre + x + y, Uv = new Vector2(uv.Z, uv.Y), Color = color });
        _corners.Add(new QuadVertex { Position = centre - x + y, Uv = new Vector2(uv.X, uv.Y), Color = color });
    }

    /// <summary>
    /// Sends every quad added since the last <see cref="Clear"/> to the GPU and draws them with the program in use;
    /// returns the draw calls made. Draw a stream once a frame: refilling its buffer while an earlier draw of the
    /// frame still reads it makes the driver wait until everything drawn so far is filled in.
    /// </summary>
    public int Draw()
    {
        ReadOnlySpan<QuadVertex> corners = _corners.Span;
        if (corners.IsEmpty)
        {
            return 0;
        }

        Rlgl.EnableVertexArray(_vao);
        if (corners.Length > _capacity)
        {
            if (_vertexBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_vertexBuffer);
            }

            _capacity = Math.Max(corners.Length, _capacity * 2);
            _vertexBuffer = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(QuadVertex), true);
            PointAttributes(0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.EnableVertexAttribute(2);
        }

        fixed (QuadVertex* p = corners)
        {
            Rlgl.UpdateVertexBuffer(_vertexBuffer, p, corners.Length * sizeof(QuadVertex), 0);
        }

        // The indices count from zero, so each chunk after the first is reached by moving the attributes along.
        int calls = 0;
        for (int first = 0; first < corners.Length; first += QuadsPerDraw * 4)
        {
            PointAttributes(first * sizeof(QuadVertex));
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerDraw, (corners.Length - first) / 4) * 6, null);
            calls++;
        }

        if (calls > 1)
        {
            PointAttributes(0);
        }

        Rlgl.DisableVertexArray();
        return calls;
    }

    /// <summary>Points the vertex attributes at the bound buffer, from <paramref name="offset"/> bytes in.</summary>
    static void PointAttributes(int offset)
    {
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, sizeof(QuadVertex), offset);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, sizeof(QuadVertex), offset + 12);
        Rlgl.SetVertexAttribute(2, 4, Rlgl.FLOAT, false, sizeof(QuadVertex), offset + 20);
    }

    public void Dispose()
    {
        if (_vertexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
        }

        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(_vao);
    }
}
