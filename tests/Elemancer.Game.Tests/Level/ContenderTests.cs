/*
 * Checks the timing of a caster, a summoner and a hostage, and the icons and panels of the win
 * menu. The actor tests build an Arena of one set, place their actors ahead of the wizard, call
 * Play, and then run time forward. They judge the result by the fill of the actor's bar, by
 * objects found under the trash, by the set's list or by distances to the wizard. The last test
 * needs no actors and sets the level number on a plain GameFixture instead.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Allies;
using Elemancer.Game.Enemies;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.Level;

/// <summary>The spell-casting enemy, the summoner and the hostage, on their real templates.</summary>
public sealed class ContenderTests
{
    /// <summary>
    /// Reads the static PLAYER, so the arena has to be created first.
    /// </summary>
    static Vector3 Ahead(Arena arena, float distance) => arena.Wizard + (distance * MVBehaviour.PLAYER!.Transform.Forward);

    /// <summary>
    /// Null means the ward is gone from the trash; a ward that is only hidden is still returned,
    /// with ActiveSelf false.
    /// </summary>
    static SceneObject? Ward(Arena arena) =>
        MVBehaviour.GAME!.trash!.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == "CasterWard");

    [Fact]
    public void A_caster_walks_while_its_bar_fills_then_shows_its_spell_and_once_stopped_never_casts_again()
    {
        using var arena = new Arena(sets: 1);
        EnemyWizard caster = arena.Place<EnemyWizard>("Enemies/EnemyWizard", Ahead(arena, 30f));
        Image bar = caster.Transform.Find("Bar/Fill")!.SceneObject.GetComponent<Image>()!;
        arena.Play();

        arena.Game.Seconds(2f);
        Assert.InRange(bar.FillAmount, 0.5f, 0.95f);
        // Two seconds at that speed bring it from 30 to 27 units, with half a unit allowed either
        // way.
        Assert.InRange(Vector3.Distance(caster.Transform.Position, arena.Wizard), 26.5f, 27.5f); // 1.5 units a second
        Assert.False(Ward(arena)!.ActiveSelf);
        // About 5.2 seconds in all: the bar has filled, the ward shows and the fill is back at
        // zero.
        arena.Game.Seconds(3.2f);
        Assert.True(Ward(arena)!.ActiveSelf);
        Assert.Equal(0f, bar.FillAmount);

        caster.isActivated = false;
        bool castAgain = false;
        for (int i = 0; i < 60 * 15; i++)
        {
            arena.Game.Step();
            // Steps up to 180 are not counted, which gives the ward already showing time to go;
            // any ward active after that is a new cast.
            castAgain |= i > 60 * 3 && Ward(arena)!.ActiveSelf;
        }

        Assert.False(castAgain);
        Assert.False(Ward(arena)!.ActiveSelf);
        Assert.False(caster.isDead);

        caster.Die(0f);
        arena.Game.Step(2);
        // Death removes the ward altogether, where stopping the caster only left it hidden.
        Assert.Null(Ward(arena));
    }

    [Fact]
    public void A_summoner_bar_fills_before_each_summon_and_its_summons_join_the_set_awake()
    {
        using var arena = new Arena(sets: 1);
        Invocator summoner = arena.Place<Invocator>("Enemies/Invocator", Ahead(arena, 30f), speed: 0f);
        // Set before Play, so the first cycle already runs at this rate.
        summoner._invokeRate = 3f;
        Image bar = summoner.Transform.Find("Bar/Fill")!.SceneObject.GetComponent<Image>()!;
        arena.Play();
        arena.Game.Step();

        // The first summon comes early: the bar starts as if 0.5 of the 3 seconds were left, 1 -
        // 0.5 / 3 = 0.83, and is full half a second later.
        Assert.Equal(1f - (0.5f / 3f), bar.FillAmount, 0.03f);
        arena.Game.Seconds(0.5f);
        Assert.Equal(1f, bar.FillAmount, 0.01f);

        // The cast announces the summon (the bar drops), which arrives half a second later, awake, in the set.
        int frames = 0;
        // The drop of the bar marks the announcement. The cap of 120 steps ends the loop if the
        // bar never drops, so the test fails on its asserts instead of hanging.
        while (bar.FillAmount > 0.5f && frames++ < 120)
        {
            arena.Game.Step();
        }

        // Only the summoner is in the set so far; the mark is out but the summon is not.
        Assert.Single(arena.Set(0));
        Assert.Contains(MVBehaviour.GAME!.trash!.Children, c => c.SceneObject.Name == "SummonMark");
        arena.Game.Seconds(0.55f);
        Assert.Equal(2, arena.Set(0).Count);
        Assert.True(arena.Set(0)[1].isActivated);
        arena.Game.Seconds(2.4f);
        // 0.55 + 2.4 = 2.95 seconds after the drop, just under the rate of 3, the bar is nearly
        // full again.
        Assert.Equal(1f, bar.FillAmount, 0.05f);
    }

    [Fact]
    public void A_summoner_killed_between_the_announcement_and_the_summon_summons_nothing()
    {
        using var arena = new Arena(sets: 1);
        Invocator summoner = arena.Place<Invocator>("Enemies/Invocator", Ahead(arena, 30f), speed: 0f);
        Image bar = summoner.Transform.Find("Bar/Fill")!.SceneObject.GetComponent<Image>()!;
        arena.Play();
        // Gets past the first filling of the bar, so that the loop below waits for its drop.
        arena.Game.Seconds(0.6f);
        int frames = 0;
        while (bar.FillAmount > 0.5f && frames++ < 120)
        {
            arena.Game.Step();
        }

        summoner.Die(0f);
        // Twice the half second between announcement and summon, so a summon still pending would
        // have arrived.
        arena.Game.Seconds(1f);

        Assert.Empty(arena.Set(0));
        // Looks at the scene as well as the set's list; a dead body may remain, a living enemy may
        // not.
        Assert.DoesNotContain(arena.Map.enemiesRoot!.Children, c => c.SceneObject.GetComponent<Enemy>() is { isDead: false });
    }

    [Fact]
    public void A_hostage_runs_when_released_and_its_death_loses_the_level_with_its_own_message_which_an_enemy_loss_replaces()
    {
        using var arena = new Arena(sets: 1);
        // A still enemy, far off, keeps the set from being empty while the hostage is tested.
        arena.Place<Enemy>("Enemies/Enemy", Ahead(arena, 40f), speed: 0f);
        SceneObject o = arena.World.Instantiate(arena.World.Content.Load<Template>("Placeholders/Hostage"), Ahead(arena, 12f), Quaternion.Identity);
        Ally hostage = o.GetComponent<Ally>()!;
        arena.Play();
        float before = Vector3.Distance(hostage.Transform.Position, arena.Wizard);
        hostage.StartRunning();
        arena.Game.Seconds(1f);
        // The distance closed in one second, so the hostage runs towards the wizard at about 3
        // units a second.
        Assert.InRange(before - Vector3.Distance(hostage.Transform.Position, arena.Wizard), 2.5f, 3.5f);

        hostage.Die(1.5f);

        // No step is run after Die, so the loss must follow within the call itself.
        Assert.Equal(Game.States.Lose, arena.Game.Game.state);
        Assert.Equal("don't kill hostages", arena.Game.Game.menuLose!.textLose!.Content);

        // The next loss, by an enemy's touch, says so.
        arena.Game.Game.state = Game.States.Home;
        arena.Game.Step();
        arena.Game.Game.state = Game.States.Playing;
        arena.Game.Game.state = Game.States.Lose;
        // The hostage message must not stick: a loss with no hostage killed puts the other text
        // back.
        Assert.Equal("don't let them touch you", arena.Game.Game.menuLose.textLose.Content);
    }

    /// <summary>
    /// Two starts 12 units ahead, one unit to either side, and one close start straight ahead.
    /// </summary>
    [Theory]
    [InlineData(12f, 1f)]
    [InlineData(12f, -1f)]
    [InlineData(2.5f, 0f)]
    public void A_running_hostage_stops_short_of_the_wizard_on_its_side_and_follows_when_the_wizard_moves_on(float from, float side)
    {
        using var arena = new Arena(sets: 1);
        arena.Place<Enemy>("Enemies/Enemy", Ahead(arena, 40f), speed: 0f);
        Vector3 right = MVBehaviour.PLAYER!.Transform.Right;
        SceneObject o = arena.World.Instantiate(arena.World.Content.Load<Template>("Placeholders/Hostage"), Ahead(arena, from) + (side * right), Quaternion.Identity);
        Ally hostage = o.GetComponent<Ally>()!;
        arena.Play();
        Vector3 start = hostage.Transform.Position;
        hostage.StartRunning();

        // At about 3 units a second, 12 units take at most 4 seconds, so the hostage has come to
        // rest by now.
        arena.Game.Seconds(5f);
        Vector3 stopped = hostage.Transform.Position;
        Assert.Equal(Ally.StopDistance, Vector3.Distance(stopped, arena.Wizard), 2);
        // The dot product is positive while the stop and the start lie on the same side of the
        // wizard; a hostage that ran through him would give a negative one.
        Assert.True(Vector3.Dot(stopped - arena.Wizard, start - arena.Wizard) > 0f, $"crossed over to {stopped}");
        arena.Game.Step(10);
        Assert.Equal("Idle", hostage.animator!.CurrentStateName);
        arena.Game.Seconds(2f);
        // Exact equality: a waiting hostage must not drift at all.
        Assert.Equal(stopped, hostage.Transform.Position);
        Assert.Equal(Game.States.Playing, arena.Game.Game.state);

        // The wizard walks on past it: the hostage runs after and waits again.
        MVBehaviour.PLAYER.Transform.Position = arena.Wizard + (8f * MVBehaviour.PLAYER.Transform.Forward);
        // A few steps let the animator change state before its name is read.
        arena.Game.Step(10);
        Assert.Equal("Run", hostage.animator.CurrentStateName);
        arena.Game.Seconds(6f);
        Assert.Equal(Ally.StopDistance, Vector3.Distance(hostage.Transform.Position, arena.Wizard), 2);
    }

    /// <summary>
    /// The columns are the level won, then the child index of the icon and of the panel expected;
    /// -1 means none. Winning level 4 shows icon 1 and no panel, winning level 31 shows neither.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(4, 1, -1)]
    [InlineData(30, 2, 2)]
    [InlineData(31, -1, -1)]
    public void Winning_a_level_shows_the_progress_icon_of_its_stage_and_the_panel_of_an_element_it_unlocks(int won, int icon, int panel)
    {
        using var game = new GameFixture();
        LevelKit.EmptyLevel(game);
        // Written before the win, because the menu chooses by the level just won.
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, won);
        game.Game.state = Game.States.Playing;

        game.Game.state = Game.States.Win;
        game.Step();

        Transform progress = game.Game.menuWin!.ProgressTransform!;
        Transform panels = game.Game.menuWin.UnlockedPanelTransform!;
        // Collects the indexes of the active children, so a second icon left on fails as well as a
        // wrong one.
        Assert.Equal(icon < 0 ? [] : [icon], Enumerable.Range(0, progress.ChildCount).Where(i => progress.GetChild(i).SceneObject.ActiveSelf));
        // The icon is there after one step, but the panel is only looked for 1.2 seconds later.
        game.Seconds(1.2f);
        Assert.Equal(panel < 0 ? [] : [panel], Enumerable.Range(0, panels.ChildCount).Where(i => panels.GetChild(i).SceneObject.ActiveSelf));
        game.Game.menuWin.Hide();
        Assert.DoesNotContain(progress.Children, c => c.SceneObject.ActiveSelf);
        Assert.DoesNotContain(panels.Children, c => c.SceneObject.ActiveSelf);
    }
}
