using System.Numerics;

namespace Elemancer.Desktop.UI;

/// <summary>
/// A small RGBA picture painted on the CPU with anti-aliased shapes (coverage from signed distances), used to
/// draw the icons and the shape pieces of the atlas at start-up. Colours are straight (not premultiplied) alpha.
/// </summary>
internal sealed class Canvas32(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Pixels, row by row from the top, as r, g, b, a floats in [0, 1].</summary>
    public Vector4[] Pixels { get; } = new Vector4[width * height];

    /// <summary>
    /// Blends <paramref name="color"/> over every pixel by the coverage of a shape whose signed distance (negative inside)
    /// <paramref name="distance"/> gives; with <paramref name="area"/>, only over the pixels of that box (the shape's own
    /// bounds, so that a large picture of many small shapes is painted quickly).
    /// </summary>
    public void Fill(Func<Vector2, float> distance, Vector4 color, float feather = 1f, (Vector2 Min, Vector2 Max)? area = null)
    {
        (int left, int top, int right, int bottom) = area is { } box
            ? (Math.Max(0, (int)MathF.Floor(box.Min.X - feather - 1)), Math.Max(0, (int)MathF.Floor(box.Min.Y - feather - 1)),
               Math.Min(Width, (int)MathF.Ceiling(box.Max.X + feather + 1)), Math.Min(Height, (int)MathF.Ceiling(box.Max.Y + feather + 1)))
            : (0, 0, Width, Height);
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Math.Clamp(0.5f - (d / feather), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color with { W = color.W * coverage });
                }
            }
        }
    }

    public void Circle(Vector2 centre, float radius, Vector4 color) => Fill(p => Sdf.Circle(p, centre, radius), color);

    public void Ring(Vector2 centre, float radius, float thickness, Vector4 color) =>
        Fill(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness / 2), color);

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Vector4 color) => Fill(p => Sdf.Segment(p, a, b) - (thickness / 2), color);

    /// <summary>A thick polyline with round joints.</summary>
    public void Path(ReadOnlySpan<Vector2> points, float thickness, Vector4 color)
    {
        Vector2[] copy = points.ToArray();
        Fill(
            p =>
            {
                float best = float.MaxValue;
                for (int i = 0; i + 1 < copy.Length; i++)
                {
                    best = MathF.Min(best, Sdf.Segment(p, copy[i], copy[i + 1]));
                }

                return best - (thickness / 2);
            },
            color);
    }

    /// <summary>A filled polygon (any simple outline, either winding).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector4 color)
    {
        Vector2[] copy = points.ToArray();
        Fill(p => Sdf.Polygon(p, copy), color);
    }

    public void RoundedRect(Vector2 min, Vector2 max, float radius, Vector4 color) => Fill(p => Sdf.RoundedRect(p, min, max, radius), color);

    /// <summary>A disc whose alpha falls smoothly from the centre to nothing at the edge.</summary>
    public void SoftDisc(Vector4 color)
    {
        var centre = new Vector2(Width / 2f, Height / 2f);
        float radius = Width / 2f;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float t = Math.Clamp(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius, 0f, 1f);
                float falloff = (1 - (t * t)) * (1 - (t * t));
                Blend(x, y, color with { W = color.W * falloff });
            }
        }
    }

    public void Blend(int x, int y, Vector4 src)
    {
        ref Vector4 dst = ref Pixels[(y * Width) + x];
        float a = src.W + (dst.W * (1 - src.W));
        if (a <= 0f)
        {
            dst = Vector4.Zero;
            return;
        }

        var rgb = ((new Vector3(src.X, src.Y, src.Z) * src.W) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - src.W))) / a;
        dst = new Vector4(rgb, a);
    }
}
