/*
 * Plays whole fights on the first map and checks the enemies' state, animator, materials, set
 * membership and lifetime as time passes. Each test builds its own Arena, places enemies while the
 * level is not yet running, then calls Play, which wakes set 0 on the next frame. From there a
 * test moves time by frames, seconds or physics steps and calls Die, Freeze, Poison or Burn
 * directly where no real spell is needed. The order matters: what is placed or captured before a
 * hit is often moved, hidden or destroyed by it. The set lists of the map are the shared state
 * that decides when a set counts as cleared.
 */
using System.Numerics;

using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Casting;
using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests.Combat;

/// <summary>Enemies from the real templates on the first map: waking, walking, attacking, shields, death, riders and splitting.</summary>
public sealed class EnemyTests
{
    /// <summary>
    /// These are content paths that Arena.Place loads. They must be constants because the
    /// InlineData attributes take them as arguments.
    /// </summary>
    const string Plain = "Enemies/Enemy";
    const string Shielded = "Enemies/EnemyShield";
    const string Cavalry = "Enemies/EnemyCavalry";
    const string Splitting = "Enemies/EnemySplit";
    const string Summoner = "Enemies/Invocator";
    const string Caster = "Enemies/EnemyWizard";

    // A placeholder's speed is the walking speed on foot, whatever the kind; a rider goes three times as fast.
    [Theory]
    [InlineData(Plain, 1.5f, 1.5f)]
    [InlineData(Plain, 1.1f, 1.1f)]
    [InlineData(Cavalry, 0.9f, 2.7f)]
    [InlineData(Splitting, 1.5f, 1.5f)]
    [InlineData(Summoner, 0.75f, 0.75f)]
    [InlineData(Summoner, 1.5f, 1.5f)]
    public void A_woken_enemy_walks_straight_at_the_wizard_at_the_speed_its_placeholder_gives(string template, float placed, float speed)
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(template, new Vector3(0, 0, 40), speed: placed);
        arena.Play();
        Assert.True(enemy.isActivated);
        Assert.Equal("Run", enemy.animator!.CurrentStateName);

        Vector3 start = enemy.Transform.Position;
        // The distance covered in 50 steps is compared directly with a speed per second, so this
        // count stands for one second of physics, at 0.02 s a step. A different fixed step needs a
        // different count here.
        arena.PhysicsSteps(50);
        Vector3 moved = enemy.Transform.Position - start;

        Assert.Equal(speed, moved.Length(), 0.02f);
        // The enemy starts at Z 40 with the wizard towards the origin, so a straight walk lowers Z
        // and leaves X alone.
        Assert.True(moved.Z < 0 && MathF.Abs(moved.X) < 0.01f, $"moved {moved}");
        Assert.True(Vector3.Dot(enemy.Transform.Forward, -Vector3.UnitZ) > 0.99f, "faces the wizard");
    }

    [Fact]
    public void A_stationary_enemy_wakes_without_running_and_still_dies_on_a_kill_layer()
    {
        using var arena = new Arena();
        // Speed 0 marks an enemy that stands its ground: it is activated with its set but stays in
        // Idle, and the exact position check below allows no drift at all.
        Enemy enemy = arena.Place<Enemy>(Plain, new Vector3(4, 0, 10), speed: 0f);
        arena.Play();
        arena.PhysicsSteps(25);

        Assert.True(enemy.isActivated);
        Assert.Equal("Idle", enemy.animator!.CurrentStateName);
        Assert.Equal(new Vector3(4, 0, 10), enemy.Transform.Position);

        // The zone is a trigger box of 3 units centred on the enemy, so they overlap from the
        // start. The two physics steps give the contact time to be reported.
        arena.KillZone(enemy.Transform.Position);
        arena.PhysicsSteps(2);
        Assert.True(enemy.isDead);
        Assert.DoesNotContain(enemy, arena.Set(0));
    }

    [Fact]
    public void An_enemy_of_a_later_set_neither_loses_the_level_on_contact_nor_dies_on_a_kill_layer()
    {
        using var arena = new Arena();
        // This enemy keeps set 0 occupied for the whole test. At 1.5 units a second it walks only
        // 4.5 of its 30 units in the three seconds, so it cannot reach the wizard and change the
        // outcome.
        arena.Place<Enemy>(Plain, new Vector3(0, 0, 30));
        // Half a unit from the origin puts this body against the wizard, and the kill zone is laid
        // over it too. Both contacts must be ignored because set 1 has not been woken.
        Enemy later = arena.Place<Enemy>(Plain, new Vector3(0, 0, 0.5f), set: 1);
        arena.Play();
        arena.KillZone(later.Transform.Position);
        arena.Game.Seconds(3f);

        Assert.False(later.isActivated);
        Assert.False(later.isDead);
        Assert.Equal(Game.States.Playing, arena.Game.Game.state);
        Assert.Contains(later, arena.Set(1));
    }

    [Theory]
    [InlineData(1.0f, Game.States.Playing)]
    [InlineData(1.7f, Game.States.Playing)]
    [InlineData(null, Game.States.Lose)]
    public void Touching_the_wizard_loses_the_level_175_seconds_later_unless_the_enemy_dies_first(float? killAfter, Game.States outcome)
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(Plain, new Vector3(0, 0, 3));
        arena.Play();
        // Reaching the wizard clears isActivated, so the loop ends on the frame of the touch and
        // the waits below are counted from there.
        while (enemy.isActivated)
        {
            arena.Game.Step();
        }

        Assert.Equal(0f, enemy.moveSpeed);
        arena.Game.Step(10);
        Assert.Equal("Attack", enemy.animator!.CurrentStateName);
        Vector3 stoppedAt = enemy.Transform.Position;

        if (killAfter is { } wait)
        {
            // The ten frames above have already used up part of the wait, which the 0.2 s allows
            // for. With 1.7 the death comes just ahead of the strike at 1.75 s, the tightest case
            // in which the level is still saved.
            arena.Game.Seconds(wait - 0.2f);
            enemy.Die(1.5f);
        }

        // Two more seconds lead past the 1.75 s strike in each case, so a level still in play
        // means that the strike was cancelled and not merely late.
        arena.Game.Seconds(2f);
        Assert.Equal(outcome, arena.Game.Game.state);
        if (outcome == Game.States.Lose)
        {
            Assert.Equal(stoppedAt, enemy.Transform.Position);
        }
    }

    [Theory]
    [InlineData(Plain)]
    [InlineData(Summoner)]
    [InlineData(Caster)]
    public void An_enemy_placed_without_a_shield_shows_none(string template)
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(template, new Vector3(0, 0, 30));
        arena.Play();

        // The shield object exists on each of these templates, so the test asks that it is hidden
        // and not that it is missing. The animator flag is checked as well, since it selects the
        // shielded walk.
        Assert.False(enemy.isShield);
        Assert.False(enemy.shield!.ActiveInHierarchy);
        Assert.False(enemy.animator!.GetBool("WalkShield"));
    }

    [Theory]
    [InlineData(Shielded)]
    [InlineData(Summoner)]
    public void A_shielded_enemy_survives_the_first_lethal_hit_throws_its_pieces_and_dies_on_the_second(string template)
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(template, new Vector3(0, 0, 30), shield: true);
        // A second enemy keeps set 0 from emptying when the first one dies, so the death can be
        // watched to its end with the set still in play.
        arena.Place<Enemy>(Plain, new Vector3(6, 0, 30));
        arena.Play();
        Assert.True(enemy.isShield);
        Assert.True(enemy.shield!.ActiveSelf);
        Assert.Equal("RunShield", enemy.animator!.CurrentStateName);
        // The pieces are collected before the hit because breaking the shield moves them out of
        // it. Afterwards the shield has no children and the same search would find none.
        Rigidbody[] pieces = enemy.shield.GetComponentsInChildren<Rigidbody>();
        Assert.True(pieces.Length >= 3);

        // The first lethal hit is spent on the shield: isShield is cleared and the pieces are
        // handed to the trash root, while the enemy itself stays alive and activated.
        enemy.Die(1.5f);
        Assert.False(enemy.isDead);
        Assert.False(enemy.isShield);
        Assert.Equal(0, enemy.shield.Transform.ChildCount);
        arena.PhysicsSteps(1);
        foreach (Rigidbody piece in pieces)
        {
            Assert.Same(arena.Game.Game.trash, piece.Transform.Parent);
            Assert.False(piece.IsKinematic);

            // One step of gravity on top of the throw.
            Vector3 v = piece.Velocity - (arena.World.Physics.Gravity * arena.World.Time.FixedDeltaTime);
            // With gravity's share taken off, what remains is the throw itself. It must be a real
            // push, longer than 0.1, and at most 10 on each axis; the extra 0.01 on Y leaves room
            // for rounding in the subtraction.
            Assert.True(v.Length() > 0.1f && MathF.Abs(v.X) <= 10f && MathF.Abs(v.Y) <= 10.01f && MathF.Abs(v.Z) <= 10f, $"velocity change {v}");
        }

        // The animator needs some frames to pass from RunShield to Run, so the state is not read
        // straight after the hit.
        arena.Game.Step(20);
        Assert.Equal("Run", enemy.animator.CurrentStateName);
        Assert.True(enemy.isActivated);

        // Remembering the count lets the check below skip the sounds of the breaking shield and
        // look only at those the death added.
        int sounds = arena.Game.Audio.Played.Count;
        enemy.Die(1.5f);
        Assert.True(enemy.isDead);
        Assert.False(enemy.isActivated);
        Assert.DoesNotContain(enemy, arena.Set(0));
        Assert.Contains(HapticPreset.MediumImpact, arena.Game.Haptics.Played);
        Assert.Contains(arena.Game.Audio.Played.Skip(sounds), p => p.Clip is "EnemyDeath0" or "EnemyDeath1");
        arena.Game.Step(10);
        Assert.Equal("Die", enemy.animator.CurrentStateName);

        // Ten frames and 1.6 s are longer than the 1.5 s passed to Die, so the body is gone by
        // now. The shield pieces have a longer life of their own and are checked after another 3.5
        // s.
        arena.Game.Seconds(1.6f);
        Assert.False(enemy.IsAlive);
        arena.Game.Seconds(3.5f);
        Assert.All(pieces, p => Assert.False(p.IsAlive));
    }

    /// <summary>
    /// The enum has to be public because it is a parameter type of a public test method.
    /// </summary>
    public enum Hit
    {
        Freeze,
        Poison,
        Burn,
    }

    [Theory]
    [InlineData(Hit.Freeze, false)]
    [InlineData(Hit.Poison, false)]
    [InlineData(Hit.Burn, true)]
    public void Freeze_or_poison_on_a_shielded_enemy_only_break_the_shield_while_burn_keeps_it(Hit hit, bool keepsShield)
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(Shielded, new Vector3(0, 0, 30), shield: true);
        arena.Play();
        switch (hit)
        {
            case Hit.Freeze:
                enemy.Freeze();
                break;
            case Hit.Poison:
                enemy.Poison();
                break;
            case Hit.Burn:
                enemy.Burn(0);
                break;
        }

        // Waiting four seconds lets delayed effects arrive before anything is checked, so an
        // effect that slipped past the shield would show. The enemy walks about 6 of its 30 units
        // meanwhile and stays clear of the wizard.
        arena.Game.Seconds(4f);
        Assert.Equal(keepsShield, enemy.isShield);
        Assert.False(enemy.isFrozen);
        Assert.False(enemy.isPoison);
        Assert.False(enemy.isDead);
        Assert.True(enemy.IsAlive);
        // For Burn every renderer must carry the burned material. For Freeze and Poison the
        // expected value is false, so at least one renderer must not carry it.
        Assert.Equal(hit == Hit.Burn, enemy.figure.All(r => r.SharedMaterial == enemy.burnedMaterial));
    }

    /// <summary>
    /// A body splits in two twice over: 1 + 2 + 4 = 7. Copies must already be in the set when Die
    /// returns, or the map could find it empty and move on to the next set.
    /// </summary>
    [Fact]
    public void A_splitting_enemy_becomes_seven_bodies_and_its_set_never_empties_in_between()
    {
        using var arena = new Arena();
        EnemySplit first = arena.Place<EnemySplit>(Splitting, new Vector3(0, 0, 30));
        arena.Play();

        var killed = new HashSet<Enemy>();
        var generations = new List<int>();
        while (arena.Set(0).Count > 0)
        {
            // Taking the front of the list kills generation by generation, since copies join at
            // the end. From [1] the set becomes [2, 2], then [2, 3, 3], then [3, 3, 3, 3], which
            // gives the sequence expected below.
            Enemy next = arena.Set(0)[0];
            Assert.True(next.isActivated);
            generations.Add(((EnemySplit)next).currentSplit);
            next.Die(1.5f);
            Assert.True(killed.Add(next));
            Assert.True(arena.Set(0).Count > 0 || killed.Count == 7, $"set empty after {killed.Count} kills");
            // This is read before the next frame, so it holds even after the seventh kill, when
            // the set is empty but the map has not yet reacted.
            Assert.Equal(0, arena.Map.currentSet);
            arena.Game.Step(3);
        }

        Assert.Equal(7, killed.Count);
        Assert.Equal([1, 2, 2, 3, 3, 3, 3], generations);
        // Nothing is ever removed from the hash set, so it is read here in the order of the kills,
        // and skipping one leaves out the first body. Each generation has 0.75 of the size before
        // it: 0.75, then 0.75 × 0.75 = 0.5625.
        EnemySplit[] copies = [.. killed.Skip(1).Cast<EnemySplit>()];
        Assert.Equal([0.75f, 0.75f], copies.Take(2).Select(c => c.scale));
        Assert.All(copies.Skip(2), c => Assert.Equal(0.5625f, c.scale));
        Assert.False(first.mesh!.ActiveSelf);
        Assert.True(first.fractureRoot!.ActiveInHierarchy);
        // The shattered pieces hang under the enemies root and no longer under the body, so they
        // outlast it. That is why the final check on the root's children covers both bodies and
        // pieces.
        Assert.Same(arena.Map.enemiesRoot, first.fractureRoot.Transform.Parent);

        // Bodies and shattered pieces are all gone a few seconds later.
        arena.Game.Seconds(5f);
        Assert.Empty(arena.Map.enemiesRoot!.Children);
    }

    [Fact]
    public void Poison_tints_the_pieces_a_splitting_body_keeps_hidden_with_the_rest_of_it()
    {
        using var arena = new Arena();
        EnemySplit body = arena.Place<EnemySplit>(Splitting, new Vector3(0, 0, 30));
        arena.Play();

        body.Poison();
        arena.Game.Seconds(HittableComponent.PoisonDelay + 0.1f);

        // The fracture root is inactive until the body dies, so the search must include inactive
        // objects.
        Renderer[] pieces = body.fractureRoot!.GetComponentsInChildren<Renderer>(includeInactive: true);
        // Assert.All passes on an empty list, so without this line the colour check could succeed
        // with no pieces at all.
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.Equal(HittableComponent.PoisonColor, p.SharedMaterial.Color));
    }

    [Fact]
    public void Dying_splitting_bodies_hit_again_make_no_more_copies_and_none_join_the_next_set()
    {
        using var arena = new Arena();
        arena.Place<EnemySplit>(Splitting, new Vector3(0, 0, 30));
        Enemy waiting = arena.Place<Enemy>(Plain, new Vector3(0, 0, 60), set: 1);
        arena.Play();

        // Spells keep touching a dying body until it is gone: every dying body takes another lethal hit each frame.
        var bodies = new HashSet<Enemy>(arena.Set(0));
        var dying = new List<Enemy>();
        while (arena.Set(0).Count > 0)
        {
            Enemy next = arena.Set(0)[0];
            next.Die(1.5f);
            dying.Add(next);
            for (int frame = 0; frame < 3; frame++)
            {
                foreach (Enemy body in dying.Where(b => b.IsAlive))
                {
                    body.Die(1.5f);
                }

                // Bodies are collected after the repeated hits and before the frame runs, so a
                // copy added by a second death is counted whatever the frame does with it.
                bodies.UnionWith(arena.Set(0));
                arena.Game.Step();
            }
        }

        Assert.Equal(7, bodies.Count);
        Assert.Equal(7, dying.Count);

        // The cleared set is behind; hits on what is still dying leave the next set as it was.
        foreach (Enemy body in dying.Where(b => b.IsAlive))
        {
            body.Die(1.5f);
        }

        // By now the last kill has been followed by three frames, in which the map can move on to
        // set 1. A copy made this late would join the waiting enemy there.
        Assert.Equal([waiting], arena.Set(1));
        arena.Game.Seconds(5f);
        Assert.Equal([waiting.Transform], arena.Map.enemiesRoot!.Children);
    }

    [Fact]
    public void A_shielded_splitting_enemy_only_loses_its_shield_and_splits_once_when_it_dies()
    {
        using var arena = new Arena();
        EnemySplit first = arena.Place<EnemySplit>(Splitting, new Vector3(0, 0, 30), shield: true);
        arena.Play();

        // The hit that breaks the shield must not start the split: the set, the visible mesh and
        // the hidden fracture root all stay as they were.
        first.Die(1.5f);
        Assert.False(first.isShield);
        Assert.False(first.isDead);
        Assert.Equal([first], arena.Set(0));
        Assert.True(first.mesh!.ActiveSelf);
        Assert.False(first.fractureRoot!.ActiveSelf);

        first.Die(1.5f);
        Assert.True(first.isDead);
        // The dead body has left the set and its two second-generation copies have taken its
        // place, so the count is two and not three.
        Assert.Equal(2, arena.Set(0).Count);
        Assert.All(arena.Set(0).Cast<EnemySplit>(), c => Assert.Equal(2, c.currentSplit));
        Assert.False(first.mesh.ActiveSelf);
    }

    /// <summary>
    /// Zero frames freezes the copy on the very frame it appears, at the start of its growth; three
    /// frames freezes it slightly later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Frost_on_a_copy_frozen_while_it_grows_stays_the_copys_size(int framesAfterSplit)
    {
        using var arena = new Arena();
        EnemySplit first = arena.Place<EnemySplit>(Splitting, new Vector3(0, 0, 30));
        arena.Play();
        first.Die(1.5f);
        EnemySplit copy = arena.Set(0).OfType<EnemySplit>().First(e => e != first);
        arena.Game.Step(framesAfterSplit);
        Assert.True(copy.Transform.LossyScale.X < 0.75f, "still growing");

        copy.Freeze();
        Transform frost = copy.Transform.Find("Frozen")!;
        // The checks fall at 0, a half and one whole SplitDuration, so frost and body are compared
        // at the start, in the middle and at the end of the growth.
        for (int check = 0; check < 3; check++)
        {
            Vector3 body = copy.Transform.LossyScale;
            Vector3 size = frost.LossyScale;
            // A frost size worked out by dividing by a scale of zero would be infinite or NaN, so
            // this is tested before the sizes are compared.
            Assert.True(float.IsFinite(size.X) && float.IsFinite(frost.Position.Y), $"frost {size} at {frost.Position}");
            Assert.Equal(body.X, size.X, 4);
            Assert.Equal(body.Y, size.Y, 4);
            Assert.InRange(frost.Position.Y - copy.Transform.Position.Y, 0f, body.Y + 1e-4f);
            arena.Game.Seconds(EnemySplit.SplitDuration / 2f);
        }

        // One and a half durations have passed since the freeze, so the growth is over even for a
        // copy frozen at once, and the frost must have the full size of a second-generation body.
        Assert.Equal(0.75f, frost.LossyScale.X, 3);
    }

    [Fact]
    public void A_cavalry_mount_runs_dies_and_freezes_with_its_rider_and_every_part_shows_the_look()
    {
        using var arena = new Arena();
        EnemyCavalry rider = arena.Place<EnemyCavalry>(Cavalry, new Vector3(0, 0, 40));
        arena.Play();
        arena.Game.Step(5);
        Assert.Equal("Run", rider.mountAnimator!.CurrentStateName);

        rider.Freeze();
        Assert.Equal(0f, rider.mountAnimator.Speed);
        Assert.All(rider.figure, r => Assert.Same(rider.frozenMaterial, r.SharedMaterial));
        // The look is applied through the figure list, so the mount's renderers must be in it.
        // Otherwise the check above would pass while the mount kept its normal material.
        Assert.Contains(rider.figure, r => r.Transform.IsChildOf(rider.mountAnimator.Transform));

        rider.Die(1.5f);
        // Freezing stopped the mount's animator at speed 0, where it would not advance into
        // another state. The test sets it running again so that the change to Die can be seen.
        rider.mountAnimator.Speed = 1f;
        arena.Game.Step(5);
        Assert.Equal("Die", rider.mountAnimator.CurrentStateName);
    }
    [Fact]
    public void An_attack_during_a_cast_cancels_it_so_that_no_spell_lands_on_the_lost_level()
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(Plain, new Vector3(0, 0, 3));
        arena.Play();
        while (enemy.isActivated)
        {
            arena.Game.Step();
        }

        // The cast begins once the second icon has landed, 1.1 s after the touch: the strike falls inside it.
        Player wizard = MVBehaviour.PLAYER!;
        // The flight time cancels out over the two waits: 0.6 - flight before the presses and
        // flight + 0.3 after them. The buffered spell is thus checked about 0.9 s after the touch,
        // apart from any time the presses take, and ahead of the strike.
        arena.Game.Seconds(0.6f - Player.ICON_FLIGHT);
        arena.Game.Press("Fire");
        arena.Game.Press("Earth");
        arena.Game.Seconds(Player.ICON_FLIGHT + 0.3f);
        Assert.True(wizard.spellBuffered);
        Assert.Single(InTrash(arena, "Preview"));

        // The strike is timed from the touch, which already lies behind, so a whole AttackDelay
        // from here is sure to pass it.
        arena.Game.Seconds(Enemy.AttackDelay);

        Assert.Equal(Game.States.Lose, arena.Game.Game.state);
        Assert.False(wizard.spellBuffered);
        // This is the time a cast needs before its spell appears. Only after it does an empty
        // trash root show that the spell was cancelled and not just still to come.
        arena.Game.Seconds(Player.SPAWN_DELAY);
        Assert.Empty(InTrash(arena, "Spell_Meteor"));
        Assert.Empty(InTrash(arena, "Preview"));
        Assert.Null(wizard.previewToSpawn);
    }

    [Fact]
    public void A_dying_enemy_still_takes_spells_until_it_is_gone_but_its_death_is_over()
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(Plain, new Vector3(0, 0, 30));
        arena.Play();
        // The two-second delay leaves a dead body in the scene long enough for a spell created
        // afterwards to touch it.
        enemy.Die(2f);
        RecordingSpell spell = SpellContractTests.SpellAt(arena.Game, enemy.Transform.Position);
        arena.PhysicsSteps(3);

        // The body lies there for its death's delay and spells still touch it; their reactions see it dead.
        Assert.Contains(enemy, spell.hitComponentsOnUpdate);
        Assert.Contains(enemy, spell.hitComponentsOnDie);
        Assert.NotEmpty(spell.updates);
        Assert.All(spell.updates, hc => Assert.True(hc.isDead));

        // A second death runs no death reaction and does not hurry the destruction.
        enemy.Die(0f);
        arena.Game.Step();
        // The spell registered its death reaction on a body that was already dead, so the second
        // Die had an entry to run and must not have run it.
        Assert.Empty(spell.deaths);
        Assert.True(enemy.IsAlive);
        arena.Game.Seconds(2f);
        Assert.False(enemy.IsAlive);

        // The spell outlives the body it still lists, and goes cleanly.
        arena.World.Destroy(spell.SceneObject);
        arena.Game.Step();
        // Destroying the spell makes it unregister from the hittables it lists, one of which no
        // longer exists. That must not log an error.
        Assert.DoesNotContain(arena.Game.Log.Entries, e => e.Level == Elemancer.Engine.Logging.LogLevel.Error);
    }

    /// <summary>The live objects under the trash root whose names contain <paramref name="name"/>.</summary>
    static IEnumerable<SceneObject> InTrash(Arena arena, string name) =>
        arena.Game.Game.trash!.Children.Select(c => c.SceneObject).Where(o => o.Name.Contains(name, StringComparison.Ordinal) && !o.IsDestroyed);
}
