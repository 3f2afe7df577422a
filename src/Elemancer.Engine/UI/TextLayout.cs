namespace Elemancer.Engine.UI;

/// <summary>How wide the glyphs of a typeface are: what a <see cref="TextLayout"/> measures with.</summary>
public interface IGlyphWidths
{
    /// <summary>How far the pen moves past <paramref name="c"/> drawn at <paramref name="size"/> pixels, in pixels.</summary>
    float Advance(char c, bool bold, float size);
}

/// <summary>One line of a laid-out text: which characters it holds and where its glyphs begin.</summary>
/// <param name="Start">Index of the line's first character in the text.</param>
/// <param name="End">Index just past its last character.</param>
/// <param name="X">Left edge of the line's first glyph, in window pixels.</param>
/// <param name="Y">Top of the line's glyphs (a glyph is <see cref="TextLayout.FontSize"/> high), in window pixels.</param>
/// <param name="Width">The line's width without its trailing spaces, in pixels.</param>
public readonly record struct TextLine(int Start, int End, float X, float Y, float Width);

/// <summary>
/// A text laid out in a rectangle: split into lines at explicit line breaks and, with word wrap, wherever a line would
/// grow wider than the rectangle, each line placed by the alignment. Lines are <see cref="LineSpacing"/> times the font
/// size apart. One layout is reused from text to text, so laying out allocates nothing once its line list is long enough.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineSpacing = 1.12f;

    TextLine[] _lines = new TextLine[16];

    /// <summary>The lines of the last text laid out.</summary>
    public int LineCount { get; private set; }

    /// <summary>The size the glyphs are drawn at, in pixels.</summary>
    public float FontSize { get; private set; }

    /// <summary>The rectangle the glyphs fill: the lines' extent, each line <see cref="FontSize"/> high; empty and centred in the box when nothing shows.</summary>
    public PixelRect Ink { get; private set; }

    /// <summary>Line <paramref name="index"/> of the last text laid out.</summary>
    public TextLine Line(int index) => _lines[index];

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/> pixels inside <paramref name="box"/>.</summary>
    public void Lay(ReadOnlySpan<char> text, bool bold, float size, PixelRect box, Alignment alignment, bool wrap, IGlyphWidths widths)
    {
        FontSize = size;
        Break(text, bold, size, wrap ? box.Width : float.PositiveInfinity, widths);
        Place(box, alignment);
    }

    /// <summary>Splits the text into lines no wider than <paramref name="maxWidth"/>, breaking at spaces (or inside a word too long for a line).</summary>
    void Break(ReadOnlySpan<char> text, bool bold, float size, float maxWidth, IGlyphWidths widths)
    {
        LineCount = 0;
        int start = 0;
        int lastSpace = -1;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, bold, size, widths, start, i);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            float advance = widths.Advance(c, bold, size);
            if (c != ' ' && width + advance > maxWidth && i > start)
            {
                int end = lastSpace >= start ? lastSpace : i;
                AddLine(text, bold, size, widths, start, end);
                start = lastSpace >= start ? lastSpace + 1 : i;
                lastSpace = -1;
                width = 0;
                for (int k = start; k < i; k++)
                {
                    width += widths.Advance(text[k], bold, size);
                }
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            width += advance;
        }

        AddLine(text, bold, size, widths, start, text.Length);
    }

    void AddLine(ReadOnlySpan<char> text, bool bold, float size, IGlyphWidths widths, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] is ' ' or '\r')
        {
            visibleEnd--;
        }

        float width = 0;
        for (int i = start; i < visibleEnd; i++)
        {
            width += widths.Advance(text[i], bold, size);
        }

        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[LineCount++] = new TextLine(start, end, 0f, 0f, width);
    }

    /// <summary>Places the lines in the box by the alignment and measures the ink.</summary>
    void Place(PixelRect box, Alignment alignment)
    {
        float lineHeight = FontSize * LineSpacing;
        float top = box.Y + ((box.Height - (lineHeight * LineCount)) * alignment.Vertical()) + ((lineHeight - FontSize) / 2);
        float left = float.PositiveInfinity;
        float right = float.NegativeInfinity;
        float inkTop = float.PositiveInfinity;
        float inkBottom = float.NegativeInfinity;
        for (int l = 0; l < LineCount; l++)
        {
            TextLine line = _lines[l];
            float x = box.X + ((box.Width - line.Width) * alignment.Horizontal());
            float y = top + (l * lineHeight);
            _lines[l] = line with { X = x, Y = y };
            if (line.Width > 0f)
            {
                left = MathF.Min(left, x);
                right = MathF.Max(right, x + line.Width);
                inkTop = MathF.Min(inkTop, y);
                inkBottom = MathF.Max(inkBottom, y + FontSize);
            }
        }

        Ink = left <= right
            ? new PixelRect(left, inkTop, right - left, inkBottom - inkTop)
            : new PixelRect(box.Center.X, box.Center.Y, 0f, 0f);
    }
}
