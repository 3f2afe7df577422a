/*
 * Checks the hint caption that names a danger or a new element, and the profile flag that keeps it
 * from showing twice. The enemy and hostage tests build a small arena, place what they need, and
 * only then call Play, since the caption is expected one step later. The element test goes through
 * the real game states instead. Time is stepped just past three seconds to see the caption end.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Menus;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.Level;

/// <summary>A danger, or a new element, is named the first time the player meets it, once per profile.</summary>
public sealed class WarningTests
{
    /// <summary>
    /// Null means the hint is hidden, whatever text it still holds, so Assert.Null below checks
    /// visibility.
    /// </summary>
    static string? Caption(GameFixture game) =>
        game.Game.menuGame!.hint!.ActiveInHierarchy ? game.Game.menuGame.hintText!.Content : null;

    [Theory]
    [InlineData("SUMMONER", "Enemies/Invocator", false, "Summoners: they call more enemies, strike them first")]
    [InlineData("CASTER", "Enemies/EnemyWizard", false, "Casters: their spell speeds the others up")]
    [InlineData("RIDER", "Enemies/EnemyCavalry", false, "Riders: fast, stop them early")]
    [InlineData("SPLITTER", "Enemies/EnemySplit", false, "Splitters: each one splits in two")]
    [InlineData("SHIELD", "Enemies/Enemy", true, "Shields: the first hit only breaks the shield")]
    public void A_new_kind_of_enemy_is_named_as_its_wave_wakes_once_per_profile(string danger, string template, bool shield, string caption)
    {
        // Speed 0 keeps the enemies where they are placed, so none reaches the player while the
        // captions are timed. The second stands 30 further on and belongs to set 1, so it waits
        // for the next wave.
        using var arena = new Arena(sets: 2);
        Vector3 ahead = arena.Map.checkpoints[0].Position + new Vector3(0, 0, 14);
        Enemy first = arena.Place<Enemy>(template, ahead, set: 0, shield: shield, speed: 0f);
        arena.Place<Enemy>(template, ahead + new Vector3(3, 0, 30), set: 1, shield: shield, speed: 0f);
        arena.Play();
        arena.Game.Step();

        Assert.True(first.isActivated);
        Assert.Equal(caption, Caption(arena.Game));
        arena.Game.GameSeconds(3.2f);
        Assert.Null(Caption(arena.Game));

        // The next wave of the same kind is not named again, nor after a restart.
        arena.Map.enemiesSets[0].enemySet.Clear();
        // Emptying set 0 counts as clearing it; the wait then covers the delay after a cleared set
        // and the walk to the next checkpoint, with 0.2 s to spare.
        arena.Game.GameSeconds(Map.SET_CLEARED_DELAY + Map.WALK_DURATION + 0.2f);
        Assert.Equal(1, arena.Map.currentSet);
        Assert.Null(Caption(arena.Game));
        arena.Game.Restart();
        Assert.True(MVBehaviour.DATAMANAGER!.GetBool(Warnings.KEY + danger));
    }

    [Fact]
    public void The_first_hostage_is_named_and_marked_and_its_wave_waits_until_the_warning_is_read()
    {
        // The hostage holds its wave back: the enemy is still inactive while the caption shows and
        // active 3.1 s later, though the player may cast throughout.
        using var arena = new Arena(sets: 1);
        Vector3 ahead = arena.Map.checkpoints[0].Position + new Vector3(0, 0, 14);
        Enemy enemy = arena.Place<Enemy>("Enemies/Enemy", ahead, speed: 0f);
        arena.World.Instantiate(arena.World.Content.Load<Template>("Placeholders/Hostage"), ahead + new Vector3(2, 0, 1), System.Numerics.Quaternion.Identity, arena.Map.Transform);
        arena.Play();
        arena.Game.Step();

        Assert.Equal("Don't hit the hostage!", Caption(arena.Game));
        Assert.False(enemy.isActivated);
        Assert.True(MVBehaviour.PLAYER!.canClick, "the wizard may cast while the warning is read");
        arena.Game.GameSeconds(3.1f);
        Assert.True(enemy.isActivated);
        Assert.True(MVBehaviour.DATAMANAGER!.GetBool(Warnings.KEY + "HOSTAGE"));
    }

    [Fact]
    public void A_newly_usable_element_suggests_a_pair_in_its_first_level_only()
    {
        using var game = new GameFixture(adsOff: true);
        game.Step();
        // The level is stored before the state changes because entering Home picks the map from
        // it.
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 4);
        game.Game.state = Game.States.Lose;
        game.Game.state = Game.States.Home; // the map of level 4
        game.Step(3);
        game.Game.state = Game.States.Playing;
        game.Step(2);
        Assert.Equal("New: Ice. Try Ice + Fire", Caption(game));
        game.GameSeconds(3.2f);
        Assert.Null(Caption(game));

        // The stored level is still 4, so a silent second start shows that the suggestion is not
        // repeated even when the same level is played again.
        game.Game.state = Game.States.Home;
        game.Step(3);
        game.Game.state = Game.States.Playing;
        game.Step(2);
        Assert.Null(Caption(game));
    }
}
