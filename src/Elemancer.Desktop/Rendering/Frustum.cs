using System.Numerics;

namespace Elemancer.Desktop.Rendering;

/// <summary>The six planes of a view volume, taken from its view-projection matrix (row-vector convention, OpenGL clip space).</summary>
internal readonly struct Frustum
{
    readonly Vector4 _left;
    readonly Vector4 _right;
    readonly Vector4 _bottom;
    readonly Vector4 _top;
    readonly Vector4 _near;
    readonly Vector4 _far;

    public Frustum(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalized(w + x);
        _right = Normalized(w - x);
        _bottom = Normalized(w + y);
        _top = Normalized(w - y);
        _near = Normalized(w + z);
        _far = Normalized(w - z);
    }

    /// <summary>Whether any of the sphere may lie inside.</summary>
    public bool Touches(Vector3 centre, float radius) =>
        Side(_left, centre) > -radius && Side(_right, centre) > -radius && Side(_bottom, centre) > -radius
        && Side(_top, centre) > -radius && Side(_near, centre) > -radius && Side(_far, centre) > -radius;

    /// <summary>
    /// Whether any of the sphere may lie inside anywhere on its way along <paramref name="sweep"/>: for each plane,
    /// the way's farther end inside counts. A shadow caster matters when its shadow, swept away from the sun, may
    /// fall in view.
    /// </summary>
    public bool TouchesSwept(Vector3 centre, float radius, Vector3 sweep)
    {
        Vector3 end = centre + sweep;
        return Reaches(_left, centre, end, radius) && Reaches(_right, centre, end, radius) && Reaches(_bottom, centre, end, radius)
            && Reaches(_top, centre, end, radius) && Reaches(_near, centre, end, radius) && Reaches(_far, centre, end, radius);
    }

    static bool Reaches(Vector4 plane, Vector3 from, Vector3 to, float radius) => MathF.Max(Side(plane, from), Side(plane, to)) > -radius;

    static float Side(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    static Vector4 Normalized(Vector4 plane) => plane / new Vector3(plane.X, plane.Y, plane.Z).Length();
}
