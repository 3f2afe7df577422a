using System.Numerics;
using Elemancer.Engine.UI;
using Raylib_cs;

namespace Elemancer.Desktop.UI;

/// <summary>
/// Draws text in a rectangle, laid out by the engine's <see cref="TextLayout"/> with the widths of the atlas's own
/// glyphs, from the atlas. Reuses one layout, so drawing allocates nothing.
/// </summary>
internal sealed class TextDrawer(UiAtlas atlas) : IGlyphWidths
{
    static readonly Vector2[] OutlineDirections = Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();

    readonly TextLayout _layout = new();

    /// <summary>Draws <paramref name="text"/> at <paramref name="size"/> pixels inside <paramref name="rect"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, bool bold, float size, PixelRect rect, Alignment alignment, bool wrap, Raylib_cs.Color color, Raylib_cs.Color? outline = null, float outlineWidth = 0)
    {
        if (text.IsEmpty || size < 1f || color.A == 0)
        {
            return;
        }

        _layout.Lay(text, bold, size, rect, alignment, wrap, this);
        float drawn = _layout.FontSize;
        BakedFont font = Face(bold).Pick(drawn);
        float scale = drawn / font.PixelSize;
        if (outline is { A: > 0 } o && outlineWidth > 0)
        {
            float width = outlineWidth * drawn / size;
            foreach (Vector2 d in OutlineDirections)
            {
                DrawLines(text, font, scale, d * width, o);
            }
        }

        DrawLines(text, font, scale, Vector2.Zero, color);
    }

    /// <inheritdoc/>
    public float Advance(char c, bool bold, float size)
    {
        BakedFont font = Face(bold).Pick(size);
        return TryGlyph(font, c, out Glyph g) ? g.Advance * size / font.PixelSize : 0f;
    }

    FontFace Face(bool bold) => bold ? atlas.Bold : atlas.Regular;

    void DrawLines(ReadOnlySpan<char> text, BakedFont font, float scale, Vector2 shift, Raylib_cs.Color color)
    {
        for (int l = 0; l < _layout.LineCount; l++)
        {
            TextLine line = _layout.Line(l);
            float x = MathF.Round(line.X + shift.X);
            float y = MathF.Round(line.Y + shift.Y);
            for (int i = line.Start; i < line.End; i++)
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

                x += g.Advance * scale;
            }
        }
    }

    /// <summary>The glyph of <paramref name="c"/>, or of '?' when the font lacks it; control characters have none.</summary>
    static bool TryGlyph(BakedFont font, char c, out Glyph glyph)
    {
        if (c < ' ')
        {
            glyph = default;
            return false;
        }

        return font.TryGet(c, out glyph) || font.TryGet('?', out glyph);
    }
}
