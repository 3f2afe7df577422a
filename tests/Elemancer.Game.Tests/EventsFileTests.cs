/*
 * Checks the events file: one JSON object a line, a size cap with one older copy beside it, and a
 * refusal to write through anything but a regular file. xUnit builds a new instance for each test
 * case, so each case works in its own folder, made in the constructor and deleted in Dispose.
 */
using System.Text.Json;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Tests.Storage;
using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

public sealed class EventsFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-events-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };

    public EventsFileTests() => Directory.CreateDirectory(_dir);

    string FilePath => Path.Combine(_dir, EventsFile.FileName);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void EventsAreAppendedOneJsonObjectALine()
    {
        var events = new EventsFile(FilePath, _log);
        events.Append("analytics", "level_start", ("level", 3), ("bonus", true));
        // The quotes inside the value must be escaped for the line to stay valid JSON; reading the
        // value back below shows that they were.
        events.Append("attribution", "purchase", ("item", "skin \"one\""));

        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal("purchase", second.RootElement.GetProperty("name").GetString());
        Assert.Equal("skin \"one\"", second.RootElement.GetProperty("params").GetProperty("item").GetString());
    }

    [Fact]
    public void TheFileIsCappedKeepingOneOlderCopyOfWholeEvents()
    {
        var events = new EventsFile(FilePath, _log, maxBytes: 2000);
        // At 65 bytes or more a line, a hundred events come to over three times the cap, so the
        // file has to roll over more than once.
        for (int i = 0; i < 100; i++)
        {
            events.Append("analytics", "level_start", ("level", i));
        }

        string[] now = File.ReadAllLines(FilePath);
        string[] older = File.ReadAllLines(FilePath + ".1");
        Assert.InRange(new FileInfo(FilePath).Length, 1, 2000);
        // The lower bound shows that the file was rolled only when nearly full, the upper one that
        // the cap held for the copy too.
        Assert.InRange(new FileInfo(FilePath + ".1").Length, 1800, 2000);
        Assert.Equal(99, Level(now[^1]));
        // No event is lost or doubled at the roll: if the current file begins at level 80, the
        // older one must end at 79.
        Assert.Equal(Level(now[0]) - 1, Level(older[^1]));
        Assert.All(older.Concat(now), l => JsonDocument.Parse(l).Dispose());

        static int Level(string line)
        {
            using JsonDocument e = JsonDocument.Parse(line);
            return e.RootElement.GetProperty("params").GetProperty("level").GetInt32();
        }
    }

    [Theory]
    [InlineData("link to a file elsewhere", "symbolic link")]
    [InlineData("link to nothing", "symbolic link")]
    [InlineData("hard link to a file elsewhere", "hard link")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "a folder")]
    public void ALinkOrAnythingButARegularFileIsNeverWrittenThrough(string kind, string said)
    {
        string elsewhere = Path.Combine(_dir, "elsewhere.txt");
        if (kind.EndsWith("a file elsewhere", StringComparison.Ordinal))
        {
            File.WriteAllText(elsewhere, "not the game's");
        }

        // The case's wording becomes the instruction: "link to nothing" turns into a link to
        // elsewhere.txt, which was not created for that case and so dangles, while "fifo" and
        // "folder" pass unchanged.
        SpecialFiles.Make(FilePath, kind.Replace("a file elsewhere", elsewhere, StringComparison.Ordinal).Replace("nothing", elsewhere, StringComparison.Ordinal));
        using LogCapture capture = _log.Capture();
        var events = new EventsFile(FilePath, _log);

        events.Append("analytics", "level_start", ("level", 1));
        events.Append("analytics", "level_end", ("level", 1));

        // Two events were appended, yet Single demands one message: the refusal is logged once,
        // not per event.
        Assert.Contains(said, Assert.Single(capture.Messages));
        // Where elsewhere.txt was not there before, it must still be missing, as writing through
        // the dangling link would have created it.
        Assert.Equal(kind.EndsWith("a file elsewhere", StringComparison.Ordinal) ? "not the game's" : null, File.Exists(elsewhere) ? File.ReadAllText(elsewhere) : null);
    }
}
