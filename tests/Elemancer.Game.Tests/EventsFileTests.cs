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
        events.Append("attribution", "purchase", ("item", "skin \"one\""));

        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal("purchase", second.RootElement.GetProperty("name").GetString());
        Assert.Equal("skin \"one\"", second.RootElement.GetProperty("params").GetProperty("item").GetString());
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

        SpecialFiles.Make(FilePath, kind.Replace("a file elsewhere", elsewhere, StringComparison.Ordinal).Replace("nothing", elsewhere, StringComparison.Ordinal));
        using LogCapture capture = _log.Capture();
        var events = new EventsFile(FilePath, _log);

        events.Append("analytics", "level_start", ("level", 1));
        events.Append("analytics", "level_end", ("level", 1));

        Assert.Contains(said, Assert.Single(capture.Messages));
        Assert.Equal(kind.EndsWith("a file elsewhere", StringComparison.Ordinal) ? "not the game's" : null, File.Exists(elsewhere) ? File.ReadAllText(elsewhere) : null);
    }
}
