using System.Numerics;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// A generated triangle mesh (a terrain, a rock): vertices with optional normals and colours, and three
/// indices per triangle, wound clockwise as seen from the front. Call <see cref="MarkChanged"/> after
/// editing the arrays so the host uploads them again.
/// </summary>
public sealed class MeshData
{
    /// <summary>The vertex positions in the object's space.</summary>
    public Vector3[] Vertices { get; set; } = [];

    /// <summary>One per vertex, or empty to let the host compute flat normals.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>One per vertex (multiplied with the material colour), or empty for white.</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Grows on <see cref="MarkChanged"/>; the host re-uploads a mesh whose version it has not seen.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the host the arrays changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The box around the vertices in the object's space; an empty box at the origin without vertices.</summary>
    public Bounds LocalBounds()
    {
        if (Vertices.Length == 0)
        {
            return default;
        }

        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (Vector3 v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return Bounds.FromMinMax(min, max);
    }
}
