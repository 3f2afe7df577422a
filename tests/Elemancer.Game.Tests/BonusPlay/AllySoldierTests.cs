/*
 * Checks the skeleton ally in two parts: how it draws a target, with a scripted picker in place of
 * chance, and how it then runs, strikes and vanishes in a played Arena. The second test builds the
 * scene, starts play, summons the soldier and steps the physics by hand to measure its speed. It
 * then steps whole frames until the soldier destroys itself.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Allies;
using Elemancer.Game.Enemies;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.BonusPlay;

public sealed class AllySoldierTests
{
    const string Plain = "Enemies/Enemy";

    /// <summary>
    /// Needs a live arena, since the prefab comes from the static resource manager. The soldier is
    /// parented to the game's trash.
    /// </summary>
    static AllySoldier Summon(Arena arena, Vector3 at)
    {
        Template skeleton = MVBehaviour.RESOURCESMANAGER!.GetPrefab("Skeleton")!;
        return arena.World.Instantiate(skeleton, at, Quaternion.Identity, arena.Game.Game.trash).GetComponent<AllySoldier>()!;
    }

    /// <summary>
    /// With the picker going 0, 1, 2, 0..., one awake enemy at index 1 is met on draw 2. With none
    /// awake, the tenth draw has index 9 % 3 = 0, so the sleeping first enemy is taken.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false }, 10)]
    [InlineData(new[] { false, true, false }, 2)]
    [InlineData(new[] { true }, 1)]
    public void A_soldier_draws_until_an_awake_enemy_and_takes_the_tenth_draw_at_worst(bool[] awake, int draws)
    {
        using var arena = new Arena();
        Enemy[] set = [.. awake.Select((a, i) => { Enemy e = arena.Place<Enemy>(Plain, new Vector3(i * 3, 0, 30), speed: 0f); e.isActivated = a; return e; })];
        int calls = 0;

        // Each draw takes the next enemy in turn.
        Enemy? drawn = AllySoldier.Draw(set, n => calls++ % n);

        Assert.Equal(draws, calls);
        Assert.Same(set[(draws - 1) % set.Length], drawn);
        // An empty set yields null without asking the picker, so the count of calls must not move.
        Assert.Null(AllySoldier.Draw([], n => calls++));
        Assert.Equal(draws, calls);
    }

    [Fact]
    public void A_soldier_runs_at_its_target_faster_when_far_strikes_it_down_and_vanishes_when_nothing_is_left()
    {
        using var arena = new Arena();
        Vector3 at = new(0, 0, 40);
        Enemy enemy = arena.Place<Enemy>(Plain, at + new Vector3(0, 0, 20), speed: 0f);
        arena.Play();
        AllySoldier soldier = Summon(arena, at);
        arena.PhysicsSteps(1);
        Vector3 before = soldier.Transform.Position;
        arena.PhysicsSteps(1);

        // Half the 20 units per second, a fiftieth of a second.
        Assert.Equal(0.2f, Vector3.Distance(before, soldier.Transform.Position), 0.02f);
        Assert.Same(enemy, soldier.target);

        // The 600-frame cap ends the loop even if the soldier never goes, and the asserts then
        // fail.
        for (int frame = 0; frame < 600 && !soldier.SceneObject.IsDestroyed; frame++)
        {
            arena.Game.Step();
        }

        Assert.True(enemy.isDead);
        Assert.True(soldier.SceneObject.IsDestroyed);
        Assert.NotNull(arena.Game.Game.trash!.Children.FirstOrDefault(c => c.SceneObject.Name == "PuffEffect"));
    }
}
