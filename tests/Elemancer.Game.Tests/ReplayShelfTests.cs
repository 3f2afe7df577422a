/*
 * Checks which replays a ReplayShelf keeps, how it orders them and how it copes with a folder it
 * cannot fully read. The tests work on real files in a temporary folder and read the shelf's
 * warnings from a captured log. xUnit creates the class anew for each test, so no test sees the
 * files or log lines of another.
 */
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Logging;

namespace Elemancer.Game.Tests;

public sealed class ReplayShelfTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("elemancer-shelf-").FullName;
    readonly Log _log = new() { WriteToConsole = false };
    readonly LogCapture _lines;

    public ReplayShelfTests() => _lines = _log.Capture();

    public void Dispose()
    {
        _lines.Dispose();
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// All replays carry the same Recorded text, so the newest-first order expected below cannot
    /// come from that field.
    /// </summary>
    static Replay Level(int level) => new()
    {
        Seed = 1,
        AdsOff = false,
        ScreenSize = (720, 1280),
        Build = "test",
        Content = "test",
        Recorded = "2027-01-03 02:00",
        Files = [],
        Level = new ReplayLevel(level, "won", 0, 1, "wizard 0 0 0", ""),
        FrameCount = 1,
        Frames = [1],
    };

    [Fact]
    public void The_last_ten_levels_and_the_starred_ones_are_kept()
    {
        var shelf = new ReplayShelf(_dir, _log);
        for (int level = 1; level <= 3; level++)
        {
            shelf.Keep(Level(level));
        }

        ReplayEntry second = shelf.List().Single(e => e.Replay.Level.Level == 2);
        Assert.NotNull(shelf.Star(second, starred: true));
        for (int level = 4; level <= 14; level++)
        {
            shelf.Keep(Level(level));
        }

        IReadOnlyList<ReplayEntry> kept = shelf.List();
        // Of the 13 unstarred levels the ten newest, 5 to 14, stay and 1, 3 and 4 go. The starred
        // level 2 is not counted among the ten and is listed first.
        Assert.Equal([2, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5], kept.Select(e => e.Replay.Level.Level));
        Assert.True(kept[0].Starred);
        Assert.All(kept.Skip(1), e => Assert.False(e.Starred));

        // Unstarred, it is the oldest of the recent ones, and the next level lets it go.
        Assert.NotNull(shelf.Star(kept[0], starred: false));
        shelf.Keep(Level(15));
        // Without its star level 2 counts again, which makes twelve candidates with level 15, so
        // both 2 and 5 are dropped.
        Assert.Equal([15, 14, 13, 12, 11, 10, 9, 8, 7, 6], shelf.List().Select(e => e.Replay.Level.Level));
    }

    [Fact]
    public void A_damaged_replay_on_the_shelf_is_set_aside_and_the_rest_listed()
    {
        var shelf = new ReplayShelf(_dir, _log);
        shelf.Keep(Level(1));
        string damaged = Path.Combine(shelf.Folder, "20270101-000000-000-level9-won.replay");
        File.WriteAllText(damaged, "not a replay");
        // A folder bearing a replay's name must neither be listed nor stop the listing.
        Directory.CreateDirectory(Path.Combine(shelf.Folder, "20270101-000000-001-level8-won.replay"));

        Assert.Equal([1], shelf.List().Select(e => e.Replay.Level.Level));
        Assert.False(File.Exists(damaged));
        // The damaged file is renamed rather than deleted, so its contents can still be looked at.
        Assert.Single(Directory.GetFiles(shelf.Folder, "*.damaged-*"));
        Assert.Contains(_lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(damaged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_where_the_replays_folder_belongs_keeps_no_replay_and_stops_nothing()
    {
        // A plain file takes the name of the shelf's folder, so the folder cannot be created. The
        // shelf must then warn, list nothing and leave the file as it was.
        File.WriteAllText(Path.Combine(_dir, ReplayShelf.FolderName), "mine");
        var shelf = new ReplayShelf(_dir, _log);
        shelf.Keep(Level(1));
        Assert.Empty(shelf.List());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_dir, ReplayShelf.FolderName)));
        Assert.Contains(_lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("keeps its replays", StringComparison.Ordinal));
    }
}
