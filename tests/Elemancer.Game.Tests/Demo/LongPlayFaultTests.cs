/*
 * Plays two combat situations in an Arena and checks how they end. Each test places enemies of
 * speed 0, calls Play, drops spells through Cast and steps time until the outcome shows. Cast
 * instantiates the spell template right at the target, so neither aiming nor input takes part.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Enemies;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.Demo;

/// <summary>Faults that long demo runs brought out, each kept from coming back.</summary>
public sealed class LongPlayFaultTests
{
    static SceneObject Cast(Arena arena, string power, Vector3 at) =>
        arena.World.Instantiate(arena.World.Content.Load<Template>("Powers/Spell_" + power), at, Quaternion.Identity, MVBehaviour.GAME!.trash);

    [Fact]
    public void An_enemy_of_a_waiting_set_killed_early_does_not_keep_its_set_from_being_won()
    {
        using var arena = new Arena(sets: 2);
        Transform wizard = MVBehaviour.PLAYER!.Transform;
        Enemy near = arena.Place<Enemy>("Enemies/Enemy", arena.Wizard + (10f * wizard.Forward), set: 0, speed: 0f);
        Enemy waiting = arena.Place<Enemy>("Enemies/Enemy", arena.Wizard + (30f * wizard.Forward), set: 1, speed: 0f);
        arena.Play();

        // A spell that reaches as far as the next set kills one of its enemies before its turn.
        Cast(arena, "Meteor", waiting.Transform.Position);
        // The kill is asserted before the second cast, so a later win shows that set 1 could be
        // finished although its enemy died before its turn.
        arena.Game.Seconds(3f);
        Assert.True(waiting.isDead);

        Cast(arena, "Meteor", near.Transform.Position);
        Assert.True(arena.Game.StepUntil(() => arena.Game.Game.state == Game.States.Win, 20f), "the level was never won");
    }

    [Fact]
    public void A_shielded_enemy_that_outlives_a_shockwave_comes_down_to_the_ground_again()
    {
        using var arena = new Arena(sets: 1);
        Vector3 spot = arena.Wizard + (14f * MVBehaviour.PLAYER!.Transform.Forward);
        Enemy enemy = arena.Place<Enemy>("Enemies/Enemy", spot + new Vector3(1f, 0f, 0f), shield: true, speed: 0f);
        // Read before play starts, as the height the enemy has to come back to.
        float ground = enemy.Transform.Position.Y;
        arena.Play();

        Cast(arena, "Shockwave", spot);
        arena.Game.Seconds(12f);

        Assert.False(enemy.isDead);
        // Twelve seconds cover both the lift and the fall, so an enemy still hanging in the air
        // misses this band of 1 unit either way.
        Assert.InRange(enemy.Transform.Position.Y, ground - 1f, ground + 1f);
        Assert.True(Vector3.Distance(enemy.Transform.Position, spot) < 20f, $"drifted off to {enemy.Transform.Position}");
    }
}
