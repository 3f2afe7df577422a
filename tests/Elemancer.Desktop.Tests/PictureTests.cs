/*
 * Checks that Picture.Check returns 1 and writes the reason when the path holds no regular file.
 * Each case puts something else at the same path in a temporary folder, which is deleted
 * afterwards.
 */
using System.Diagnostics;
using Elemancer.Desktop.Platform;

namespace Elemancer.Desktop.Tests;

public sealed class PictureTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-picture-" + Guid.NewGuid().ToString("N"));

    public PictureTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "a folder")]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("missing", "no such file")]
    public void APictureToCheckThatIsNoFileIsRefusedWithoutReadingIt(string kind, string said)
    {
        string path = Path.Combine(_dir, "shot.png");
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    // The pipe must exist before the check runs, or the case would turn into the
                    // missing one.
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "missing":
                break;
            // Here the kind is itself the link's target, so the device is met through a name that
            // ends in .png. Reading it to the end would never finish.
            default:
                File.CreateSymbolicLink(path, kind);
                break;
        }

        var output = new StringWriter();

        Assert.Equal(1, Picture.Check(path, output));
        Assert.Contains(said, output.ToString());
    }
}
