/*
 * Checks TextContrast, which measures how well text stands out from what is really behind it. Of
 * compares two pictures of the same scene, one with the text and one without, inside the text's
 * box. Pictures builds such a pair from a background function and an ink colour, with a plain bar
 * in place of letters, so each test can choose exactly what lies under the ink.
 */
using Elemancer.Desktop.Platform;
using Elemancer.Engine.UI;
using Color = Elemancer.Engine.Color;

namespace Elemancer.Desktop.Tests;

public sealed class TextContrastTests
{
    static readonly Color White = Color.White;
    static readonly Color Ink = Color.FromHex("#4a4e69");

    [Theory]
    [InlineData("#ffffff", "#000000", 21.0)]
    [InlineData("#ffffff", "#ffffff", 1.0)]
    [InlineData("#767676", "#ffffff", 4.54)]
    [InlineData("#4a4e69", "#00ff00", 5.92)]
    [InlineData("#ffffff", "#ff8a1f", 2.36)]
    public void RatiosAreThoseOfRelativeLuminance(string a, string b, double ratio)
    {
        // The ratio is (lighter + 0.05) / (darker + 0.05), so white on black gives 1.05 / 0.05 =
        // 21 and equal colours give 1. The order of the two does not matter: dark ink given first
        // against bright green still gives 5.92.
        Color x = Color.FromHex(a), y = Color.FromHex(b);

        Assert.Equal(ratio, TextContrast.Ratio(TextContrast.Luminance(x.R, x.G, x.B), TextContrast.Luminance(y.R, y.G, y.B)), 2);
    }

    /// <summary>
    /// A picture of <paramref name="behind"/> with a stroke of ink across the middle of a 20 x 20 box; the bare one
    /// has no stroke. The stroke's pixels in the shown picture hold the ink laid over what is behind.
    /// </summary>
    static (Picture32 Shown, Picture32 Bare) Pictures(Func<int, int, Color> behind, Color ink)
    {
        byte[] shown = new byte[20 * 20 * 4], bare = new byte[20 * 20 * 4];
        for (int y = 0; y < 20; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                Color under = behind(x, y);
                // The stroke covers columns 2 to 17 of rows 8 to 11, which is 64 pixels.
                Color drawn = y is >= 8 and < 12 && x is >= 2 and < 18 ? ink : under;
                Put(bare, x, y, under);
                Put(shown, x, y, drawn);
            }
        }

        return (new Picture32(20, 20, shown), new Picture32(20, 20, bare));
    }

    static void Put(byte[] rgba, int x, int y, Color c)
    {
        // Pixels lie row by row with four bytes each, so (2, 8) starts at (8 * 20 + 2) * 4 = 648.
        // The 20 must match the width used in Pictures.
        int i = ((y * 20) + x) * 4;
        (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), 255);
    }

    static readonly PixelRect Box = new(0f, 0f, 20f, 20f);

    [Fact]
    public void AGreyTextIsMeasuredAgainstWhatShowsUnderItsInkNotAgainstItsPanel()
    {
        // The card is meant to be white, but a see-through card over a dark map shows dark grey under the text.
        Color dim = Color.FromHex("#5a5a5a");
        (Picture32 shown, Picture32 bare) = Pictures((_, _) => dim, Ink);

        // The same ink gives about 8.1 on white, so a result under 1.5 shows that the grey in the
        // bare picture was measured.
        Assert.True(TextContrast.Of(shown, bare, Box, Ink, null) < 1.5);
        (shown, bare) = Pictures((_, _) => White, Ink);
        Assert.Equal(8.1, TextContrast.Of(shown, bare, Box, Ink, null)!.Value, 1);
    }

    [Fact]
    public void ASpeckUnderAFewPixelsOfInkDoesNotDecideButAWideStripeDoes()
    {
        // One of the 64 stroke pixels lies over ink-coloured ground, where the contrast is only 1,
        // yet the result must stay near that of white.
        Color light = Color.FromHex("#c0c0c0");
        (Picture32 shown, Picture32 bare) = Pictures((x, y) => x == 5 && y == 9 ? Ink : White, Ink);
        Assert.True(TextContrast.Of(shown, bare, Box, Ink, null) > 8);

        (shown, bare) = Pictures((x, _) => x < 8 ? light : White, Ink);
        // The light grey now lies under columns 2 to 7 of the stroke, 24 of its 64 pixels. That is
        // enough to decide, and the ink on that grey reaches only about 4.45.
        Assert.True(TextContrast.Of(shown, bare, Box, Ink, null) < 4.5);
    }

    [Fact]
    public void AnOutlinedTextSitsOnItsOutlineAndAnUnseenOneIsNotMeasured()
    {
        Color outline = Color.FromHex("#2b1d4a");
        (Picture32 shown, Picture32 bare) = Pictures((_, _) => White, White);
        // White ink on white leaves the two pictures identical, so no ink can be found, and the
        // answer is null rather than a ratio of 1.
        Assert.Null(TextContrast.Of(shown, bare, Box, White, null));

        (shown, bare) = Pictures((_, _) => Color.FromHex("#9fc3e8"), White);
        Assert.True(TextContrast.Of(shown, bare, Box, White, null) < 2);
        // With an outline given, the ink is measured against the outline's colour, so the pale
        // blue behind no longer pulls the result down.
        Assert.True(TextContrast.Of(shown, bare, Box, White, outline) > 15);
    }
}
