using System.Numerics;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// The built-in shapes, centred on the object's origin: Cube 1 x 1 x 1; Sphere of diameter 1; Capsule and
/// Cylinder of diameter 1 and height 2 along y; Cone of base diameter 1 and height 1 along y (base at y = -0.5);
/// Plane 10 x 10 in the xz plane facing +y; Quad 1 x 1 in the xy plane facing -z; Torus about the y axis,
/// ring radius 0.5 and tube radius 0.15.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>A unit cube.</summary>
    Cube,
    /// <summary>A ball of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    Capsule,
    /// <summary>A cylinder of diameter 1 and height 2 along y.</summary>
    Cylinder,
    /// <summary>A cone of base diameter 1 and height 1 along y, its base at y = -0.5.</summary>
    Cone,
    /// <summary>A 10 x 10 plane in the xz plane, facing +y.</summary>
    Plane,
    /// <summary>A 1 x 1 quad in the xy plane, facing -z.</summary>
    Quad,
    /// <summary>A ring about the y axis, of radius 0.5 with a tube of radius 0.15.</summary>
    Torus,
}

/// <summary>What the engine knows of the built-in shapes' sizes.</summary>
public static class PrimitiveMeshes
{
    /// <summary>The box around <paramref name="mesh"/> in its own space.</summary>
    public static Bounds LocalBounds(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveMesh.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveMesh.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        PrimitiveMesh.Torus => new Bounds(Vector3.Zero, new Vector3(1.3f, 0.3f, 1.3f)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };
}
