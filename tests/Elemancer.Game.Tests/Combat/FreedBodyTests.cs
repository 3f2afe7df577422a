/*
 * Checks how an enemy moves once a spell has handed its body over to physics, and that its extra
 * solid collider does not make spells count it twice. Freed stops a standing enemy and frees its
 * body; the tests then drop, slam or push it and measure it step by step. Lowest works out the
 * bottom of the solid capsule, Track gathers the extremes over a number of steps, and
 * AssertBounced judges them against the surface material. Enemies are placed with speed 0, so
 * their movement comes from physics and not from walking.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;

namespace Elemancer.Game.Tests.Combat;

/// <summary>Enemies whose body a spell freed: they fall, land, bounce and tumble, and spells still count each of them once.</summary>
public sealed class FreedBodyTests
{
    const string Plain = "Enemies/Enemy";

    /// <summary>
    /// Y is 0 at ground level, so the heights measured in these tests can be read directly as
    /// distances from the ground.
    /// </summary>
    static readonly Vector3 Spot = new(0, 0, 14);

    /// <summary>A standing enemy of <paramref name="template"/> at <paramref name="at"/> during play, stopped and its body freed as spells do it.</summary>
    static Enemy Freed(Arena arena, string template, Vector3 at)
    {
        Enemy enemy = arena.Place<Enemy>(template, at, speed: 0f);
        arena.Play();
        // The solid collider must start disabled, otherwise the tests could not tell that freeing
        // the body is what gives it a shape to land on.
        Assert.False(enemy.solidBody!.Enabled, "a body that code drives carries no solid shape");
        // The enemy is deactivated first so that its own movement code has let go of the body when
        // physics takes over.
        SpellSteps.Deactivate(enemy);
        SpellSteps.FreeBody(enemy);
        return enemy;
    }

    [Theory]
    [InlineData(Plain, 0f)]
    [InlineData(Plain, 35f)]
    [InlineData("Enemies/EnemyCavalry", 35f)]
    [InlineData("Enemies/EnemySplit", 0f)]
    [InlineData("Enemies/Invocator", 60f)]
    public void A_freed_enemy_dropped_from_three_units_comes_to_rest_on_the_ground(string template, float tilt)
    {
        using var arena = new Arena(sets: 1);
        Enemy enemy = Freed(arena, template, Spot);
        enemy.Transform.Position += new Vector3(0, 3, 0);
        enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            arena.PhysicsSteps(1);
            // The lowest point is kept over the whole fall, because a body that sank deep and was
            // pushed back up would still pass the check on its resting place.
            lowest = MathF.Min(lowest, Lowest(enemy));
        }

        Assert.InRange(Lowest(enemy), -0.05f, 0.05f);
        Assert.True(lowest > -0.2f, $"sank to {lowest}");
        // Both speeds must be near zero: a body that rocks or spins in place has little linear
        // velocity but has not come to rest.
        Assert.True(enemy.rb!.Velocity.Length() < 0.05f && enemy.rb.AngularVelocity.Length() < 0.05f, $"still moving at {enemy.rb.Velocity}");
        if (tilt > 0f)
        {
            // An up vector with a Y below 0.3 leans more than about 72 degrees from the vertical,
            // so the body is lying down. The upright drops are not held to this.
            Assert.True(MathF.Abs(enemy.Transform.Up.Y) < 0.3f, $"did not topple: up is {enemy.Transform.Up}");
        }
    }

    [Theory]
    [InlineData(2.0f)]
    [InlineData(2.3f)]
    [InlineData(2.6f)]
    [InlineData(2.9f)]
    [InlineData(3.2f)]
    [InlineData(3.5f)]
    public void A_body_slammed_down_at_a_hundred_units_a_second_bounces_off_the_ground_never_through_it(float height)
    {
        // The heights span more than one step of the fall, so the ground is met at every depth a step can reach.
        using var arena = new Arena(sets: 1);
        Enemy enemy = Freed(arena, Plain, Spot);
        PhysicsMaterial bounce = arena.World.Content.Load<PhysicsMaterial>("PhysicsMaterials/GravityBounce");
        enemy.solidBody!.Material = bounce;
        enemy.Transform.Position += new Vector3(0, height, 0);
        // VelocityChange sets the speed without regard to mass, so the body starts down at 100
        // units a second whatever its template weighs.
        enemy.rb!.AddForce(new Vector3(0, -100, 0), ForceMode.VelocityChange);

        AssertBounced(Track(arena, enemy, 10), bounce);
    }

    [Fact]
    public void The_gravity_well_registers_each_body_once_then_slams_them_so_that_they_bounce_off_the_ground()
    {
        using var arena = new Arena(sets: 1);
        // The three stand 1.2 units apart around the centre of the well, and all are placed before
        // Play so that they wake together.
        Enemy[] group = [.. new[] { -1.2f, 0f, 1.2f }.Select(dx => arena.Place<Enemy>(Plain, Spot + new Vector3(dx, 0, 0), speed: 0f))];
        arena.Play();
        SpellGravity well = arena.World.Instantiate(arena.World.Content.Load<Template>("Powers/Spell_Gravity"), Spot, Quaternion.Identity, MVBehaviour.GAME!.trash).GetComponent<SpellGravity>()!;

        arena.Game.GameSeconds(2f);
        Assert.All(group, e => Assert.True(e.solidBody!.Enabled && e.Transform.Position.Y > 1f, $"{e.Name} at {e.Transform.Position}"));
        Assert.All(group, e => Assert.Single(well.hitComponentsOnUpdate, e));
        // Freeing a body enables a second collider inside the well's volume. The count must stay
        // at one, or each reaction would run twice per step.
        Assert.All(group, e => Assert.Equal(1, e._spellEffect.CountOf(well.spellEffectOnUpdate)));

        // The well kills the bodies as it slams them down, so the death of the middle one marks
        // the moment from which its fall is tracked.
        while (!group[1].isDead)
        {
            arena.PhysicsSteps(1);
        }

        foreach (Enemy e in group)
        {
            Assert.Same(well.bounceMaterial, e.solidBody!.Material);
        }

        AssertBounced(Track(arena, group[1], 10), well.bounceMaterial!);
    }

    [Theory]
    [InlineData("Spell")]
    [InlineData("Default")]
    public void A_spell_volume_on_a_freed_body_registers_the_enemy_once(string layer)
    {
        using var arena = new Arena(sets: 1);
        Enemy enemy = Freed(arena, Plain, Spot);
        arena.PhysicsSteps(5);

        // Centred one unit up, the 3-unit box reaches from -0.5 to 2.5 and so covers the standing
        // body.
        RecordingSpell spell = Volume(arena, Spot + Vector3.UnitY, layer);
        arena.PhysicsSteps(3);
        spell.updates.Clear();
        arena.PhysicsSteps(4);

        Assert.Equal([enemy], spell.hitComponentsOnUpdate);
        Assert.Equal(1, enemy._spellEffect.CountOf(spell.spellEffectOnUpdate));
        Assert.Equal(1, enemy._spellEffectOnDie.CountOf(spell.spellEffectOnDie));
        // One registration gives one update per physics step, four in all. Had the trigger and the
        // solid collider each registered, there would be eight.
        Assert.Equal(4, spell.updates.Count);
    }

    [Fact]
    public void A_freed_body_thrown_off_the_ground_falls_onto_the_kill_plane_and_is_removed()
    {
        using var arena = new Arena(sets: 1);
        // The arena removes the map's own kill plane, so this test has to bring one in for the
        // body to fall onto.
        arena.World.Instantiate(arena.World.Content.Load<Template>("Decor/KillPlane"));
        // This bystander keeps set 0 occupied after the thrown enemy is removed.
        arena.Place<Enemy>(Plain, Spot + new Vector3(3, 0, 0), speed: 0f);
        Enemy enemy = Freed(arena, Plain, Spot);
        SpellSteps.Push(enemy, new Vector3(30, 8, 0), ForceMode.VelocityChange);

        arena.Game.GameSeconds(3f);

        Assert.False(enemy.IsAlive);
        Assert.DoesNotContain(enemy, arena.Set(0));
    }

    [Fact]
    public void A_freed_hittable_without_a_solid_body_stays_where_it_was_rather_than_sinking_through_the_ground()
    {
        using var arena = new Arena(sets: 1);
        arena.Play();
        // The target has a trigger capsule and no solid collider, so nothing could hold it up if
        // freeing it also switched gravity on.
        HittableComponent target = SpellContractTests.Target(arena.Game, Spot);
        target.rb!.UseGravity = false; // as the hostage's template has it
        arena.PhysicsSteps(1);
        SpellSteps.FreeBody(target);
        arena.PhysicsSteps(50);

        Assert.False(target.rb!.IsKinematic);
        // The body is no longer kinematic, yet the position must match exactly after 50 steps:
        // neither gravity nor any leftover velocity may act on it.
        Assert.Equal(Spot, target.Transform.Position);
    }

    /// <summary>Over <paramref name="steps"/> physics steps: the lowest the enemy's solid body went, the fastest it fell and the fastest it rose.</summary>
    static (float Lowest, float Impact, float Rebound) Track(Arena arena, Enemy enemy, int steps)
    {
        (float lowest, float impact, float rebound) = (float.MaxValue, 0f, 0f);
        // A dying enemy can be destroyed within the tracked steps, so the loop ends early and
        // keeps what was measured until then.
        for (int i = 0; i < steps && enemy.IsAlive; i++)
        {
            arena.PhysicsSteps(1);
            lowest = MathF.Min(lowest, Lowest(enemy));
            // Falling speed is stored as a positive number. Both maxima start at 0, so a body that
            // never fell reports no impact and fails the check on it.
            impact = MathF.Max(impact, -enemy.rb!.Velocity.Y);
            rebound = MathF.Max(rebound, enemy.rb.Velocity.Y);
        }

        return (lowest, impact, rebound);
    }

    /// <summary>The body met the ground, not a place under it, and left it upwards with the surface's share of its speed.</summary>
    static void AssertBounced((float Lowest, float Impact, float Rebound) track, PhysicsMaterial surface)
    {
        (float lowest, float impact, float rebound) = track;
        // At 100 units a second a step of 0.02 s covers 2 units, so the body may overlap the
        // ground by less than one step's travel but must not pass on below it.
        Assert.True(lowest > -2f, $"went {lowest} deep");
        Assert.True(impact > 90f, $"fell at only {impact}");
        // The rebound must lie within 15 percent of bounciness times impact. With a bounciness of
        // 0.5 and an impact of 100, for example, 42.5 to 57.5 would pass.
        Assert.InRange(rebound, 0.85f * surface.Bounciness * impact, 1.15f * surface.Bounciness * impact);
    }

    /// <summary>The lowest point of the enemy's solid body.</summary>
    static float Lowest(HittableComponent hc)
    {
        var capsule = (CapsuleCollider)hc.solidBody!;
        Transform t = capsule.Transform;
        Vector3 scale = t.LossyScale;
        float radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
        // This is half the straight part of the capsule, from its centre to the centre of an end
        // cap. It is held at 0 for a capsule no taller than its diameter, which is a sphere.
        float half = MathF.Max((capsule.Height * scale.Y / 2f) - radius, 0f);
        Vector3 centre = t.TransformPoint(capsule.Center);
        // The straight part counts only as far as it points up or down. With radius 0.5, height 2
        // and centre at 1, an upright capsule has half = 0.5 and ends at 1 - 0.5 - 0.5 = 0; one
        // lying flat ends at centre minus radius.
        return centre.Y - (MathF.Abs(t.Up.Y) * half) - radius;
    }

    /// <summary>A recording spell with one trigger box of 3 units on <paramref name="layer"/>.</summary>
    static RecordingSpell Volume(Arena arena, Vector3 at, string layer)
    {
        SceneObject o = arena.World.CreateObject("TestSpell");
        o.Layer = Layers.IndexOf(layer);
        o.Transform.Position = at;
        RecordingSpell spell = o.AddComponent<RecordingSpell>();
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 3);
        return spell;
    }
}
