/*
 * Checks through CommandLine.Parse that the demo and showcase switches set the run mode, level
 * count and flags, and that a bad level count is refused with an error that starts with the
 * option's name.
 */
namespace Elemancer.Desktop.Tests;

/// <summary>The demo's options: the game playing itself, headless or in the window, and the renderer's showcase beside it.</summary>
public class DemoOptionTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--demo", "--levels", "3" }, true, true, 3, false)]
    [InlineData(new[] { "--demo" }, false, true, 10, false)]
    [InlineData(new[] { "--showcase" }, false, false, 10, true)]
    public void The_demo_and_the_showcase_are_read(string[] args, bool headless, bool demo, int levels, bool showcase)
    {
        CommandLine line = CommandLine.Parse(args, out string? error)!;

        Assert.Null(error);
        // Without --levels the count is expected to be 10, even when no demo is asked for. One
        // tuple holds the four results, so a failure shows them together.
        Assert.Equal((headless ? RunMode.Headless : RunMode.Window, demo, levels, showcase), (line.Mode, line.Demo, line.Levels, line.Showcase));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("many")]
    public void A_level_count_that_is_not_a_whole_number_above_zero_is_refused(string value)
    {
        Assert.Null(CommandLine.Parse(["--headless", "--demo", "--levels", value], out string? error));
        Assert.StartsWith("--levels", error);
    }
}
