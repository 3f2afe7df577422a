using Elemancer.Engine.UI;
using Color = Elemancer.Engine.Color;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// How well a text reads against what shows behind it, by the relative luminance of the colours and the contrast
/// ratio between two of them, from 1 (the same) to 21 (black on white). A text is measured on two pictures of the
/// same frame, one as shown and one with every text hidden: the pixels the two differ at inside its box are its ink,
/// and the bare picture there is what it sits on.
/// </summary>
internal static class TextContrast
{
    /// <summary>The contrast a text keeps, at least.</summary>
    public const double Least = 4.5;

    /// <summary>The share of a text's ink measured: the worst pixels beyond it (a speck of the map) are left out.</summary>
    const double Measured = 0.95;

    /// <summary>Summed channel difference at which a pixel of the two pictures counts as ink.</summary>
    const int InkDifference = 24;

    /// <summary>The relative luminance of an sRGB colour with channels from 0 to 1.</summary>
    public static double Luminance(float r, float g, float b) => (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));

    static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>The contrast ratio of two relative luminances.</summary>
    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>
    /// The contrast of a text drawn in <paramref name="text"/> (its alpha laid over what is under it) inside
    /// <paramref name="box"/> (picture pixels), met by all but the worst twentieth of its ink; null when no ink shows.
    /// An outlined text sits on its outline (<paramref name="outline"/>, laid over the picture in turn).
    /// </summary>
    public static double? Of(Picture32 shown, Picture32 bare, PixelRect box, Color text, Color? outline)
    {
        var ratios = new List<double>();
        int left = Math.Max(0, (int)MathF.Floor(box.X)), top = Math.Max(0, (int)MathF.Floor(box.Y));
        int right = Math.Min(shown.Width, (int)MathF.Ceiling(box.X + box.Width)), bottom = Math.Min(shown.Height, (int)MathF.Ceiling(box.Y + box.Height));
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                (float r, float g, float b) under = bare[x, y];
                if (Distance(shown[x, y], under) < InkDifference)
                {
                    continue;
                }

                if (outline is { } o)
                {
                    under = Over(o, under);
                }

                (float r, float g, float b) ink = Over(text, under);
                ratios.Add(Ratio(Luminance(ink.r, ink.g, ink.b), Luminance(under.r, under.g, under.b)));
            }
        }

        if (ratios.Count == 0)
        {
            return null;
        }

        ratios.Sort();
        return ratios[(int)((ratios.Count - 1) * (1 - Measured))];
    }

    static (float, float, float) Over(Color c, (float r, float g, float b) under) =>
        ((c.R * c.A) + (under.r * (1 - c.A)), (c.G * c.A) + (under.g * (1 - c.A)), (c.B * c.A) + (under.b * (1 - c.A)));

    static int Distance((float r, float g, float b) a, (float r, float g, float b) b) =>
        (int)((MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b)) * 255f);
}

/// <summary>A picture's pixels, top row first, as channels from 0 to 1.</summary>
internal sealed class Picture32(int width, int height, byte[] rgba)
{
    public int Width => width;

    public int Height => height;

    public (float R, float G, float B) this[int x, int y]
    {
        get
        {
            int i = ((y * width) + x) * 4;
            return (rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
        }
    }
}
