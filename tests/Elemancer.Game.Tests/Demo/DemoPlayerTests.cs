using Elemancer.Demo;

namespace Elemancer.Game.Tests.Demo;

/// <summary>The demo player on the real game: it plays through the pointer, wins early levels, and a seed replays a run.</summary>
public sealed class DemoPlayerTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_seeded_demo_wins_most_early_levels_without_an_error_and_plays_the_same_way_again(int seed)
    {
        DemoRun first = DemoRun.Play(new DemoRunOptions { Levels = 4, Seed = seed });
        Assert.Empty(first.ErrorLines);
        Assert.Equal(4, first.Summary.Levels);
        Assert.Equal(4, first.Summary.Won + first.Summary.Lost);
        Assert.True(first.Summary.Won >= 3, first.Summary.ToString());

        // One first try per level, in level order from the first, a retry never counted again; every won level was tried.
        Assert.Equal(Enumerable.Range(1, first.FirstTries.Count), first.FirstTries.Select(t => t.Level));
        Assert.InRange(first.FirstTries.Count, first.Summary.Won, first.Summary.Won + 1);
        Assert.InRange(first.FirstTries.Count(t => !t.Won), 0, first.Summary.Lost);

        DemoRun again = DemoRun.Play(new DemoRunOptions { Levels = 4, Seed = seed });
        Assert.Equal(first.Summary.Outcome, again.Summary.Outcome);
    }

    [Fact]
    public void The_summary_line_and_the_first_try_lines_read_as_documented()
    {
        var summary = new DemoSummary(3, 2, 1, 0, 12345, 0.04, 1.5);
        Assert.Equal("levels: 3 won: 2 lost: 1 errors: 0 frames: 12345 sim_ms_median: 0.040 sim_ms_p99: 1.500", summary.ToString());
        Assert.Equal(["level 7 first try: won", "level 8 first try: lost"], new[] { new FirstTry(7, true), new FirstTry(8, false) }.Select(t => t.ToString()));
    }

    [Fact]
    public void A_level_that_never_ends_is_reported_as_an_error_naming_what_the_player_was_doing()
    {
        // With so few frames allowed no level can end: the run stops and says so instead of hanging.
        DemoRun run = DemoRun.Play(new DemoRunOptions { Levels = 1, Seed = 1, StuckFrames = 300 });
        Assert.Equal(1, run.Summary.Errors);
        Assert.Equal(0, run.Summary.Levels);
        Assert.Contains(run.ErrorLines, line => line.Contains("no level ended in 300 frames; the demo player was", StringComparison.Ordinal));
    }
}
