using Elemancer.Demo;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests.Level;

/// <summary>
/// Every map can be won at the level where it is first played, with the element buttons unlocked there, by the demo
/// player: it drags to aim at the nearest threat and presses element buttons by name, nothing else. No bonus is taken,
/// so the win is the map's and the spells', not a companion's. Like a player, it may retry a lost level, twice at most.
/// </summary>
public sealed class MapWinTests
{
    const int Seed = 3;
    const int Attempts = 3;

    /// <summary>Map index, the level it is first played at, and how many elements are unlocked there.</summary>
    public static TheoryData<int, int, int> Maps() => new()
    {
        { 0, 1, 3 }, { 1, 2, 3 }, { 2, 3, 3 },
        { 3, 4, 4 }, { 4, 5, 4 }, { 5, 6, 4 }, { 6, 7, 4 }, { 7, 8, 4 }, { 8, 9, 4 }, { 9, 10, 4 },
        { 10, 11, 5 }, { 11, 12, 5 }, { 12, 13, 5 }, { 13, 14, 5 }, { 14, 15, 5 },
        { 15, 16, 5 }, { 16, 17, 5 }, { 17, 18, 5 }, { 18, 19, 5 }, { 19, 20, 5 }, { 20, 21, 5 }, { 21, 22, 5 }, { 22, 23, 5 },
        { 23, 24, 5 }, { 24, 25, 5 }, { 25, 26, 5 }, { 26, 27, 5 }, { 27, 28, 5 }, { 28, 29, 5 }, { 29, 30, 5 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_is_won_at_its_level_by_a_player_who_aims_at_the_nearest_threat(int map, int level, int unlocked)
    {
        using var game = new GameFixture(seed: Seed, adsOff: true);
        game.Step();
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
        game.Restart();
        game.Step(2);

        var losses = new List<string>();
        for (int attempt = 0; attempt < Attempts && game.Game.state != Game.States.Win; attempt++)
        {
            Assert.Equal("Map" + map, game.Game.map!.SceneObject.Name);
            StartFromHome(game);
            Assert.Equal(unlocked, new ScreenView(game.World).UnlockedElementCount());

            var player = new DemoPlayer(game.World, Seed + attempt);
            for (int frame = 0; frame < 60 * 300 && game.Game.state == Game.States.Playing; frame++)
            {
                player.BeforeFrame();
                game.Step();
            }

            player.Release();
            if (game.Game.state != Game.States.Win)
            {
                Map played = game.Game.map;
                losses.Add($"{game.Game.state} ({game.Game.menuLose!.textLose!.Content}) in set {played.currentSet} of {played.enemiesSets.Length}, the player {player.Doing}, at "
                    + string.Join(" ", played.enemiesSets.Skip(played.currentSet).Take(1).SelectMany(s => s.enemySet).Select(e => $"{e.Name}({e.Transform.Position.X:0},{e.Transform.Position.Z:0})")));
                RetryFromLoss(game);
            }
        }

        Assert.True(game.Game.state == Game.States.Win, $"Map{map} at level {level}: " + string.Join("; ", losses));
    }

    /// <summary>Starts the level from the home screen by its buttons, declining the bonus offer when it comes.</summary>
    static void StartFromHome(GameFixture game)
    {
        for (int frame = 0; frame < 60 * 10 && game.Game.state != Game.States.Playing; frame++)
        {
            if (game.FindButton("bNo") is not null)
            {
                game.Press("bNo");
            }
            else if (game.FindButton("bPlay") is not null)
            {
                game.Press("bPlay");
            }

            game.Step();
        }

        Assert.Equal(Game.States.Playing, game.Game.state);
        game.Step(2);
    }

    static void RetryFromLoss(GameFixture game)
    {
        Assert.True(game.StepUntil(() => game.FindButton("bRetry") is not null, 10f), "no retry button after the loss");
        game.Press("bRetry");

        // The retry goes home and on into play in one press, unless the home screen offers bonuses first.
        Assert.True(game.StepUntil(() => game.Game.state is Game.States.Home or Game.States.Playing, 10f), "the retry led neither home nor into play");
        game.Step(2);
    }
}
