/*
 * Checks how WorldCanvasTextures.Pack lays out canvases of given sizes on one shared sheet. Pack
 * fills the caller's list with a pixel region per canvas, in the order given, and returns the
 * height used. The tests compare exact places, then check the spacing pair by pair.
 */
using System.Numerics;
using Elemancer.Desktop.UI;

namespace Elemancer.Desktop.Tests;

public class WorldCanvasSheetTests
{
    [Fact]
    public void CanvasesFillRowsAcrossTheSheetApartAndNeverOverlap()
    {
        // Four 400-unit canvases painted at twice their size: two to a row of the 2048-pixel sheet.
        var sizes = new List<Vector2> { new(400, 100), new(400, 150), new(400, 100), new(10, 10) };
        var regions = new List<WorldCanvasTextures.Region>();

        // Two 800-pixel canvases with 2 pixels between them end at 1602, and a third would pass
        // 2048, so it starts a row. The first row is 300 high, which puts the next at 302, and 302
        // + 200 gives 502.
        int used = WorldCanvasTextures.Pack(sizes, 1f, regions);

        Assert.Equal(
            [(0, 0, 800, 200), (802, 0, 800, 300), (0, 302, 800, 200), (802, 302, 20, 20)],
            regions.Select(r => (r.X, r.Y, r.Width, r.Height)));
        Assert.Equal(502, used);
        Assert.All(regions, r => Assert.True(r.X + r.Width <= WorldCanvasTextures.SheetWidth));
        for (int i = 0; i < regions.Count; i++)
        {
            for (int j = i + 1; j < regions.Count; j++)
            {
                WorldCanvasTextures.Region a = regions[i];
                WorldCanvasTextures.Region b = regions[j];
                // Two regions are apart if a gap separates them on at least one axis, on either
                // side.
                bool apart = a.X + a.Width + WorldCanvasTextures.Gap <= b.X || b.X + b.Width + WorldCanvasTextures.Gap <= a.X
                    || a.Y + a.Height + WorldCanvasTextures.Gap <= b.Y || b.Y + b.Height + WorldCanvasTextures.Gap <= a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
        }
    }

    [Fact]
    public void AHugeCanvasIsPaintedNoLargerThanItsLimitAndShrinksWhenAsked()
    {
        var regions = new List<WorldCanvasTextures.Region>();

        WorldCanvasTextures.Pack([new Vector2(4000, 1000)], 1f, regions);
        // Twice the size would be 8000 wide. The width stops at 1024, and the height keeps the
        // proportion: 1000 * 1024 / 4000 = 256.
        Assert.Equal((1024, 256), (regions[0].Width, regions[0].Height));

        // The list is used again, and its first entry is the new result, so Pack does not add to
        // what an earlier call left.
        WorldCanvasTextures.Pack([new Vector2(4000, 1000)], 0.5f, regions);
        Assert.Equal((512, 128), (regions[0].Width, regions[0].Height));
    }
}
