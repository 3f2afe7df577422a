namespace Elemancer.Desktop.UI;

/// <summary>Places rectangles in rows (tallest first) on a sheet of fixed width, one pixel of space around each.</summary>
internal static class AtlasPacker
{
    public const int Padding = 1;

    /// <summary>The top-left corner of each of <paramref name="sizes"/> and the sheet height needed (a multiple of 4).</summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int sheetWidth, out int sheetHeight)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var places = new (int X, int Y)[sizes.Count];
        int x = Padding;
        int y = Padding;
        int rowHeight = 0;
        foreach (int i in order)
        {
            (int w, int h) = sizes[i];
            if (w + (2 * Padding) > sheetWidth)
            {
                throw new ArgumentException($"a {w} x {h} piece does not fit a sheet {sheetWidth} wide");
            }

            if (x + w + Padding > sheetWidth)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }

            places[i] = (x, y);
            x += w + Padding;
            rowHeight = Math.Max(rowHeight, h);
        }

        sheetHeight = (y + rowHeight + Padding + 3) / 4 * 4;
        return places;
    }
}
