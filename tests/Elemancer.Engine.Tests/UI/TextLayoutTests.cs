/*
 * Tests of how a text is broken into lines, shrunk and placed in a box. Lay runs the layout with
 * HalfEm, whose plain glyph widths let the expected sizes be worked out by hand, and Lines cuts
 * the text at the indexes the layout reports. One theory checks general rules over many boxes; the
 * other tests pin exact sizes, breaks and positions.
 */
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every glyph half as wide as the font size: widths easy to reckon with.</summary>
    sealed class HalfEm : IGlyphWidths
    {
        public static readonly HalfEm Instance = new();

        /// <summary>
        /// Control characters, the line break among them, take no width, so a break adds nothing to
        /// its line.
        /// </summary>
        public float Advance(char c, bool bold, float size) => c < ' ' ? 0f : size * 0.5f;
    }

    static TextLayout Lay(string text, float size, float width, float height, bool wrap = true, Alignment alignment = Alignment.MiddleCenter)
    {
        var layout = new TextLayout();
        // The box starts at 10, 20 and not at the origin, so a layout that forgot the box's
        // position would fail the checks on the ink.
        layout.Lay(text, false, size, new PixelRect(10f, 20f, width, height), alignment, wrap, HalfEm.Instance);
        return layout;
    }

    /// <summary>
    /// Start and End index the text itself, with End just past the last character, so the slices
    /// show which spaces a line has left out.
    /// </summary>
    static string[] Lines(TextLayout layout, string text) =>
        [.. Enumerable.Range(0, layout.LineCount).Select(i => text[layout.Line(i).Start..layout.Line(i).End])];

    /// <summary>
    /// The cases mix words wider than the box (Elemancer at 170 is 765 wide in 300), boxes too low,
    /// a forced break, a double space and unwrapped text. The frame text fits as it is: 21 glyphs
    /// make 210 of 340, and one line at 20 is just 22.4 high.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Boxes => new()
    {
        { "Elemancer", 170f, 300f, 400f, true },
        { "Elemancer", 170f, 300f, 400f, false },
        { "Two elements, one spell", 60f, 250f, 600f, true },
        { "Two elements, one spell", 60f, 250f, 70f, true },
        { "Take a bonus for the next two levels", 62f, 500f, 140f, true },
        { "A turkey with a crate of TNT", 40f, 420f, 112f, true },
        { "Skip (no reward)", 44f, 120f, 40f, true },
        { "New: Poison.\nTry Poison + Fire", 50f, 600f, 90f, true },
        { "frame 16.7 ms  60 fps", 20f, 340f, 22.4f, false },
        { "Vibration", 54f, 90f, 110f, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_text_breaks_only_at_spaces_and_shrinks_until_every_word_and_line_fits_its_box(string text, float size, float width, float height, bool wrap)
    {
        TextLayout layout = Lay(text, size, width, height, wrap);

        // The layout may shrink the text but not enlarge it past the size asked for.
        Assert.InRange(layout.FontSize, 1f, size);
        for (int i = 0; i < layout.LineCount; i++)
        {
            TextLine line = layout.Line(i);
            // A line may begin at the start of the text or just after a space or line break; the
            // next check is its mirror for the end.
            Assert.True(line.Start == 0 || text[line.Start - 1] is ' ' or '\n', $"line {i} begins inside a word: '{text[line.Start..line.End]}'");
            Assert.True(line.End == text.Length || text[line.End] is ' ' or '\n', $"line {i} ends inside a word: '{text[line.Start..line.End]}'");
            Assert.True(line.Width <= width + 0.5f, $"line {i} '{text[line.Start..line.End]}' is {line.Width} wide in a box of {width}");
        }

        Assert.True(layout.LineCount * layout.FontSize * TextLayout.LineSpacing <= height + 0.5f, $"{layout.LineCount} lines at {layout.FontSize} in a box {height} high");
        Assert.True(layout.Ink.X >= 10f - 0.01f && layout.Ink.Right <= 10f + width + 0.01f, $"ink {layout.Ink} outside the box's sides");
        Assert.True(layout.Ink.Y >= 20f - 0.01f && layout.Ink.Bottom <= 20f + height + 0.01f, $"ink {layout.Ink} above or below the box");
        // Both sides are reduced to their words, since spaces and breaks at line ends may go. What
        // must hold is that no word is lost, repeated, split or moved.
        Assert.Equal(text.Replace("\n", " ", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries), string.Join(' ', Lines(layout, text)).Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_word_too_long_for_its_box_is_drawn_smaller_in_one_piece()
    {
        // Nine glyphs of half the size: 4.5 sizes wide, so 300 pixels take a size of 66.7.
        TextLayout layout = Lay("Elemancer", 170f, 300f, 400f);

        Assert.Equal(["Elemancer"], Lines(layout, "Elemancer"));
        Assert.Equal(300f / 4.5f, layout.FontSize, 0.5f);
    }

    [Fact]
    public void A_text_that_fits_keeps_its_size_and_wraps_at_the_last_space_that_fits()
    {
        // A glyph is 10 wide, so "Two elements," takes 130 of 140 and adding "one" would take 170.
        // Two lines are 44.8 high, well within 100.
        TextLayout layout = Lay("Two elements, one spell", 20f, 140f, 100f);

        Assert.Equal(20f, layout.FontSize);
        Assert.Equal(["Two elements,", "one spell"], Lines(layout, "Two elements, one spell"));
    }

    [Fact]
    public void Lines_too_many_for_the_height_make_the_text_smaller()
    {
        // At 40 the words take a line each: four lines, 179 high in a box of 100.
        TextLayout layout = Lay("aaaa bbbb cccc dddd", 40f, 100f, 100f);

        // Only the shrinking and the fit are checked, not a size or line count, since smaller
        // letters may also let two words share a line.
        Assert.True(layout.FontSize < 40f);
        Assert.True(layout.LineCount * layout.FontSize * TextLayout.LineSpacing <= 100.5f);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 10f, 20f)]
    [InlineData(Alignment.MiddleCenter, 60f, 67f)]
    [InlineData(Alignment.LowerRight, 110f, 114f)]
    public void The_ink_sits_where_the_alignment_puts_it(Alignment alignment, float x, float y)
    {
        // "abcd" at 50: 100 wide, one line 56 high with the glyphs 50 high in its middle, in a box of 200 x 150.
        TextLayout layout = Lay("abcd", 50f, 200f, 150f, alignment: alignment);

        Assert.Equal(x, layout.Ink.X, 0.01f);
        // The glyphs are 6 lower in height than their line, half of it above them, so the ink
        // starts 3 below the line's top.
        Assert.Equal(y + 3f, layout.Ink.Y, 0.01f);
        Assert.Equal(new System.Numerics.Vector2(100f, 50f), layout.Ink.Size);
    }
}
