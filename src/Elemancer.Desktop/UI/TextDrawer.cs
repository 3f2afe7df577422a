/*
 * Turns a string into textured quads in two passes: Layout fills the line buffer with character
 * ranges and pixel widths, then DrawLines places each range by the alignment and draws its glyphs.
 * The buffer is shared state that holds one text at a time, so Layout has to run before DrawLines.
 * Measuring and drawing both find glyphs through TryGlyph, which keeps line widths in step with
 * what is drawn.
 */
using System.Numerics;
using Elemancer.Engine.UI;
using Raylib_cs;

namespace Elemancer.Desktop.UI;

/// <summary>
/// Lays text out in a rectangle (explicit line breaks, optional word wrap, alignment) and draws its glyphs
/// from the atlas. Works on spans and a reused line buffer, so drawing allocates nothing.
/// </summary>
internal sealed class TextDrawer(UiAtlas atlas)
{
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>
    /// Eight unit vectors, 45 degrees apart, computed once and scaled by the outline width when
    /// drawing.
    /// </summary>
    static readonly Vector2[] OutlineDirections = Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();

    (int Start, int End, float Width)[] _lines = new (int, int, float)[16];
    /// <summary>
    /// Only the first _lineCount entries of _lines belong to the current text; later ones may be
    /// left over from a longer one.
    /// </summary>
    int _lineCount;

    /// <summary>Draws <paramref name="text"/> at <paramref name="size"/> pixels inside <paramref name="rect"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, bool bold, float size, PixelRect rect, Alignment alignment, bool wrap, Raylib_cs.Color color, Raylib_cs.Color? outline = null, float outlineWidth = 0)
    {
        if (text.IsEmpty || size < 1f || color.A == 0)
        {
            return;
        }

        BakedFont font = (bold ? atlas.Bold : atlas.Regular).Pick(size);
        float scale = size / font.PixelSize;
        // An infinite width makes the overflow test in Layout fail every time, so only explicit
        // line breaks split the text.
        Layout(text, font, scale, wrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = size * LineSpacing;
        // Half the spare line height goes above the first line. At size 20 a line is 22.4 high, so
        // two lines in a 100 pixel rectangle with a vertical factor of 0.5 start at 27.6 + 1.2 =
        // 28.8.
        float top = rect.Y + ((rect.Height - (lineHeight * _lineCount)) * alignment.Vertical()) + ((lineHeight - size) / 2);
        if (outline is { A: > 0 } o && outlineWidth > 0)
        {
            // The outline is the same layout drawn eight times with an offset; it must come before
            // the fill, which covers its middle.
            foreach (Vector2 d in OutlineDirections)
            {
                DrawLines(text, font, scale, rect, alignment, top + (d.Y * outlineWidth), d.X * outlineWidth, lineHeight, o);
            }
        }

        DrawLines(text, font, scale, rect, alignment, top, 0, lineHeight, color);
    }

    void DrawLines(ReadOnlySpan<char> text, BakedFont font, float scale, PixelRect rect, Alignment alignment, float top, float shiftX, float lineHeight, Raylib_cs.Color color)
    {
        for (int l = 0; l < _lineCount; l++)
        {
            (int start, int end, float width) = _lines[l];
            // Only the line's start is rounded to whole pixels; the advances added below keep
            // their fractions.
            float x = MathF.Round(rect.X + ((rect.Width - width) * alignment.Horizontal()) + shiftX);
            float y = MathF.Round(top + (l * lineHeight));
            for (int i = start; i < end; i++)
            {
                if (!TryGlyph(font, text[i], out Glyph g))
                {
                    continue;
                }

                if (g.Source.Width > 0)
                {
                    var dest = new Rectangle(x + (g.OffsetX * scale), y + (g.OffsetY * scale), g.Source.Width * scale, g.Source.Height * scale);
                    Raylib.DrawTexturePro(atlas.Texture, g.Source, dest, Vector2.Zero, 0, color);
                }

                // Glyphs without pixels also advance, which is what leaves a gap for them.
                x += g.Advance * scale;
            }
        }
    }

    /// <summary>Splits the text into lines no wider than <paramref name="maxWidth"/>, breaking at spaces (or inside a word too long for a line).</summary>
    void Layout(ReadOnlySpan<char> text, BakedFont font, float scale, float maxWidth)
    {
        _lineCount = 0;
        int start = 0;
        int lastSpace = -1;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, font, scale, start, i);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            float advance = Advance(font, c) * scale;
            // A space never starts a new line, it may overhang and is trimmed from the width
            // later. Requiring i > start lets a line keep its first character even when that alone
            // is too wide.
            if (c != ' ' && width + advance > maxWidth && i > start)
            {
                // With characters 1 wide and a limit of 5, "ab cde" overflows at index 5: the line
                // becomes 0 to 2, the space is dropped and the next starts at 3.
                int end = lastSpace >= start ? lastSpace : i;
                AddLine(text, font, scale, start, end);
                start = lastSpace >= start ? lastSpace + 1 : i;
                lastSpace = -1;
                width = 0;
                // The characters between the new start and i have moved to the new line, so their
                // width is measured again before c is added.
                for (int k = start; k < i; k++)
                {
                    width += Advance(font, text[k]) * scale;
                }
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            width += advance;
        }

        AddLine(text, font, scale, start, text.Length);
    }

    void AddLine(ReadOnlySpan<char> text, BakedFont font, float scale, int start, int end)
    {
        int visibleEnd = end;
        // Trailing spaces and carriage returns are left out of the width, so they don't shift
        // centred or right-aligned lines; the stored end still includes them.
        while (visibleEnd > start && text[visibleEnd - 1] is ' ' or '\r')
        {
            visibleEnd--;
        }

        float width = 0;
        for (int i = start; i < visibleEnd; i++)
        {
            width += Advance(font, text[i]);
        }

        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[_lineCount++] = (start, end, width * scale);
    }

    static float Advance(BakedFont font, char c) => TryGlyph(font, c, out Glyph g) ? g.Advance : 0;

    /// <summary>The glyph of <paramref name="c"/>, or of '?' when the font lacks it; control characters have none.</summary>
    static bool TryGlyph(BakedFont font, char c, out Glyph glyph)
    {
        // Returning false gives tabs and carriage returns no width and no drawing, rather than a
        // '?'.
        if (c < ' ')
        {
            glyph = default;
            return false;
        }

        return font.TryGet(c, out glyph) || font.TryGet('?', out glyph);
    }
}
