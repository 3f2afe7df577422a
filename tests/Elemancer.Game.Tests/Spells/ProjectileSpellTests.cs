/*
 * Casts single spells from their templates in a running arena and checks when they act, where they
 * go, whom they kill and what they leave behind. A test makes an Arena, places enemies, calls
 * Play, then mostly goes through Cast, which spawns a template straight from the wizard; one test
 * presses the element buttons instead. Time moves only when frames or physics steps are run, so
 * the helpers Seconds, Until and StepUntil set the moment at which a check is made. The wizard and
 * the aim point are read from static game state, so an Arena must exist before either is used.
 */
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Allies;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.Spells;

/// <summary>The beams, the blades, the boulder, the volley, the spikes and the golem, cast from the real templates at real enemies.</summary>
public sealed class ProjectileSpellTests
{
    const string Plain = "Enemies/Enemy";
    const string Shielded = "Enemies/EnemyShield";

    /// <summary>
    /// Looked up on each use, so it is the player of the arena at hand and not one kept from an
    /// earlier test.
    /// </summary>
    static Player Wizard => MVBehaviour.PLAYER!;

    /// <summary>
    /// A live reading: it moves as the wizard turns, so a test that needs the aim of a certain
    /// moment has to store it.
    /// </summary>
    static Vector3 Aim => Wizard.targeter!.ContainerWorldSpace!.Transform.Position;

    /// <summary>Places the spell of <paramref name="power"/> as its action does, on the ground below <paramref name="at"/> (the wizard by default).</summary>
    static T Cast<T>(Arena arena, string power, Vector3? at = null)
        where T : Spell
    {
        // An unknown name stops the test here with the name in the message, before a null could
        // reach SpawnEffect.
        Template template = MVBehaviour.RESOURCESMANAGER!.GetPower(power) ?? throw new InvalidOperationException("no power " + power);
        Wizard.SpawnEffect(template, at ?? Wizard.Transform.Position);
        // One frame passes before the spell is looked up, so a time read just after Cast lies a
        // frame later than the spawn. The tests allow for this with small tolerances.
        arena.Game.Step();
        // The trash holder also has children that are no spells, such as puffs. Only those with a
        // T count, and the last of them is taken as the newest. T may be a base class such as
        // Spell or SpellBeam, and Last throws when nothing landed.
        return arena.Game.Game.trash!.Children.Select(c => c.GetComponent<T>()).OfType<T>().Last();
    }

    /// <summary>
    /// The frame count is rounded up, so the time asked for has run out when this returns, with
    /// less than a frame to spare.
    /// </summary>
    static void Seconds(Arena arena, float seconds) => arena.Game.Step((int)MathF.Ceiling(seconds / GameFixture.FrameTime));

    /// <summary>
    /// Waits for a moment on the world's clock, not for a span. Waits counted from one stored cast
    /// time therefore don't add up their frame rounding as repeated calls of Seconds would, and a
    /// moment already past takes no frame.
    /// </summary>
    static void Until(Arena arena, double time)
    {
        while (arena.World.Time.Time < time)
        {
            arena.Game.Step();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; fails when it never does.</summary>
    static void StepUntil(Arena arena, Func<bool> done, float seconds, string what)
    {
        // The deadline is fixed on entry. The condition is tested before the clock, so one that
        // already holds costs no frame and one met by the last step still passes.
        double end = arena.World.Time.Time + seconds;
        while (!done())
        {
            Assert.True(arena.World.Time.Time < end, "never: " + what);
            arena.Game.Step();
        }
    }

    /// <summary>Turns the wizard by dragging <paramref name="dx"/> window pixels to the right on the open ground.</summary>
    static void Turn(Arena arena, float dx, int steps) =>
        arena.Game.Drag(arena.World.Input.ScreenSize * new Vector2(0.5f, 0.45f), new Vector2(dx, 0f), steps);

    /// <summary>
    /// Keeps X and Z and puts the point on the floor under the wizard, whatever height it had. The
    /// difference of two such points is therefore level, which the last test uses for the offset of
    /// the aim.
    /// </summary>
    static Vector3 Ground(Vector3 p) => p with { Y = Wizard.Transform.Position.Y - Player.GROUND_BELOW };

    /// <summary>
    /// The one test that takes the player's way, button to spell, so it also covers the wait
    /// between the second press and the landing. The enemy stands nine units straight ahead, in the
    /// line of all three spells.
    /// </summary>
    [Theory]
    [InlineData("Fire", typeof(SpellFireLaser))]
    [InlineData("Lightning", typeof(SpellElecLaser))]
    [InlineData("Earth", typeof(SpellRock))]
    public void Pressing_an_element_twice_lands_its_spell_at_the_wizard_after_the_cast(string element, Type kind)
    {
        using var arena = new Arena();
        Enemy ahead = arena.Place<Enemy>(Plain, Ground(Wizard.Transform.Position + new Vector3(0, 0, 9)), speed: 0f);
        arena.Play();
        arena.Game.Press(element);
        arena.Game.Press(element);
        // The limit is the icon's flight plus the spawn delay, with 0.3 seconds to spare. The kind
        // comes as a Type at run time, so the search goes over all spells and filters by it.
        StepUntil(arena, () => arena.World.Scene.FindObjectsOfType<Spell>().Any(kind.IsInstanceOfType), Player.ICON_FLIGHT + Player.SPAWN_DELAY + 0.3f, "the spell lands");

        Spell spell = arena.World.Scene.FindObjectsOfType<Spell>().First(kind.IsInstanceOfType);
        Assert.Equal(Ground(Wizard.Transform.Position), spell.Transform.Position);
        StepUntil(arena, () => ahead.isDead, 2f, "the spell kills the enemy ahead");
    }

    [Fact]
    public void A_rock_rolls_away_kills_its_first_victim_and_bursts_into_flying_pieces()
    {
        using var arena = new Arena();
        Enemy victim = arena.Place<Enemy>(Plain, Wizard.Transform.Position + new Vector3(0, -1.75f, 9), speed: 0f);
        arena.Play();
        SpellRock rock = Cast<SpellRock>(arena, "Rock");
        // Copied into an array before the burst, so the later checks look at the same bodies
        // whatever happens to the rock's children.
        Rigidbody[] pieces = [.. rock.Transform.Children.Select(c => c.GetComponent<Rigidbody>()).OfType<Rigidbody>()];
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.IsKinematic));

        arena.PhysicsSteps(10);
        // The wizard faces along positive Z at the start, so a positive Z velocity leads away from
        // him.
        Assert.True(rock.GetComponent<Rigidbody>()!.Velocity.Z > 3f, "rolls away from the wizard");
        Assert.False(rock.shattered);

        StepUntil(arena, () => victim.isDead, 3f, "the rock reaches its victim");
        Assert.True(rock.shattered);
        // Taken in the very frame of the burst, before another step moves anything: 1.1 units
        // above the rock's origin, in the rock's own space. The outward directions below are
        // measured from here.
        Vector3 centre = rock.Transform.TransformPoint(new Vector3(0, 1.1f, 0));
        arena.PhysicsSteps(1);
        Assert.Null(rock.GetComponent<Collider>());
        // Either form of absence will do: the field cleared, or still holding a trigger that has
        // been destroyed.
        Assert.True(rock.trigger is null || rock.trigger.IsDestroyed);
        Assert.All(pieces, p => Assert.False(p.IsKinematic));

        // Those flung into the ground bounce at once; the others fly off at 15 units a second.
        Assert.All(pieces.Where(p => p.Transform.Position.Y > centre.Y - 0.3f), p =>
        {
            // The dot product is the part of the velocity that points away from the centre. A
            // piece at 15 units a second flying 30 degrees off that line gives 13.0 and passes; at
            // 45 degrees it gives 10.6 and fails.
            Vector3 outward = Vector3.Normalize(p.Transform.Position - centre);
            Assert.True(Vector3.Dot(p.Velocity, outward) is > 12f and < 18f, $"{p.Name} at {p.Transform.Position - centre} moves {p.Velocity}");
        });

        // Three seconds after placement the pieces shrink for a second, then the spell is gone.
        Seconds(arena, 3.1f);
        Assert.True(rock.IsDestroyed);
        // A victim already removed counts as clear; one that still exists must hold no update
        // effect now that the rock is gone.
        Assert.Equal(0, victim.IsAlive ? victim._spellEffect.Count : 0);
    }

    [Theory]
    [InlineData("FireLaser", typeof(SpellFireLaser))]
    [InlineData("ElectricLaser", typeof(SpellElecLaser))]
    public void A_beam_turns_with_the_wizard_and_kills_the_still_enemy_it_sweeps_over(string power, Type kind)
    {
        using var arena = new Arena();
        Vector3 wizard = Wizard.Transform.Position;

        // Thirty degrees to the right of the wizard's facing, ten units away.
        Vector3 side = Ground(wizard + (10f * new Vector3(MathF.Sin(30f * Mathx.Deg2Rad), 0, MathF.Cos(30f * Mathx.Deg2Rad))));
        // The offset comes to 5 units right and 8.66 ahead. That is clear of the beam at first,
        // and within the sweep made below.
        Enemy target = arena.Place<Enemy>(Plain, side, speed: 0f);
        Enemy ahead = arena.Place<Enemy>(Plain, Ground(wizard + new Vector3(0, 0, 12)), speed: 0f);
        arena.Play();
        // Cast by the shared base class so that one body serves both beams; the exact type is
        // checked on the next line.
        SpellBeam beam = Cast<SpellBeam>(arena, power);
        Assert.IsType(kind, beam);

        arena.PhysicsSteps(3);
        // The enemy ahead shows that the beam already kills, and the one at the side that it does
        // not reach 30 degrees off its line. Without the second check, the kill after the sweep
        // would prove nothing.
        Assert.True(ahead.isDead);
        Assert.False(target.isDead);

        // Sweep right over the side enemy with the mouse.
        float before = Wizard.Transform.EulerAngles.Y;
        Turn(arena, 240f, 12);
        arena.PhysicsSteps(2);
        // DeltaAngle gives the signed difference the short way round, so crossing 360 does no
        // harm: from 350 to 30 is 40. More than 35 degrees is asked for because the target stands
        // at 30.
        float turned = Mathx.DeltaAngle(before, Wizard.Transform.EulerAngles.Y);
        Assert.True(turned > 35f, $"turned {turned}");
        // The beam has to follow the wizard's heading to within a rounded tenth of a degree, and
        // to stay level while doing so.
        Assert.Equal(Wizard.Transform.EulerAngles.Y, beam.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, beam.Transform.EulerAngles.X, 1);
        Assert.True(target.isDead);

        // Waits a whole lifetime from here although part of it is already spent, so the beam is
        // overdue when it is checked.
        Seconds(arena, beam.lifeTime);
        Assert.True(beam.IsDestroyed);
    }

    [Fact]
    public void The_poison_spikes_rise_one_a_second_each_where_the_aim_point_is_at_its_moment()
    {
        using var arena = new Arena();

        // An enemy far behind keeps the set going, or the map would clear the spells two seconds in.
        arena.Place<Enemy>(Plain, Ground(Wizard.Transform.Position + new Vector3(-30, 0, -30)), speed: 0f);
        arena.Play();
        SpellPoisonSpikes spell = Cast<SpellPoisonSpikes>(arena, "PoisonSpikes");
        // The zero point for all five spikes. Each is timed from here and not from the one before,
        // so a slow drift in the interval would show.
        double cast = arena.World.Time.Time;
        var aims = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            // Spike i comes at i seconds (to the frame), five units below where the aim is then.
            StepUntil(arena, () => spell.Transform.ChildCount >= i + 1, 1.5f, "spike " + i);

            Assert.Equal(cast + i, arena.World.Time.Time, 0.05);
            // Spikes are appended as they rise, so child i is spike i.
            Transform spike = spell.Transform.GetChild(i);
            aims.Add(Aim);
            // The spike starts its rise below the aim point; half a unit is allowed for what it
            // has climbed by the frame in which it is seen.
            Assert.Equal(Aim.Y - spell.rise, spike.Position.Y, 0.5);
            // By 0.45 seconds into its second the spike must stand exactly at the aim. The turn
            // comes only after this check, so the aim has not moved since the spike appeared.
            Until(arena, cast + i + 0.45);
            Assert.Equal(Aim, spike.Position);

            // Aim elsewhere before the next one.
            Turn(arena, 70f, 4);
        }

        Until(arena, cast + 6);
        // A sixth spike would have come at five seconds, so six seconds are enough to show that
        // there are only five.
        Assert.Equal(5, spell.Transform.ChildCount);
        // Compares with the aims stored at each spike's own moment: a risen spike stays put while
        // the wizard turns on.
        Assert.Equal(aims, spell.Transform.Children.Select(c => c.Position));
        // Guards the test itself. If the turns had not moved the aim, the comparison above would
        // also hold for spikes that all rise in one place.
        Assert.True(Vector3.Distance(aims[0], aims[4]) > 2f, "the aim moved");
    }

    [Fact]
    public void A_risen_spike_kills_and_freezes_the_enemy_standing_on_it()
    {
        using var arena = new Arena();
        // The wizard does not turn in this test, so the aim read before Play is still the place
        // where the first spike comes up.
        Enemy enemy = arena.Place<Enemy>(Plain, Ground(Aim), speed: 0f);
        arena.Play();
        Cast<SpellPoisonSpikes>(arena, "PoisonSpikes");
        Seconds(arena, 0.4f);

        Assert.True(enemy.isDead);
        Assert.True(enemy.isFrozen);
        // Beyond being dead and frozen, the enemy must have stopped acting and its body must be
        // left to the physics.
        Assert.False(enemy.isActivated);
        Assert.False(enemy.rb!.IsKinematic);
    }

    [Fact]
    public void The_golem_rises_walks_to_the_first_enemy_strikes_it_down_and_goes()
    {
        using var arena = new Arena();
        Vector3 at = Ground(Wizard.Transform.Position + new Vector3(0, 0, 6));
        // From the golem this is 3 units aside and 8 ahead, 8.54 in all: outside its striking
        // range, so it has to walk, and off its axis, so it has to turn.
        Enemy enemy = arena.Place<Enemy>(Plain, at + new Vector3(3, 0, 8), speed: 0f);
        arena.Play();
        SpellGolem spell = Cast<SpellGolem>(arena, "Golem", at);
        GolemBehaviour golem = spell.GetComponentInChildren<GolemBehaviour>()!;
        Assert.InRange(golem.Transform.Position.X, at.X - 0.5f, at.X + 0.5f);
        Assert.InRange(golem.Transform.Position.Z, at.Z - 0.5f, at.Z + 0.5f);
        // Checked one frame after the cast, when the golem has hardly begun to grow; full size is
        // checked once it has chosen.
        Assert.True(golem.Transform.LocalScale.X < 0.1f);
        Assert.Contains(arena.Game.Game.trash!.Children, c => c.Name.StartsWith("GolemPuff", StringComparison.Ordinal));

        // It chooses the enemy as soon as its growing reach touches it.
        StepUntil(arena, () => golem.target is not null, 1f, "the golem chooses");

        Assert.Same(enemy, golem.target);
        // Between choosing and setting off the golem must not move at all, so its place is stored
        // and compared exactly 0.9 seconds later.
        Vector3 start = golem.Transform.Position;
        Seconds(arena, 0.9f);
        Assert.Equal(start, golem.Transform.Position);
        Assert.Equal(1f, golem.Transform.LocalScale.X, 1);

        // It sets off a second after choosing, at ten units a second, and stops six units short.
        Seconds(arena, 0.2f);
        Assert.True(golem.moving);
        Assert.Equal("Walk", golem.GetComponent<Elemancer.Engine.Animation.Animator>()!.CurrentStateName);
        // Only about 2.5 of the 8.54 units have to be walked, a quarter of a second at ten units a
        // second, so the limit of two seconds is generous.
        StepUntil(arena, () => Vector3.Distance(golem.Transform.Position, enemy.Transform.Position) <= GolemBehaviour.STRIKE_RANGE, 2f, "the golem reaches its victim");

        arena.PhysicsSteps(1);
        double reached = arena.World.Time.Time;
        Vector3 facing = golem.Transform.Forward;
        // Height is dropped before comparing, since only the heading matters. A dot product above
        // 0.98 means within about 11 degrees.
        Vector3 toEnemy = Vector3.Normalize((enemy.Transform.Position - golem.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(facing, toEnemy) > 0.98f, "faces its victim");
        Assert.True(golem.isAttacking);
        Assert.Equal(start.Y, golem.Transform.Position.Y, 3);

        // The blow is caught between two checks: no death 0.1 seconds before it is due, death 0.1
        // seconds after.
        Seconds(arena, GolemBehaviour.BLOW_DELAY - 0.1f);
        Assert.False(enemy.isDead);
        Seconds(arena, 0.2f);
        Assert.True(enemy.isDead);
        Assert.False(enemy.rb!.IsKinematic);
        Assert.Contains(arena.Game.Game.trash!.Children, c => c.Name.StartsWith("GolemPuff", StringComparison.Ordinal));

        while (arena.World.Time.Time < reached + GolemBehaviour.LIFE_IN_RANGE + 0.1)
        {
            arena.Game.Step();
        }

        // The golem leaves once its time in range is up, but the spell object that carried it
        // stays.
        Assert.False(golem.IsAlive);
        Assert.True(spell.IsAlive);
    }

    [Fact]
    public void A_golem_whose_victim_is_gone_before_the_blow_stands_then_takes_the_next_enemy_that_comes_near()
    {
        using var arena = new Arena();
        Vector3 at = Ground(Wizard.Transform.Position + new Vector3(0, 0, 6));
        Enemy first = arena.Place<Enemy>(Plain, at + new Vector3(0, 0, 8.5f), speed: 0f);
        // Keeps the set going once the first enemy is gone. At 42 units from the wizard it is too
        // far off to be chosen in the meantime.
        arena.Place<Enemy>(Plain, Ground(Wizard.Transform.Position + new Vector3(-30, 0, -30)), speed: 0f);
        arena.Play();
        GolemBehaviour golem = Cast<SpellGolem>(arena, "Golem", at).GetComponentInChildren<GolemBehaviour>()!;
        StepUntil(arena, () => golem.moving, 2.5f, "the golem sets off");

        // The victim is destroyed outright, not killed, so the golem is left with a target that no
        // longer exists.
        arena.World.Destroy(first.SceneObject);
        arena.PhysicsSteps(3);
        Vector3 stood = golem.Transform.Position;
        Seconds(arena, 0.5f);
        Assert.False(golem.hasTarget);
        Assert.Equal(stood, golem.Transform.Position);
        Assert.False(golem.isAttacking);

        // A woken enemy steps into its reach.
        Enemy second = arena.Place<Enemy>(Plain, stood + new Vector3(-4, 0, 15), speed: 0f);
        second.Activate();
        // The enemy is woken at 15.5 units and then moved to 4 aside and 5 ahead, 6.4 units away.
        // That is just beyond the striking range, so the golem has to choose and walk again before
        // it can strike.
        second.Transform.Position = stood + new Vector3(-4, 0, 5);
        StepUntil(arena, () => second.isDead, 4f, "the golem strikes the second enemy");
        Assert.DoesNotContain(arena.Game.Log.Entries, e => e.Level >= Elemancer.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void The_volley_throws_ten_balls_over_135_seconds_each_along_the_facing_of_its_moment()
    {
        using var arena = new Arena();
        arena.Place<Enemy>(Plain, Ground(Wizard.Transform.Position + new Vector3(-30, 0, -30)), speed: 0f);
        arena.Play();
        SpellPoisonBall volley = Cast<SpellPoisonBall>(arena, "PoisonBall");
        double cast = arena.World.Time.Time;
        // The first ball is already out when the clock is read, which is why ten balls span nine
        // intervals in the check further down.
        Assert.Equal(1, volley.Transform.ChildCount);
        Vector3 start = volley.Transform.GetChild(0).Position - Wizard.Transform.Position;
        Assert.InRange(Vector3.Dot(start, Wizard.Transform.Forward), 0.3f, 1.5f); // leaves in front of the wizard, not from the camera's side
        Assert.InRange(start.Y, 1.8f, 2.6f);

        // Turn right after the fifth ball: the rest fly off to the right.
        StepUntil(arena, () => volley.Transform.ChildCount == 5, 1f, "five balls");
        Turn(arena, 200f, 2);
        StepUntil(arena, () => volley.ballsLeft == 0, 1.5f, "ten balls");
        Assert.Equal(9 * volley.spawnInterval, arena.World.Time.Time - cast, 0.1);
        Assert.Equal(10, volley.Transform.ChildCount);
        arena.PhysicsSteps(2);

        Rigidbody[] balls = [.. volley.Transform.Children.Select(c => c.GetComponent<Rigidbody>()!)];
        // The fifth ball is just out when the turn begins and the sixth may leave during it, so
        // both are passed over. The first four must fly straight ahead, the last four clearly to
        // the right.
        Assert.All(balls.Take(4), b => Assert.True(MathF.Abs(b.Velocity.X) < 0.5f && b.Velocity.Z > 10f, $"{b.Velocity}"));
        Assert.All(balls.Skip(6), b => Assert.True(b.Velocity.X > 3f, $"{b.Velocity}"));
    }

    [Fact]
    public void Air_blades_leave_every_half_second_from_half_a_second_on_and_fling_back_what_they_cross()
    {
        using var arena = new Arena();
        Enemy enemy = arena.Place<Enemy>(Plain, Ground(Wizard.Transform.Position + new Vector3(0, 0, 10)), speed: 0f);
        arena.Place<Enemy>(Plain, Ground(Wizard.Transform.Position + new Vector3(-30, 0, -30)), speed: 0f);
        arena.Play();
        SpellAirSlash spell = Cast<SpellAirSlash>(arena, "AirSlash");
        double cast = arena.World.Time.Time;
        Assert.DoesNotContain(spell.Transform.Children, c => c.Name.StartsWith("AirSlashBlade", StringComparison.Ordinal));

        StepUntil(arena, () => spell.Transform.Children.Any(c => c.Name.StartsWith("AirSlashBlade", StringComparison.Ordinal)), 0.7f, "a first blade");
        // Together with the check that no blade exists at the cast, this pins the first one to
        // half a second, give or take 0.06.
        Assert.Equal(0.5, arena.World.Time.Time - cast, 0.06);
        // The wait ended in the frame the blade appeared, so it is the newest child.
        Transform blade = spell.Transform.Children[^1];
        Assert.Equal(Wizard.Transform.EulerAngles.Y, blade.EulerAngles.Y, 1);
        // Euler angles are read here as 0 to 360, so a roll to the other side has to be folded
        // back: 350 becomes -10, while 20 stays 20.
        float roll = blade.EulerAngles.Z > 180f ? blade.EulerAngles.Z - 360f : blade.EulerAngles.Z;
        Assert.InRange(roll, -20.01f, 20.01f);

        StepUntil(arena, () => enemy.isDead, 1f, "the blade reaches the enemy");
        Assert.False(enemy.rb!.IsKinematic);
        arena.PhysicsSteps(3);
        // The enemy stood ahead on positive Z, so back means a positive Z velocity, away from the
        // wizard.
        Assert.True(enemy.rb.Velocity.Y > 0f && enemy.rb.Velocity.Z > 0f, $"flung back and up: {enemy.rb.Velocity}");

        Until(arena, cast + 4.1);
        Assert.True(spell.IsDestroyed);
    }

    [Theory]
    [InlineData("FireLaser", false)]
    [InlineData("ElectricLaser", false)]
    [InlineData("AirSlash", false)]
    [InlineData("Rock", false)]
    [InlineData("PoisonBall", false)]
    [InlineData("PoisonSpikes", false)]
    [InlineData("Golem", false)]
    [InlineData("FireLaser", true)]
    [InlineData("Rock", true)]
    [InlineData("PoisonSpikes", true)]
    [InlineData("Golem", true)]
    public void A_spell_destroyed_amid_shielded_enemies_or_with_its_level_leaves_no_callback_and_nothing_behind(string power, bool leaveLevel)
    {
        using var arena = new Arena();
        Vector3 wizard = Wizard.Transform.Position;
        // Three enemies stand near the line ahead at 6, 9 and 12 units and one at the aim point,
        // so that spells which travel and spells which strike at the aim both have somebody to
        // touch.
        Enemy[] enemies = [.. new[] { new Vector3(0, 0, 6), new Vector3(0.8f, 0, 9), Ground(Aim) - Ground(wizard), new Vector3(2, 0, 12) }
            .Select(d => arena.Place<Enemy>(Shielded, Ground(wizard + d) with { Y = Ground(wizard).Y }, shield: true, speed: 0f))];
        arena.Play();
        Spell spell = Cast<Spell>(arena, power, power == "Golem" ? Aim : null);
        // Leaves the spell time to reach the enemies and hook its effects to them before it is cut
        // short.
        Seconds(arena, 1.6f);

        if (leaveLevel)
        {
            // Going home takes the whole level down and the spell with it; the other branch
            // removes the spell alone and leaves the enemies standing.
            arena.Game.Game.state = Game.States.Home;
        }
        else
        {
            arena.World.Destroy(spell.SceneObject);
        }

        arena.Game.Step(2);
        Assert.True(spell.IsDestroyed);
        foreach (Enemy enemy in enemies.Where(e => e.IsAlive))
        {
            // Counts only this spell's own delegates, in both lists, on the enemies that are still
            // there.
            Assert.Equal(0, enemy._spellEffect.CountOf(spell.spellEffectOnUpdate));
            Assert.Equal(0, enemy._spellEffectOnDie.CountOf(spell.spellEffectOnDie));
        }

        // Two more seconds give anything still scheduled by the dead spell a chance to run, so
        // that its error would be in the log.
        Seconds(arena, 2f);
        Assert.DoesNotContain(arena.Game.Log.Entries, e => e.Level >= Elemancer.Engine.Logging.LogLevel.Error);
        if (leaveLevel)
        {
            Assert.Empty(arena.World.Scene.FindObjectsOfType<Spell>());
            Assert.Empty(arena.World.Scene.FindObjectsOfType<GolemBehaviour>());
            Assert.DoesNotContain(arena.Game.Game.trash!.Children, c => c.Name.StartsWith("GolemPuff", StringComparison.Ordinal));
        }
    }
}
