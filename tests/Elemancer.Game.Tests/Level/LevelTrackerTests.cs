using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;

namespace Elemancer.Game.Tests.Level;

/// <summary>What a replay is checked against: the frame a level entered play, the frame it ended in, and how.</summary>
public sealed class LevelTrackerTests
{
    [Theory]
    [InlineData("bHome")]
    [InlineData("bRestart")]
    public void A_level_left_from_the_pause_panel_is_told_with_its_own_frames(string button)
    {
        using var game = new GameFixture(adsOff: true);
        var tracker = new LevelTracker(game.World);
        var ended = new List<ReplayLevel>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.Step();
                if (tracker.FrameDone() is { } level)
                {
                    ended.Add(level);
                }
            }
        }

        Frames(2);
        game.Press("bPlay");
        Frames(1);
        int started = game.World.Time.FrameCount - 1;
        Frames(120);
        game.PressKey(Key.Escape);
        game.Press(button);
        Frames(3);

        // A restart enters play again in the frame the level was left in: the level left keeps its own start.
        ReplayLevel left = Assert.Single(ended);
        Assert.Equal(("left", 1), (left.Outcome, left.Level));
        Assert.InRange(left.StartFrame, started - 3, started);
        Assert.InRange(left.Frames, 120, 130);
        Assert.Equal(button == "bRestart" ? Game.States.Playing : Game.States.Home, game.Game.state);
    }
}
