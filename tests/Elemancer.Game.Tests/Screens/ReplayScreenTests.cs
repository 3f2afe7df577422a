/*
 * Drives the screen through the fixture's button and key presses, then checks the rows shown, the
 * files on the shelf and what the window was asked to do. The test's own ReplayShelf works on the
 * game's data folder, so both sides see the same replays.
 */
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Game.Menus;

namespace Elemancer.Game.Tests.Screens;

/// <summary>The replays screen over the home screen: its rows, their stars and watch buttons, and its way back.</summary>
public sealed class ReplayScreenTests
{
    /// <summary>
    /// The level runs from frame 10 to frame 3910. At 60 frames a second those 3900 frames are 65
    /// seconds, which the row shows as "1:05".
    /// </summary>
    static Replay Level(int level, string outcome) => new()
    {
        Seed = 1,
        AdsOff = true,
        ScreenSize = (720, 1280),
        Build = "test",
        Content = "test",
        Recorded = "2027-01-03 02:00",
        Files = [],
        Level = new ReplayLevel(level, outcome, 10, 10 + (65 * 60), "wizard 0 0 0", ""),
        FrameCount = 10 + (65 * 60),
        Frames = [1, 0, 0xC5, 0x1E],
    };

    /// <summary>
    /// Inactive rows are left out, since only the active ones are on the screen.
    /// </summary>
    static int Rows(GameFixture game) => game.World.Scene.FindObjectsOfType<ReplayRow>().Count(r => r.IsActiveAndEnabled);

    [Fact]
    public void The_screen_lists_the_kept_levels_stars_one_and_asks_the_window_to_watch_one()
    {
        using var game = new GameFixture(adsOff: true);
        using var log = new Log { WriteToConsole = false };
        var shelf = new ReplayShelf(game.DataDir, log);
        shelf.Keep(Level(3, "lost"));
        shelf.Keep(Level(4, "won"));
        game.Step();

        game.Press("bReplays");
        MenuReplays screen = game.Game.menuHome!.menuReplays!;
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, Rows(game));
        Assert.False(screen.tEmpty!.SceneObject.ActiveInHierarchy);
        ReplayRow newest = game.World.Scene.FindObjectsOfType<ReplayRow>().First(r => r.IsActiveAndEnabled);
        Assert.Equal("Level 4: won in 1:05\n2027-01-03 02:00", newest.tLabel!.Content);

        game.Press("bStar");
        // Read back from the folder, which proves that the press reached the files and not just
        // the row.
        ReplayEntry starred = Assert.Single(shelf.List(), e => e.Starred);
        Assert.Equal(4, starred.Replay.Level.Level);
        Assert.Equal(2, Rows(game));

        game.Press("bWatch");
        Assert.Equal(starred.Path, game.Window.Watched);
    }

    [Fact]
    public void Esc_closes_the_empty_screen_and_offers_nothing_else()
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        game.Press("bReplays");
        MenuReplays screen = game.Game.menuHome!.menuReplays!;
        Assert.True(screen.tEmpty!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, Rows(game));

        // A single press must close this screen only: it must not also open the quit menu of the
        // home screen beneath.
        game.PressKey(Key.Escape);
        Assert.False(screen.SceneObject.ActiveInHierarchy);
        Assert.False(game.Game.menuQuit!.SceneObject.ActiveInHierarchy);
        Assert.Equal(Game.States.Home, game.Game.state);
    }
}
