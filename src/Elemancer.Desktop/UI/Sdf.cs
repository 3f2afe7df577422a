/*
 * Computes pixel distances from a point to basic shapes with pure functions that share no state.
 * Polygon takes its distance from Segment, edge by edge, and works out its sign separately.
 * Segment and Arc measure lines without an interior, so their results are never negative.
 */
using System.Numerics;

namespace Elemancer.Desktop.UI;

/// <summary>Signed distances to simple 2D shapes (negative inside), in pixels.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping keeps the nearest point between the ends; when a equals b, t stays 0 instead of
        // dividing by zero.
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>A simple polygon of either winding.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[j];
            best = MathF.Min(best, Segment(p, a, b));
            // Each edge crossed by a ray towards +x flips the parity. Horizontal edges fail the
            // first test, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }

    public static float RoundedRect(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        Vector2 centre = (min + max) / 2;
        // Shrinking by the radius is undone by the final subtraction: at the centre of a 100 by 40
        // box with radius 10, q is (-40, -10) and the result -20.
        Vector2 half = ((max - min) / 2) - new Vector2(radius);
        Vector2 q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Unsigned distance to a circle arc from angle <paramref name="from"/> to <paramref name="to"/> (radians, 0 along +x, y down).</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float from, float to)
    {
        Vector2 d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X);
        // Atan2 gives -π to π, so turns are added: for an arc from 3 to 4, -3 becomes about 3.28
        // and lies on it.
        while (angle < from)
        {
            angle += 2 * MathF.PI;
        }

        if (angle <= to)
        {
            return MathF.Abs(d.Length() - radius);
        }

        (float s1, float c1) = MathF.SinCos(from);
        (float s2, float c2) = MathF.SinCos(to);
        return MathF.Min(Vector2.Distance(p, centre + (new Vector2(c1, s1) * radius)), Vector2.Distance(p, centre + (new Vector2(c2, s2) * radius)));
    }
}
