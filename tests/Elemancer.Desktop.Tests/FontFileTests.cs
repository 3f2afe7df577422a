/*
 * Checks how FontFace reads font files and finds the bundled ones. Each test works in a temporary
 * folder of its own, which the constructor makes and Dispose deletes. ReadFile takes a path and a
 * list of problems: a refused file gives null and exactly one problem, and an accepted file gives
 * its bytes and leaves the list empty.
 */
using Elemancer.Desktop.UI;
using Elemancer.Engine.Tests.Storage;

namespace Elemancer.Desktop.Tests;

public sealed class FontFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-font-" + Guid.NewGuid().ToString("N"));

    public FontFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "a folder")]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("too large", "larger than 32 MiB")]
    public void AFontThatIsNoRegularFileOrTooLargeIsPassedOverWithoutReadingIt(string kind, string said)
    {
        string path = Path.Combine(_dir, "Sans.ttf");
        if (kind == "too large")
        {
            using FileStream file = File.Create(path);
            // SetLength gives the file its size without the test writing any content, and one byte
            // past MaxFileBytes is the smallest size that must be refused.
            file.SetLength(FontFace.MaxFileBytes + 1);
        }
        else
        {
            SpecialFiles.Make(path, kind);
        }

        var problems = new List<string>();

        Assert.Null(FontFace.ReadFile(path, problems));
        // Assert.Single returns the only entry, so a second problem for the same file would fail
        // here too.
        Assert.Contains(said, Assert.Single(problems));
    }

    [Fact]
    public void ARegularFontFileIsReadWhole()
    {
        string path = Path.Combine(_dir, "Sans.ttf");
        File.WriteAllBytes(path, [0, 1, 0, 0, 7]);
        var problems = new List<string>();

        Assert.Equal([0, 1, 0, 0, 7], FontFace.ReadFile(path, problems));
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("Inter-Regular.ttf")]
    [InlineData("Inter-Bold.ttf")]
    public void TheBundledFontIsFoundBeforeTheMachinesAndIsATrueTypeFile(string name)
    {
        string path = Assert.Single(FontFace.FindInstalled(name));
        var problems = new List<string>();

        Assert.Equal(Path.Combine(FontFace.BundledFolder, name), path);
        // The bytes 0, 1, 0, 0 are the version tag that opens a TrueType file.
        Assert.Equal([0, 1, 0, 0], FontFace.ReadFile(path, problems)![..4]);
        Assert.Empty(problems);
    }
}
