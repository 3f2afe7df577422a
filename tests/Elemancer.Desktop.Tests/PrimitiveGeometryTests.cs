/*
 * Checks the triangle meshes that PrimitiveGeometry builds, at each level of detail. The
 * closed-shape test compares the program's own claim with an answer worked out here from the
 * mesh's edges, then uses the signed volume to tell outward faces from inward ones. Both helpers
 * read corners through Position. A second test checks that triangle counts fall from fine to
 * coarsest.
 */
using System.Numerics;
using Elemancer.Desktop.Rendering;
using Elemancer.Engine.Rendering;

namespace Elemancer.Desktop.Tests;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// The shadow pass draws a closed shape's faces turned to the light only: a shape said to be closed that has
    /// a gap or faces wound the wrong way would lose part of its shadow.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Torus)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    public void ShapesSaidToBeClosedHaveEveryEdgeSharedByTwoFacesWoundOppositeWays(PrimitiveMesh shape)
    {
        foreach (MeshDetail detail in Enum.GetValues<MeshDetail>())
        {
            MeshGeometry mesh = PrimitiveGeometry.Build(shape, detail);
            // Equality checks both directions: an open shape such as a plane must not be claimed
            // as closed either.
            Assert.True(PrimitiveGeometry.IsClosed(shape) == IsClosed(mesh), $"{shape} at {detail} detail");
            // The edge test cannot see a shape turned wholly inside out, because its edges still
            // pair up; only the sign of the volume shows it.
            Assert.True(!IsClosed(mesh) || Volume(mesh) > 0, $"{shape} at {detail} detail faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Torus)]
    public void EachDetailHasFewerTrianglesThanTheOneBefore(PrimitiveMesh shape)
    {
        int fine = PrimitiveGeometry.Build(shape, MeshDetail.Fine).Indices.Length;
        int coarse = PrimitiveGeometry.Build(shape, MeshDetail.Coarse).Indices.Length;
        int coarsest = PrimitiveGeometry.Build(shape, MeshDetail.Coarsest).Indices.Length;
        Assert.True(fine > coarse && coarse > coarsest, $"{shape}: {fine / 3}, {coarse / 3}, {coarsest / 3} triangles");
    }

    /// <summary>The volume enclosed, positive when the fronts of the faces point out.</summary>
    static float Volume(MeshGeometry mesh)
    {
        // Adds up the signed tetrahedra between the origin and each triangle. Corners (1,0,0),
        // (0,1,0), (0,0,1) give 1/6, and swapping two of them gives -1/6. The sum is a true volume
        // only for a closed mesh, so the caller tests that first.
        ReadOnlySpan<ushort> indices = mesh.Indices;
        float volume = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            volume += Vector3.Dot(Position(mesh, indices[t]), Vector3.Cross(Position(mesh, indices[t + 1]), Position(mesh, indices[t + 2]))) / 6;
        }

        return volume;
    }

    /// <summary>
    /// Vertices lie flat in one float array, Stride floats apart, with the position in the first
    /// three.
    /// </summary>
    static Vector3 Position(MeshGeometry mesh, int vertex) =>
        new(mesh.Vertices[vertex * MeshGeometry.Stride], mesh.Vertices[(vertex * MeshGeometry.Stride) + 1], mesh.Vertices[(vertex * MeshGeometry.Stride) + 2]);

    /// <summary>Whether each directed edge, between vertices joined by position, appears once and its reverse once.</summary>
    static bool IsClosed(MeshGeometry mesh)
    {
        var points = new Dictionary<(int, int, int), int>();
        var ids = new int[mesh.VertexCount];
        for (int i = 0; i < ids.Length; i++)
        {
            // Vertices at one place may differ in their other data, so they are joined by
            // position, rounded to steps of 0.0001 to absorb float error: 0.5 becomes 5000.
            Vector3 p = Position(mesh, i);
            (int, int, int) key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            // Count is read before the new key goes in, so ids run 0, 1, 2 in order of first
            // appearance.
            ids[i] = points.TryGetValue(key, out int id) ? id : points[key] = points.Count;
        }

        var edges = new Dictionary<(int, int), int>();
        ReadOnlySpan<ushort> indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            // The modulo closes the triangle: corners 0, 1, 2 give the edges 0-1, 1-2 and 2-0, in
            // winding order.
            for (int k = 0; k < 3; k++)
            {
                (int, int) edge = (ids[indices[t + k]], ids[indices[t + ((k + 1) % 3)]]);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }

        // A count of 2 means two faces run along the edge the same way, and a missing reverse
        // means a gap. Triangles 0,1,2 and 0,2,3 share edge 2-0 properly, but 0-1 has no partner,
        // so that mesh is open.
        return edges.All(e => e.Value == 1 && edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == 1);
    }
}
