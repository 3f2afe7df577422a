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
/// A text laid out in a rectangle. Lines break at explicit line breaks and, with word wrap, at the last space before
/// a line would grow wider than the rectangle; a text never breaks inside a word. When a word is wider than the
/// rectangle, or the lines are too many for its height, the whole text is drawn smaller until every line fits: the
/// glyphs never leave the rectangle. Lines are <see cref="LineSpacing"/> times the font size apart and placed by the
/// alignment. One layout is reused from text to text, so laying out allocates nothing once its line list is long enough.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>How far, in pixels, lines may pass the rectangle's edges and still fit (rounding).</summary>
    const float Slack = 0.5f;

    /// <summary>The smallest size a text is shrunk to; a rectangle too small even for that is left overfull.</summary>
    const float SmallestSize = 1f;

    /// <summary>Each shrinking step takes off at least this share, so that the search always ends quickly.</summary>
    const float LeastStep = 0.02f;

    TextLine[] _lines = new TextLine[16];

    /// <summary>The lines of the last text laid out.</summary>
    public int LineCount { get; private set; }

    /// <summary>The size the glyphs are drawn at, in pixels: the size asked for, or less where the text did not fit.</summary>
    public float FontSize { get; private set; }

    /// <summary>The rectangle the glyphs fill: the lines' extent, each line <see cref="FontSize"/> high; empty and centred in the box when nothing shows.</summary>
    public PixelRect Ink { get; private set; }

    /// <summary>Line <paramref name="index"/> of the last text laid out.</summary>
    public TextLine Line(int index) => _lines[index];

    /// <summary>Lays <paramref name="text"/> out inside <paramref name="box"/> at <paramref name="size"/> pixels, or smaller where it does not fit.</summary>
    public void Lay(ReadOnlySpan<char> text, bool bold, float size, PixelRect box, Alignment alignment, bool wrap, IGlyphWidths widths)
    {
        float maxWidth = wrap ? box.Width : float.PositiveInfinity;
        FontSize = size;
        while (true)
        {
            float widest = Break(text, bold, FontSize, maxWidth, widths);
            float height = LineCount * FontSize * LineSpacing;
            float shrink = MathF.Min(widest > box.Width + Slack ? box.Width / widest : 1f, height > box.Height + Slack ? box.Height / height : 1f);
            if (shrink >= 1f || FontSize <= SmallestSize)
            {
                break;
            }

            FontSize = MathF.Max(SmallestSize, FontSize * MathF.Min(shrink, 1f - LeastStep));
        }

        Place(box, alignment);
    }

    /// <summary>
    /// Splits the text into lines at line breaks and, when a word would pass <paramref name="maxWidth"/>, at the spaces
    /// before it (dropped from both lines); a word wider than that stands alone on its line. Returns the widest line.
    /// </summary>
    float Break(ReadOnlySpan<char> text, bool bold, float size, float maxWidth, IGlyphWidths widths)
    {
        LineCount = 0;
        float widest = 0f;
        int start = 0;
        int end = 0;
        float width = 0f;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\n')
            {
                widest = AddLine(start, end, width, widest);
                i++;
                start = end = i;
                width = 0f;
                continue;
            }

            int wordStart = i;
            while (wordStart < text.Length && text[wordStart] == ' ')
            {
                wordStart++;
            }

            int wordEnd = wordStart;
            while (wordEnd < text.Length && text[wordEnd] is not ' ' and not '\n')
            {
                wordEnd++;
            }

            float gap = Measure(text[end..wordStart], bold, size, widths);
            float word = Measure(text[wordStart..wordEnd], bold, size, widths);
            if (end > start && wordEnd > wordStart && width + gap + word > maxWidth)
            {
                widest = AddLine(start, end, width, widest);
                start = wordStart;
                width = word;
            }
            else if (wordEnd > wordStart)
            {
                width += gap + word;
            }

            end = wordEnd > wordStart ? wordEnd : end;
            i = wordEnd;
        }

        return AddLine(start, end, width, widest);
    }

    static float Measure(ReadOnlySpan<char> run, bool bold, float size, IGlyphWidths widths)
    {
        float width = 0f;
        foreach (char c in run)
        {
            width += widths.Advance(c, bold, size);
        }

        return width;
    }

    float AddLine(int start, int end, float width, float widest)
    {
        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[LineCount++] = new TextLine(start, end, 0f, 0f, width);
        return MathF.Max(widest, width);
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
