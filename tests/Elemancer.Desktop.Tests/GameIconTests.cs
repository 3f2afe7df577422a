/*
 * Checks the game's icon in two ways: as the PNG files that GameIcon.Write leaves in a folder, and
 * as the canvases that IconPainter paints in memory. The first test reads sizes straight from the
 * file headers, and the second counts pixels by their opacity and colour.
 */
using System.Buffers.Binary;
using Elemancer.Desktop.Platform;
using Elemancer.Desktop.UI;

namespace Elemancer.Desktop.Tests;

public sealed class GameIconTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            // Only the test that writes icons has this folder made, so for the painting test there
            // is nothing to delete.
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void TheIconIsWrittenAsAPngOfEverySizeTheDesktopLooksFor()
    {
        Assert.Equal(0, GameIcon.Write(_dir, TextWriter.Null));

        foreach (int size in (int[])[16, 24, 32, 48, 64, 128, 256])
        {
            byte[] png = File.ReadAllBytes(Path.Combine(_dir, GameIcon.FileName(size)));
            Assert.Equal("\u0089PNG", System.Text.Encoding.Latin1.GetString(png, 0, 4));
            // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, so the big-endian width starts at byte 16 and the height at byte 20.
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(128)]
    [InlineData(256)]
    public void TheHatFillsItsCanvasAtEverySizeAndItsGlyphIsPlainWhite(int size)
    {
        Canvas32 badge = IconPainter.Paint(IconPainter.HatBadge, size);
        Canvas32 glyph = IconPainter.Paint("UI/Hat", size);

        // The badge covers about the same share of its square at every size: the drawing scales, it is not cut.
        float covered = badge.Pixels.Count(p => p.W > 0.5f) / (float)badge.Pixels.Length;
        Assert.InRange(covered, 0.66f, 0.74f);
        // W is the opacity; at least one nearly opaque pixel must have clearly more blue (Z) than
        // red (X), so a badge painted in greys would fail.
        Assert.Contains(badge.Pixels, p => p.W > 0.9f && p.Z > p.X + 0.2f);
        Assert.All(glyph.Pixels.Where(p => p.W > 0), p => Assert.Equal(new System.Numerics.Vector3(1), new System.Numerics.Vector3(p.X, p.Y, p.Z)));
        Assert.InRange(glyph.Pixels.Count(p => p.W > 0.5f) / (float)glyph.Pixels.Length, 0.2f, 0.5f);
    }
}
