/*
 * Casts spells from their templates into an arena and checks what they do to enemies over time. A
 * test places enemies, usually through Standing, casts with one of the Cast helpers, and advances
 * until a timer of the spell or of the world reaches the moment of interest. StepUntil moves by
 * whole game steps, while PhysicsSteps moves the simulation by a fixed number of steps where
 * contacts or velocities matter. The last theories destroy a spell, or leave the level, and check
 * that nothing of it lingers. VectorTolerance at the end serves the comparison of velocities.
 */
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.Spells;

/// <summary>The area and status spells from their real templates, cast on real enemies during play.</summary>
public sealed class AreaSpellTests
{
    /// <summary>Where the spells land in these tests: ahead of the wizard, clear of it.</summary>
    static readonly Vector3 Spot = new(0, 0, 14);

    /// <summary>Outside every area cast on <see cref="Spot"/>.</summary>
    static readonly Vector3 Far = new(15, 0, 14);

    /// <summary>
    /// The spell is parented to the current game's trash, which the teardown test later expects to
    /// be swept. An arena must therefore exist before anything is cast.
    /// </summary>
    static SceneObject Cast(Arena arena, string power, Vector3 at) =>
        arena.World.Instantiate(arena.World.Content.Load<Template>("Powers/Spell_" + power), at, Quaternion.Identity, MVBehaviour.GAME!.trash);

    /// <summary>
    /// T may be the base type Spell, which lets the theories handle different powers with the same
    /// code.
    /// </summary>
    static T Cast<T>(Arena arena, string power, Vector3 at) where T : Spell => Cast(arena, power, at).GetComponent<T>()!;

    /// <summary>An arena playing, with one standing enemy of set 0 at each of <paramref name="at"/>.</summary>
    static (Arena Arena, Enemy[] Enemies) Standing(params Vector3[] at)
    {
        var arena = new Arena(sets: 1);
        // Speed zero keeps the enemies where they are placed, so any movement comes from the
        // spell.
        Enemy[] enemies = [.. at.Select(p => arena.Place<Enemy>("Enemies/Enemy", p, speed: 0f))];
        arena.Play();
        return (arena, enemies);
    }

    static void StepUntil(Arena arena, Func<bool> done)
    {
        // The cap of 2000 steps turns a condition that is never met into a failed assertion
        // instead of a hang. The condition is evaluated again after the loop, so it must have no
        // side effects.
        for (int i = 0; i < 2000 && !done(); i++)
        {
            arena.Game.Step();
        }

        Assert.True(done(), "the condition was never met");
    }

    static void NoErrors(Arena arena) => Assert.DoesNotContain(arena.Game.Log.Entries, e => e.Level == LogLevel.Error);

    /// <summary>
    /// The two entry times lie on either side of the end of the strike: at 1.1 seconds the meteor
    /// still kills, at 1.3 it no longer does.
    /// </summary>
    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(1.3f, false)]
    public void The_meteor_kills_only_what_enters_while_it_strikes(float enterAt, bool dies)
    {
        (Arena arena, Enemy[] enemies) = Standing(Far);
        using Arena _ = arena;
        Enemy enemy = enemies[0];
        SpellMeteor meteor = Cast<SpellMeteor>(arena, "Meteor", Spot);

        StepUntil(arena, () => meteor.currentTime >= enterAt);
        // The enemy has waited out of reach and is moved in one go, which makes the moment of
        // entry exact. The physics steps that follow let the contact be noticed.
        enemy.Transform.Position = Spot + new Vector3(1f, 0f, 0f);
        arena.PhysicsSteps(10);

        Assert.Equal(dies, enemy.isDead);
        // A survivor standing in the area is tracked by the meteor, while one that was killed must
        // have left the collection.
        Assert.Equal(!dies, meteor.hitComponentsOnUpdate.Contains(enemy));
    }

    [Fact]
    public void A_death_under_two_meteors_is_thrown_by_both_and_burnt_twice()
    {
        (Arena arena, Enemy[] enemies) = Standing(Spot);
        using Arena _ = arena;
        Enemy enemy = enemies[0];
        // Counted before the casts, because each meteor is expected to add one burning child to
        // the dead enemy: children + 2 at the end.
        int children = enemy.Transform.ChildCount;
        SpellMeteor west = Cast<SpellMeteor>(arena, "Meteor", Spot - new Vector3(2f, 0f, 0f));
        Cast<SpellMeteor>(arena, "Meteor", Spot - new Vector3(0f, 0f, 2f));

        StepUntil(arena, () => enemy.isDead);
        // Death must fall inside the strike window, not on the cast or on the later fading.
        Assert.InRange(west.currentTime, west.strikeStart, west.strikeEnd);
        arena.PhysicsSteps(1);

        // Each meteor throws it away from its own centre at 30 units a second: one along +x, the other along +z.
        Vector3 v = enemy.rb!.Velocity;
        Assert.Equal(30f, v.X, 0.5f);
        Assert.Equal(30f, v.Z, 0.5f);
        Assert.Equal(children + 2, enemy.Transform.ChildCount);
    }

    [Fact]
    public void The_gravity_well_lifts_for_four_seconds_then_slams_and_kills_even_late_comers()
    {
        (Arena arena, Enemy[] enemies) = Standing(Spot, Far);
        using Arena _ = arena;
        (Enemy lifted, Enemy late) = (enemies[0], enemies[1]);
        // The well is timed by the world clock from the moment before the cast, so the limits
        // below are seconds since casting.
        double cast = arena.World.Time.Time;
        SpellGravity well = Cast<SpellGravity>(arena, "Gravity", Spot);

        // Just short of four seconds the enemy must be alive, inactive and in the air; the slam
        // and the death come together within the next few steps.
        StepUntil(arena, () => arena.World.Time.Time - cast >= 3.9);
        Assert.False(lifted.isDead);
        Assert.False(lifted.isActivated);
        Assert.InRange(lifted.Transform.Position.Y, 4f, 12f);

        StepUntil(arena, () => lifted.isDead);
        Assert.InRange(arena.World.Time.Time - cast, 4.0, 4.1);
        // One physics step lets the velocity given at death take effect before it is read.
        arena.PhysicsSteps(1);
        Assert.True(lifted.rb!.Velocity.Y < -90f, $"slammed at {lifted.rb.Velocity.Y}");
        Assert.Same(well.bounceMaterial, lifted.GetComponent<Collider>()!.Material);
        // Two nulls would satisfy the sameness check above, so the material must also be shown to
        // exist.
        Assert.NotNull(well.bounceMaterial);

        // The second enemy arrives after the slam, so its death shows that the well goes on
        // killing.
        late.Transform.Position = Spot;
        arena.PhysicsSteps(3);
        Assert.True(late.isDead);
    }

    [Fact]
    public void The_shockwave_pulls_for_three_seconds_then_flings_outwards_and_up()
    {
        Vector3 start = Spot + new Vector3(3f, 0f, 0f);
        (Arena arena, Enemy[] enemies) = Standing(start);
        using Arena _ = arena;
        Enemy enemy = enemies[0];
        SpellShockwave wave = Cast<SpellShockwave>(arena, "Shockwave", Spot);

        StepUntil(arena, () => wave.currentDragTime >= 0.2f);
        // The enemy started 3 units from the centre, so a distance under 2.9 proves the pull.
        Assert.True(Vector3.Distance(enemy.Transform.Position, Spot) < 2.9f, "not pulled in");
        Assert.False(enemy.isActivated);

        // What the enemy looks like when it dies, seen by a death reaction that runs after the shockwave's.
        (Vector3 Position, Vector3 Velocity)? atDeath = null;
        enemy._spellEffectOnDie.Add(hc => atDeath = (hc.Transform.Position, hc.rb!.Velocity));
        StepUntil(arena, () => enemy.isDead);
        // Death is due as the drag time runs out; the 0.05 allows for the step in which that is
        // noticed.
        Assert.InRange(wave.currentDragTime, wave.dragTime, wave.dragTime + 0.05f);
        arena.PhysicsSteps(1);

        (Vector3 position, Vector3 before) = atDeath!.Value;
        Vector3 outward = Vector3.Normalize(position - Spot);
        // The enemy was already moving under the pull, so its velocity at death is subtracted to
        // leave the fling alone. If it stood exactly along +x from the centre, the result would be
        // (100, 100, 0).
        Vector3 fling = enemy.rb!.Velocity - before;
        Assert.Equal(100f * (outward + Vector3.UnitY), fling, new VectorTolerance(0.5f));
    }

    [Fact]
    public void The_prison_drags_shrinks_and_spins_what_it_seizes_and_kills_it_at_the_end()
    {
        (Arena arena, Enemy[] enemies) = Standing(Spot + new Vector3(1.5f, 0f, 0f), Spot + new Vector3(-1.2f, 0f, 0.5f));
        using Arena _ = arena;
        (Enemy held, Enemy lost) = (enemies[0], enemies[1]);
        SpellPrison prison = Cast<SpellPrison>(arena, "Prison", Spot);

        arena.PhysicsSteps(3);
        Assert.Equal(2, prison.prisonComponents.Count);
        // A kinematic body is not pushed around by the simulation, so the prison alone decides how
        // it moves.
        Assert.True(held.rb!.IsKinematic);
        Assert.False(held.isActivated);
        float EarlySpin() => SpinOver(arena, held, 10);
        // Taken over ten physics steps, like the later reading, so that the two totals can be
        // compared directly.
        float early = EarlySpin();

        // A captured hittable destroyed meanwhile is skipped, and the prison goes on.
        arena.World.Destroy(lost.SceneObject);
        StepUntil(arena, () => prison.lifeTimeRemaining <= 0.5f);
        Assert.False(held.isDead);
        float late = SpinOver(arena, held, 10);
        Assert.True(late > 20f * early, $"the spin did not speed up: {early} then {late}");
        Assert.InRange(held.Transform.LocalScale.X, 0.1f, 0.5f);

        StepUntil(arena, () => held.isDead);
        Assert.True(prison.lifeTimeRemaining <= 0.1f);
        // The captive ends one unit above the spell's centre, not on the ground.
        Assert.True(Vector3.Distance(held.Transform.Position, Spot + Vector3.UnitY) < 0.2f);
        Assert.True(held.Transform.LocalScale.X < 0.1f);
        NoErrors(arena);
    }

    /// <summary>Degrees <paramref name="hc"/> turned about its own up axis over <paramref name="steps"/> physics steps.</summary>
    static float SpinOver(Arena arena, HittableComponent hc, int steps)
    {
        float total = 0f;
        for (int i = 0; i < steps; i++)
        {
            Quaternion before = hc.Transform.Rotation;
            arena.PhysicsSteps(1);
            // Adding up the turn of each step counts whole revolutions, which a single comparison
            // of the first and last rotations would miss.
            total += Mathx.AngleBetween(before, hc.Transform.Rotation);
        }

        return total;
    }

    [Fact]
    public void Slow_stacks_on_every_enemy_of_the_set_being_fought_wherever_it_stands()
    {
        var arena = new Arena(sets: 2);
        using Arena _ = arena;
        Enemy near = arena.Place<Enemy>("Enemies/Enemy", Spot);
        Enemy far = arena.Place<Enemy>("Enemies/Enemy", Spot + new Vector3(0f, 0f, 30f));
        Enemy later = arena.Place<Enemy>("Enemies/Enemy", Spot + new Vector3(5f, 0f, 0f), set: 1);
        // Read before the casts, as the reference for both the slowed enemies and the untouched
        // one.
        float speed = near.moveSpeed;

        SpellSlow slow = Cast<SpellSlow>(arena, "Slow", Spot);
        Cast(arena, "Slow", Spot);
        arena.Game.Step();

        foreach (Enemy e in new[] { near, far })
        {
            // Two casts multiply: a half for each gives a quarter of the walking speed, and a
            // quarter for each gives a sixteenth of the animation speed.
            Assert.Equal(speed / 4f, e.moveSpeed, 5);
            Assert.Equal(1f / 16f, e.animator!.Speed, 5);
            Assert.All(e.GetComponentsInChildren<Renderer>(), r => Assert.Equal(slow.slowedColor, r.Material.Color));
        }

        // This enemy stands only 5 units from the spell, against 30 for the far one, yet it is
        // spared: membership of the set decides, not distance.
        Assert.Equal(speed, later.moveSpeed);
        Assert.Equal(1f, later.animator!.Speed);
    }

    [Fact]
    public void The_ice_barrier_freezes_and_stops_whoever_walks_into_it_but_kills_nobody()
    {
        var arena = new Arena(sets: 1);
        using Arena _ = arena;
        Transform wizard = MVBehaviour.PLAYER!.Transform;
        // No speed is given here, so the enemy walks towards the wizard from 10 units away and
        // meets the barrier on its own.
        Enemy enemy = arena.Place<Enemy>("Enemies/Enemy", arena.Wizard + (10f * wizard.Forward));
        arena.Play();
        Cast(arena, "IceBarrier", arena.Wizard);

        arena.Game.Seconds(2.9f);
        Assert.True(enemy.isFrozen, $"walked to {enemy.Transform.Position}, wizard at {arena.Wizard} facing {wizard.Forward}");
        Assert.False(enemy.isActivated);
        float stoppedAt = Vector3.Distance(enemy.Transform.Position, arena.Wizard);
        Assert.InRange(stoppedAt, 6f, 8f);

        // Three more seconds without any change in distance show that the enemy is held and not
        // merely slowed.
        arena.Game.Seconds(3f);
        Assert.False(enemy.isDead);
        Assert.Equal(stoppedAt, Vector3.Distance(enemy.Transform.Position, arena.Wizard), 3);
        Assert.Equal(Game.States.Playing, arena.Game.Game.state);
    }

    [Theory]
    [InlineData("Meteor")]
    [InlineData("Gravity")]
    [InlineData("Shockwave")]
    [InlineData("Prison")]
    [InlineData("IceBarrier")]
    public void A_destroyed_spell_stops_acting_at_once_and_leaves_no_callback(string power)
    {
        (Arena arena, Enemy[] enemies) = Standing(Spot);
        using Arena _ = arena;
        Enemy enemy = enemies[0];
        // The barrier is cast 6 units away from the enemy, while the other spells are centred on
        // it.
        Spell spell = Cast<Spell>(arena, power, power == "IceBarrier" ? Spot - new Vector3(0f, 0f, 6f) : Spot);
        arena.PhysicsSteps(10);
        // Guards the test itself: if the spell had registered nothing, the empty lists checked
        // later would prove nothing.
        Assert.True(enemy._spellEffect.Count + enemy._spellEffectOnDie.Count > 0, "the spell never touched the enemy");

        arena.World.Destroy(spell.SceneObject);
        arena.Game.Step();
        // Read after the destruction has been processed, so that any later turning must come from
        // a spell still at work.
        Quaternion rotation = enemy.Transform.Rotation;
        // Six seconds outlast the moments at which the well and the shockwave would have killed.
        arena.Game.Seconds(6f);

        Assert.Equal(0, enemy._spellEffect.Count);
        Assert.Equal(0, enemy._spellEffectOnDie.Count);
        Assert.False(enemy.isDead);
        Assert.Equal(rotation, enemy.Transform.Rotation);
        // The prison shrinks its captives, so the scale must be back at one after it is destroyed.
        Assert.Equal(Vector3.One, enemy.Transform.LocalScale);
        NoErrors(arena);
    }

    /// <summary>
    /// Each name becomes part of a template path, so its spelling has to match the template
    /// exactly.
    /// </summary>
    public static TheoryData<string> Powers => new(
        "Meteor", "FireWind", "LightingStorm", "Tornado", "WindGeyser", "IceSpikes", "IceBarrier",
        "PoisonWind", "PoisonStorm", "Quicksand", "Gravity", "Shockwave", "Prison", "Slow");

    [Theory]
    [MemberData(nameof(Powers))]
    public void Every_area_cast_on_a_walking_group_then_torn_down_with_the_map_leaves_nothing_behind(string power)
    {
        var arena = new Arena(sets: 1);
        using Arena _ = arena;
        Transform wizard = MVBehaviour.PLAYER!.Transform;
        Vector3 aim = arena.Wizard + (9f * wizard.Forward);
        // Three enemies walk abreast, 1.2 units apart and 3 units beyond the aim point, so that
        // they come towards the spell.
        Enemy[] group = [.. new[] { -1.2f, 0f, 1.2f }.Select(dx => arena.Place<Enemy>("Enemies/Enemy", aim + (3f * wizard.Forward) + (dx * wizard.Right)))];
        arena.Play();
        Cast(arena, power, power is "IceBarrier" or "PoisonStorm" ? arena.Wizard : aim);
        arena.Game.Seconds(2f);
        // The array is a snapshot taken before the map goes, so the check follows these very
        // objects whatever the trash holds afterwards.
        Transform[] litter = [.. MVBehaviour.GAME!.trash!.Children];

        arena.Game.Game.state = Game.States.Home;
        arena.Game.Step(3);

        // Inactive objects are searched too, so a spell that was switched off but not destroyed
        // counts as left behind.
        Assert.Empty(arena.World.Scene.FindObjectsOfType<Spell>(includeInactive: true));
        Assert.All(litter, t => Assert.False(t.IsAlive)); // what is left belongs to the new level (the wizard's icon slots)
        Assert.All(group, e => Assert.False(e.IsAlive));
        NoErrors(arena);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Each axis is judged separately and the limit is inclusive: with a tolerance of 0.5, a
    /// difference of (0.5, 0.5, 0.5) passes although the distance is about 0.87.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash code, and near values cannot be sorted reliably
    /// into hashes, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
