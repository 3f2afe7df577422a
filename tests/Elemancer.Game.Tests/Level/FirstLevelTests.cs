/*
 * Plays the opening level through drags, held keys and button presses, and checks when the first
 * wave wakes and which hint shows. The newcomer tests start from CastingTests.Playing, a game
 * already in play; the last one moves the stored level on before playing, to show that the
 * teaching is then gone. FirstWave and Hint read the live game, so their answers change from step
 * to step.
 */
using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Tests.Casting;

namespace Elemancer.Game.Tests.Level;

/// <summary>The first level teaches a newcomer until it is first won: a wave that waits, a slow first walk, a hint in steps.</summary>
public sealed class FirstLevelTests
{
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameFixture.FrameTime);

    /// <summary>
    /// This is the map's own list, not a copy.
    /// </summary>
    static List<Enemy> FirstWave(GameFixture game) => game.Game.map!.enemiesSets[0].enemySet;

    /// <summary>
    /// Null stands for a hidden hint, whatever text it still holds.
    /// </summary>
    static string? Hint(GameFixture game) =>
        game.Game.menuGame!.hint!.ActiveInHierarchy ? game.Game.menuGame.hintText!.Content : null;

    [Theory]
    [InlineData("drag")]
    [InlineData("key")]
    [InlineData("press")]
    [InlineData("nothing")]
    public void The_first_wave_stands_until_the_player_aims_or_presses_or_eight_seconds_have_passed(string act)
    {
        using GameFixture game = CastingTests.Playing();
        // Copied, so the same enemies are checked at the end even if the set's list changes.
        List<Enemy> wave = [.. FirstWave(game)];
        Assert.NotEmpty(wave);

        game.GameSeconds(FirstLevel.WAKE_AFTER - 1.5f); // reading the screen
        Assert.All(wave, e => Assert.False(e.isActivated));
        switch (act)
        {
            case "drag":
                CastingTests.Drag(game, 60f, 0f);
                break;
            case "key":
                game.HoldKey(Key.Left, 0.2f);
                break;
            case "press":
                game.Press("Fire");
                break;
            case "nothing":
                // 1.5 - 1.4 leaves 0.1 seconds before the wave wakes by itself, so it must still
                // stand.
                game.GameSeconds(1.4f);
                Assert.All(wave, e => Assert.False(e.isActivated));
                break;
        }

        // With no act this passes the limit by 0.1 seconds. After the key press over a second is
        // still left, so it is the key that woke the wave.
        game.GameSeconds(0.2f);
        Assert.All(wave, e => Assert.True(e.isActivated, act));
    }

    [Fact]
    public void The_first_wave_walks_slowly_enough_for_a_first_meteor_and_the_hint_comes_in_steps()
    {
        using GameFixture game = CastingTests.Playing();
        Enemy walker = FirstWave(game)[0];
        Assert.Equal("Drag to aim", Hint(game));
        game.GameSeconds(3f);
        Assert.Equal("Drag to aim", Hint(game)); // a step stays until it is done

        CastingTests.Drag(game, 0f, 40f);
        game.Step();
        Assert.Equal("Press two elements", Hint(game));
        // Taken just after the drag woke the wave, to measure the walk from there.
        Vector3 woke = walker.Transform.Position;
        game.GameSeconds(3f); // reading it
        Assert.Equal("Press two elements", Hint(game));
        game.Press("Fire");
        game.Press("Earth");
        game.Step();
        // Two presses complete the step, and the hint stays hidden until the spell is named.
        Assert.Null(Hint(game));

        Assert.True(game.StepUntil(() => Hint(game) is not null, 5f));
        Assert.Equal("Fire + Earth: Meteor!", Hint(game));
        // Some five seconds after the wave woke, it has walked less than the meteor's reach.
        Assert.InRange(Vector3.Distance(woke, walker.Transform.Position), 0.5f, 3f);
        game.GameSeconds(game.Game.menuGame!.hintLandedSeconds + 0.1f);
        Assert.Null(Hint(game));
    }

    [Fact]
    public void Once_the_first_level_is_won_a_level_wakes_its_wave_at_once_and_gives_no_hint()
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        // Moves past the first level without playing it.
        MVBehaviour.DATAMANAGER!.NextLevel();
        game.Game.state = Game.States.Playing;
        // Two steps are far short of WAKE_AFTER, so the timeout cannot be what woke the wave.
        game.Step(2);

        Assert.Null(Hint(game));
        Assert.All(FirstWave(game), e => Assert.True(e.isActivated));
    }
}
