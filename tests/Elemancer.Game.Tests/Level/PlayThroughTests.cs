using System.Numerics;
using Elemancer.Game.Allies;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests.Level;

/// <summary>The first level played as a newcomer plays it: through the pointer only, drags to aim and two element presses.</summary>
public sealed class PlayThroughTests
{
    static Player Wizard => MVBehaviour.PLAYER!;

    static Vector3 Aim => Wizard.targeter!.ContainerWorldSpace!.Transform.Position;

    static GameFixture Started()
    {
        var game = new GameFixture(adsOff: true);
        game.Step();
        game.Press("bPlay");
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);
        return game;
    }

    /// <summary>Drags on the open ground until the aim point is within a metre of <paramref name="target"/>.</summary>
    static void AimAt(GameFixture game, Vector3 target)
    {
        Vector2 from = game.World.Input.ScreenSize * new Vector2(0.5f, 0.45f);
        for (int i = 0; i < 40; i++)
        {
            Vector3 d = target - Aim;
            float right = Vector3.Dot(d, Wizard.Transform.Right);
            float ahead = Vector3.Dot(d, Wizard.Transform.Forward);
            if (MathF.Abs(right) < 0.8f && MathF.Abs(ahead) < 1f)
            {
                return;
            }

            game.Drag(from, new Vector2(Math.Clamp(right * 6f, -80f, 80f), Math.Clamp(-ahead * 6f, -80f, 80f)), steps: 4);
        }
    }

    [Fact]
    public void The_first_level_is_won_by_dragging_to_aim_and_pressing_fire_and_earth()
    {
        using GameFixture game = Started();
        Assert.True(game.Find("Hint")!.ActiveInHierarchy);

        for (int cast = 0; cast < 12 && game.Game.map!.ClosestEnemy() is { } enemy; cast++)
        {
            // Aim where the enemy will be when the meteor strikes, some 2.5 s from now.
            Vector3 toWizard = Vector3.Normalize(Wizard.Transform.Position - enemy.Transform.Position);
            AimAt(game, enemy.Transform.Position + (toWizard * enemy.moveSpeed * 2.5f));
            if (game.Game.state != Game.States.Playing)
            {
                break; // the last enemies fell to the spells already cast while aiming
            }

            game.Press("Fire");
            game.Press("Earth");
            game.Seconds(2.8f);
        }

        game.Seconds(Map.SET_CLEARED_DELAY + 0.5f);
        Assert.Equal(Game.States.Win, game.Game.state);
        Assert.False(game.Game.menuGame!.hint!.ActiveSelf);
        Assert.True(game.Find("MenuWin")!.ActiveInHierarchy);

        // Next: home, on level 2, where the hint is gone for good.
        game.Press("bNext");
        game.Step(2);
        Assert.Equal(2, MVBehaviour.DATAMANAGER!.GetLevel());
        Assert.Equal("Level 2", game.Game.menuHome!.textLevel!.Content);
        game.Seconds(3f); // the bonus offer's decline shows after a pause
        game.Press("bNo");
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.False(game.Game.menuGame.hint.ActiveSelf);
    }

    /// <summary>A summoner in reach first, as a player learns to pick it; otherwise the nearest enemy.</summary>
    static Enemy? Target(GameFixture game)
    {
        Map map = game.Game.map!;
        if (map.currentSet >= map.enemiesSets.Length)
        {
            return null;
        }

        Enemy? leader = map.enemiesSets[map.currentSet].enemySet
            .Where(e => e is Invocator && !e.isDead && Vector3.Distance(e.Transform.Position, Wizard.Transform.Position) < 24f)
            .FirstOrDefault();
        return leader ?? map.ClosestEnemy();
    }

    [Fact]
    public void Letting_the_first_enemies_through_loses_the_level_and_says_why()
    {
        using GameFixture game = Started();

        // The first level's wave waits for the player and walks slowly: a minute and more.
        for (int i = 0; i < 60 * 90 && game.Game.state == Game.States.Playing; i++)
        {
            game.Step();
        }

        Assert.Equal(Game.States.Lose, game.Game.state);
        Assert.Equal("don't let them touch you", game.Game.menuLose!.textLose!.Content);
        game.Press("bRetry");
        game.Step(2);
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.Equal(1, MVBehaviour.DATAMANAGER!.GetLevel());
    }

    /// <summary>
    /// The early levels, each played as a careful newcomer plays it with the first spell they learn: aim where the
    /// nearest enemy (or a summoner in reach) will be when a meteor strikes, hold the cast while a hostage stands
    /// there, press fire and earth.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void An_early_level_can_be_won_with_the_meteor_alone(int level)
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
        MVBehaviour.RESOURCESMANAGER!.mapLast = null;
        game.Game.state = Game.States.Lose;
        game.Game.state = Game.States.Home;
        game.Step(2);
        game.Game.state = Game.States.Playing;
        game.Step(2);

        var casts = new List<string>();
        for (int tries = 0; tries < 200 && game.Game.state == Game.States.Playing; tries++)
        {
            if (!Wizard.canClick || game.FindButton("Fire") is null || Target(game) is not { } enemy)
            {
                game.Seconds(0.3f);
                continue;
            }

            Vector3 toWizard = Vector3.Normalize(Wizard.Transform.Position - enemy.Transform.Position);
            AimAt(game, enemy.Transform.Position + (toWizard * enemy.moveSpeed * 2.5f));
            if (game.Game.state != Game.States.Playing || !Wizard.canClick || game.FindButton("Fire") is null)
            {
                continue;
            }

            // Where the meteor will fall, and where any hostage will be by then.
            if (game.World.Scene.FindObjectsOfType<Ally>().Any(a => a.shouldRun ? Vector3.Distance(a.Transform.Position, Aim) < 14f : Vector3.Distance(a.Transform.Position, Aim) < 6f))
            {
                game.Seconds(0.3f);
                continue;
            }

            // An element of an earlier, unfinished combination would turn this one into another spell.
            for (int wait = 0; wait < 60 && Wizard.GetCurrentElementValues() != "000000"; wait++)
            {
                game.Step();
            }

            game.Press("Fire");
            game.Press("Earth");
            casts.Add($"{game.World.Time.Time:0.0}: aim {Aim}");
            game.Seconds(2.8f);
        }

        game.Seconds(Map.SET_CLEARED_DELAY + 0.5f);
        Assert.True(game.Game.state == Game.States.Win, $"{game.Game.state} ({game.Game.menuLose!.textLose!.Content}) at {game.World.Time.Time:0.0} s in set {game.Game.map!.currentSet}: {string.Join(", ", game.Game.map.enemiesSets.SelectMany(e => e.enemySet).Select(e => e.Name + "@" + e.moveSpeed + " " + e.Transform.Position))}\n{string.Join("\n", casts)}");
    }
}
