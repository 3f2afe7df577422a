/*
 * Checks a log's file output: the size cap with one older copy, refusal of unusable paths, and
 * recovery from a full disk. xUnit builds a new instance per case, so the constructor and Dispose
 * give every case its own temporary folder. A log gets its output either through OpenFile, which
 * reports whether the path can be used, or through Attach, which takes a stream directly and so
 * lets a test inject write failures. Tests that read back a log they opened dispose it first, so
 * that everything is on disk by then.
 */
using Elemancer.Engine.Logging;
using Elemancer.Engine.Tests.Storage;

namespace Elemancer.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test runs going on at the same time out of each other's folders.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The argument picks what already occupies the ".1" name when the log first needs it for its
    /// older copy.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("an older copy")]
    [InlineData("a link to a file elsewhere")]
    [InlineData("a folder")]
    public void TheLogFileIsCappedKeepingOneOlderCopy(string before)
    {
        string path = Path.Combine(_dir, "elemancer.log");
        string older = path + ".1";
        string elsewhere = Path.Combine(_dir, "elsewhere.txt");
        switch (before)
        {
            case "an older copy":
                File.WriteAllText(older, "from long ago\n");
                break;
            case "a link to a file elsewhere":
                File.WriteAllText(elsewhere, "not the game's");
                File.CreateSymbolicLink(older, elsewhere);
                break;
            case "a folder":
                Directory.CreateDirectory(older);
                break;
        }

        // A line takes at least 72 bytes (a 24-character prefix, 47 to 49 characters of text and a
        // newline), so 500 lines come to about 36,000 bytes. That is more than eight times the
        // cap, and the older copy has to be replaced repeatedly.
        using (var log = new Log { WriteToConsole = false, MaxFileBytes = 4096 })
        {
            Assert.True(log.OpenFile(path));
            for (int i = 0; i < 500; i++)
            {
                log.Info($"line {i} " + new string('x', 40));
            }
        }

        // The file stays under the cap and ends with the last line; the older copy holds the lines before, whole.
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.EndsWith("line 499 " + new string('x', 40), File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        if (before == "a folder")
        {
            // A folder in the way is neither removed nor filled; the log does without its older
            // copy and still respects the cap.
            Assert.Empty(Directory.GetFileSystemEntries(older));
        }
        else
        {
            string[] kept = File.ReadAllLines(older);
            // The lower bound shows that the file was nearly full when it was moved, not cut off
            // early.
            Assert.InRange(new FileInfo(older).Length, 3000, 4096);
            Assert.DoesNotContain(kept, l => l.Contains("from long ago", StringComparison.Ordinal));
            Assert.All(kept, l => Assert.Contains(new string('x', 40), l, StringComparison.Ordinal));
            // LinkTarget is null for a regular file, so the link itself was replaced instead of
            // being followed.
            Assert.False(new FileInfo(older).LinkTarget is not null);
        }

        // Where no link was made, the other file must not exist, and both sides are null.
        Assert.Equal(before == "a link to a file elsewhere" ? "not the game's" : null, File.Exists(elsewhere) ? File.ReadAllText(elsewhere) : null);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to /dev/full")]
    [InlineData("regular file that stops taking writes")]
    public void ALogFileThatCannotBeWrittenNeverThrows(string kind)
    {
        string path = Path.Combine(_dir, "elemancer.log");
        using var log = new Log { WriteToConsole = false };
        using LogCapture capture = log.Capture();
        if (kind == "regular file that stops taking writes")
        {
            // Room starts at zero, so the very first write fails, after the log has accepted the
            // stream.
            log.Attach(new FullDiskStream(), path);
        }
        else
        {
            // OpenFile has to answer false instead of throwing. A write-only open of a pipe
            // without a reader can block, so the fifo case also shows that the call returns.
            SpecialFiles.Make(path, kind);
            Assert.False(log.OpenFile(path));
        }

        log.Info("one");
        log.Error("two");

        // Listeners still hear every line.
        Assert.Equal(["one", "two"], capture.Messages);
    }

    [Fact]
    public void LinesReachTheFile()
    {
        // The "sub" folder does not exist yet, so OpenFile has to make it.
        string path = Path.Combine(_dir, "sub", "elemancer.log");
        using (var log = new Log { WriteToConsole = false })
        {
            Assert.True(log.OpenFile(path));
            log.Warning("careful");
        }

        Assert.EndsWith("[warning] careful", File.ReadAllText(path).TrimEnd());
    }

    [Theory]
    [InlineData("link to ")]
    [InlineData("hard link to ")]
    public void ALinkWhereTheLogBelongsIsNotWrittenThrough(string kind)
    {
        string target = Path.Combine(_dir, "someone-elses.txt");
        File.WriteAllText(target, "theirs");
        string path = Path.Combine(_dir, "elemancer.log");
        // The kind ends in a space and the target path completes it. A hard link has no link
        // target to read and looks like a regular file, so the log must recognise it some other
        // way.
        SpecialFiles.Make(path, kind + target);
        using var log = new Log { WriteToConsole = false };

        Assert.False(log.OpenFile(path));
        log.Info("one");

        Assert.Equal("theirs", File.ReadAllText(target));
    }

    [Fact]
    public void AFullDiskCostsNoHalfLineAndTheFileTakesTheLinesAgainOnceThereIsRoom()
    {
        // The first line takes 24 + 12 + 1 = 37 of the 40 bytes. The second gets 3 bytes in before
        // the write fails, and those must be cut off again or the fourth line would be glued to
        // them.
        var disk = new FullDiskStream { Room = 40 };
        using var log = new Log { WriteToConsole = false };
        log.Attach(disk, Path.Combine(_dir, "elemancer.log"));

        log.Info("first, short");
        log.Info("second, which the disk has no room left for");
        log.Info("third, still no room");
        disk.Room = 1000;
        log.Info("fourth, once there is room again");

        string[] lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first 24 characters are the prefix before the message, which varies with the time.
        Assert.Equal(["first, short", "fourth, once there is room again"], lines.Select(l => l[24..]));
        Assert.EndsWith("\n", disk.Text, StringComparison.Ordinal);
    }

    /// <summary>A file on a disk with room for <see cref="Room"/> more bytes: a write beyond that is cut short and fails, as on a full disk.</summary>
    internal sealed class FullDiskStream : Stream
    {
        readonly MemoryStream _bytes = new();

        public int Room { get; set; }

        /// <summary>What the file holds, readable after it is closed.</summary>
        public string Text => System.Text.Encoding.UTF8.GetString(_bytes.ToArray());

        public override bool CanRead => false;

        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => _bytes.Length;

        public override long Position { get => _bytes.Position; set => _bytes.Position = value; }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => _bytes.Seek(offset, origin);

        public override void SetLength(long value)
        {
            // Cutting the file gives its bytes back: shrinking from 40 to 37 raises Room by 3,
            // while growing it uses room up.
            Room += (int)(_bytes.Length - value);
            _bytes.SetLength(value);
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            int fits = Math.Min(count, Room);
            // Data goes to the end whatever Position says, as in a file opened for appending.
            _bytes.Seek(0, SeekOrigin.End);
            _bytes.Write(buffer, offset, fits);
            Room -= fits;
            // The bytes that fitted stay in the file when the exception leaves, so the caller is
            // left with a half-written line to deal with.
            if (fits < count)
            {
                throw new IOException("No space left on device");
            }
        }
    }
}
