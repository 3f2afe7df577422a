/*
 * Steps a fresh game by one frame and checks that it is at home with Map0 loaded, the home menu
 * showing and no error logged.
 */
namespace Elemancer.Game.Tests;

public sealed class StartUpTests
{
    [Fact]
    public void The_game_starts_at_home_with_the_first_map()
    {
        using var game = new GameFixture();
        game.Step();

        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.NotNull(game.Game.map);
        Assert.Equal("Map0", game.Game.map!.Name);
        Assert.True(game.Find("MenuHome")!.ActiveInHierarchy);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Elemancer.Engine.Logging.LogLevel.Error);
    }
}
