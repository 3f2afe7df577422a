/*
 * Checks that Log writes its lines to a file when it can and carries on quietly when it can't.
 * Each test works in its own temporary folder, made by the constructor and deleted by Dispose,
 * which xUnit runs around every test case. Targets that can't be used are made by SpecialFiles or
 * replaced by FailingStream, and LogCapture shows what listeners still receive.
 */
using Elemancer.Engine.Logging;
using Elemancer.Engine.Tests.Storage;

namespace Elemancer.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run side by side out of each other's folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
        // This kind opens normally and fails only on writing, so a stream is attached directly.
        // The other kinds must already be refused by OpenFile, which returns false and doesn't
        // throw.
        if (kind == "regular file that stops taking writes")
        {
            log.Attach(new FailingStream(), path);
        }
        else
        {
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
        // The folder \"sub\" doesn't exist yet, so OpenFile has to create it.
        string path = Path.Combine(_dir, "sub", "elemancer.log");
        // The log is disposed before the file is read back, so the line has been written out and
        // the file is closed.
        using (var log = new Log { WriteToConsole = false })
        {
            Assert.True(log.OpenFile(path));
            log.Warning("careful");
        }

        Assert.EndsWith("[warning] careful", File.ReadAllText(path).TrimEnd());
    }

    [Fact]
    public void ALinkWhereTheLogBelongsIsNotWrittenThrough()
    {
        string target = Path.Combine(_dir, "someone-elses.txt");
        File.WriteAllText(target, "theirs");
        string path = Path.Combine(_dir, "elemancer.log");
        File.CreateSymbolicLink(path, target);
        using var log = new Log { WriteToConsole = false };

        // OpenFile refuses the link, and the line logged afterwards must not reach the file it
        // points to.
        Assert.False(log.OpenFile(path));
        log.Info("one");

        Assert.Equal("theirs", File.ReadAllText(target));
    }

    /// <summary>A stream on a full disk.</summary>
    internal sealed class FailingStream : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => 0;

        public override long Position { get; set; }

        /// <summary>
        /// Flush does nothing, so the failure comes from Write alone.
        /// </summary>
        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}
