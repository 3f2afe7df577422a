/*
 * Plays the wizard's companions, which are the bear, turkey, dog and monkey gang, against enemies
 * placed at measured distances. Each test creates an Arena first, because the helpers for the
 * wizard's feet and directions read the static player. It then places enemies, starts play,
 * creates companions directly or through bonuses, and lets game time run before checking targets,
 * deaths and leftovers. Waits are built on the companions' own delay constants where a search or a
 * return is being timed.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Allies;
using Elemancer.Game.Bonus;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.BonusPlay;

public sealed class CompanionTests
{
    const string Plain = "Enemies/Enemy";

    static Player Wizard => MVBehaviour.PLAYER!;

    /// <summary>
    /// The wizard's pivot stands GROUND_BELOW above the ground, so positions on the ground are
    /// measured from here.
    /// </summary>
    static Vector3 Feet => Wizard.Transform.Position - (Player.GROUND_BELOW * Vector3.UnitY);

    static Vector3 Right => Vector3.Transform(Vector3.UnitX, SpecialSkills.Yaw());

    static Vector3 Ahead => Vector3.Transform(Vector3.UnitZ, SpecialSkills.Yaw());

    /// <summary>
    /// The expected starting spot: 3 units to the side and 2 ahead, with side 1 for the right and
    /// -1 for the left. It is worked out anew on each read, so it follows the wizard if it moves or
    /// turns.
    /// </summary>
    static Vector3 Beside(float side) => Feet + (Right * 3f * side) + (Ahead * 2f);

    [Fact]
    public void Animals_start_beside_the_wizard_and_hunt_the_nearest_or_for_the_dog_the_farthest()
    {
        using var arena = new Arena(sets: 1);
        Enemy near = arena.Place<Enemy>(Plain, Feet + (Ahead * 12f), speed: 0f);
        Enemy far = arena.Place<Enemy>(Plain, Feet + (Ahead * 30f), speed: 0f);
        arena.Play();
        // The bear and turkey should start on the right and the dog on the left. No frame runs
        // between creation and the position checks, so they see the starting spots before any
        // movement.
        AnimalBehaviour bear = Wizard.CreateBear()!;
        AnimalBehaviour turkey = Wizard.CreateTurkey()!;
        AnimalBehaviour dog = Wizard.CreateDog()!;

        Assert.True(Vector3.Distance(Beside(1f), bear.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(Beside(1f), turkey.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(Beside(-1f), dog.Transform.Position) < 0.01f);
        Assert.Equal((true, true, false), (bear.closest, turkey.closest, dog.closest));

        // A target is taken after SEARCH_DELAY, and the extra 0.05 s carries the clock just past
        // it. The enemies stand 12 and 30 units ahead, so nearest and farthest cannot be confused.
        arena.Game.Seconds(AnimalBehaviour.SEARCH_DELAY + 0.05f);
        Assert.Same(near, bear.target);
        Assert.Same(far, dog.target);

        arena.Game.Seconds(3f);
        Assert.True(near.isDead);
        Assert.True(far.isDead);
        Assert.True(near.isFrozen);
    }

    /// <summary>
    /// Two equal waits cover two attempts, each a search followed by 1.2 s to reach and strike. The
    /// first must leave the enemy alive, unfrozen and without its shield, and the second must kill
    /// that same enemy.
    /// </summary>
    [Fact]
    public void An_animal_striking_a_shielded_enemy_only_breaks_the_shield_and_tries_again()
    {
        using var arena = new Arena(sets: 1);
        Enemy enemy = arena.Place<Enemy>(Plain, Feet + (Ahead * 10f), shield: true, speed: 0f);
        arena.Play();
        AnimalBehaviour bear = Wizard.CreateBear()!;
        arena.Game.Seconds(AnimalBehaviour.SEARCH_DELAY + 1.2f);

        Assert.False(enemy.isDead);
        Assert.False(enemy.isShield);
        Assert.False(enemy.isFrozen);

        arena.Game.Seconds(AnimalBehaviour.SEARCH_DELAY + 1.2f);
        Assert.True(enemy.isDead);
        Assert.Same(enemy, bear.target);
    }

    [Fact]
    public void Companion_bonuses_become_companions_when_play_starts()
    {
        using var arena = new Arena(sets: 1);
        arena.Place<Enemy>(Plain, Feet + (Ahead * 60f), speed: 0f);
        // The bonuses must be set before play starts, because the start of play is what turns them
        // into companions.
        foreach (BonusManager.Bonus bonus in new[] { BonusManager.Bonus.Dog, BonusManager.Bonus.TNTurkey, BonusManager.Bonus.MonkeyGang })
        {
            arena.Game.Game.bonusManager!.SetBonus(bonus);
        }

        arena.Play();

        AnimalBehaviour[] animals = [.. arena.World.Scene.FindObjectsOfType<AnimalBehaviour>()];
        // Sorting by the enum value keeps the check independent of the order in which the scene
        // lists the animals.
        Assert.Equal([Animals.Dog, Animals.Turkey], animals.Select(a => a.animal).Order());
        // A single MonkeyGang bonus brings three monkeys.
        Assert.Equal(3, arena.World.Scene.FindObjectsOfType<MonkeyBehaviour>().Count);
        Assert.All(animals, a => Assert.Same(arena.Game.Game.trash, a.Transform.Parent));
    }

    [Fact]
    public void After_a_checkpoint_every_animal_waits_and_leaps_back_to_the_wizards_left()
    {
        using var arena = new Arena(sets: 2);
        Enemy first = arena.Place<Enemy>(Plain, Feet + (Ahead * 40f), set: 0, speed: 0f);
        arena.Place<Enemy>(Plain, Feet + (Ahead * 80f), set: 1, speed: 0f);
        // The next checkpoint is where the wizard stands, so that the side it leaps to stays put.
        arena.Map.checkpoints = [arena.Map.checkpoints[0], arena.Map.checkpoints[0]];
        arena.Play();
        AnimalBehaviour bear = Wizard.CreateBear()!;
        first.isActivated = false;
        // Emptying the first set makes the map move on to set 1 in the next step. The enemy object
        // itself outlives that, so it is destroyed separately below.
        arena.Map.enemiesSets[0].enemySet.Clear();
        arena.Game.Step();
        Assert.Equal(1, arena.Map.currentSet);
        arena.World.DestroyImmediate(first.SceneObject);

        // The first search sees the new set: 2.5 s later the bear leaps back.
        bool besideLeft = false;
        // The window covers one search, the return delay and 1 s for the leap. The bear may pass
        // the spot and move on, so a single frame within 0.3 of it is remembered instead of
        // checking where the bear ends up.
        for (float t = 0; t < AnimalBehaviour.SEARCH_DELAY + AnimalBehaviour.RETURN_DELAY + 1f; t += GameFixture.FrameTime)
        {
            arena.Game.Step();
            besideLeft |= Vector3.Distance(Beside(-1f), bear.Transform.Position) < 0.3f;
        }

        Assert.True(besideLeft);
    }

    [Fact]
    public void A_turkeys_strike_blows_up_its_crate_and_a_fresh_turkey_takes_its_place()
    {
        using var arena = new Arena(sets: 1);
        Enemy enemy = arena.Place<Enemy>(Plain, Feet + (Ahead * 10f), speed: 0f);
        // A second enemy, far off and to the side, remains after the first one dies, so there is
        // still something for a new turkey to hunt.
        arena.Place<Enemy>(Plain, Feet + (Ahead * 60f) + (Right * 20f), speed: 0f);
        arena.Play();
        KamikazeTurkey first = (KamikazeTurkey)Wizard.CreateTurkey()!;
        // Collects the distinct turkeys seen over 300 frames, including those destroyed along the
        // way. Looking just at the end would miss the first one, and the count of two is what
        // proves a replacement came.
        var turkeys = new HashSet<KamikazeTurkey>();
        for (int frame = 0; frame < 300; frame++)
        {
            arena.Game.Step();
            turkeys.UnionWith(arena.World.Scene.FindObjectsOfType<KamikazeTurkey>());
        }

        Assert.True(enemy.isDead);
        Assert.True(turkeys.Count >= 2);
        Assert.True(first.SceneObject.IsDestroyed);
        // The replacement must be alive and carry a crate of its own, since the first crate went
        // off with the first turkey.
        Assert.Contains(turkeys, t => t.IsAlive && t.SceneObject.GetComponentInChildren<TNT>() is not null);
    }

    [Fact]
    public void Animals_leave_in_a_puff_when_the_level_ends()
    {
        using var arena = new Arena(sets: 1);
        arena.Place<Enemy>(Plain, Feet + (Ahead * 60f), speed: 0f);
        arena.Play();
        AnimalBehaviour dog = Wizard.CreateDog()!;

        // Setting the state directly skips the way a level is lost in play. The animal has to
        // notice the change within a single step.
        arena.Game.Game.state = Game.States.Lose;
        arena.Game.Step();

        Assert.True(dog.SceneObject.IsDestroyed);
        // The puff hangs under trash and not under the dog, so it outlasts the dog's destruction.
        Assert.Contains(arena.Game.Game.trash!.Children, c => c.SceneObject.Name == "PuffEffect");
    }

    [Fact]
    public void The_monkey_gang_runs_round_the_wizard_shoots_darts_and_stops_for_good_when_a_monkey_is_missing()
    {
        using var arena = new Arena(sets: 1);
        Enemy enemy = arena.Place<Enemy>(Plain, Feet + (Ahead * 15f), speed: 0f);
        arena.Play();
        Wizard.CreateMonkeyGang();

        Assert.Equal(3, Wizard.monkeys.Count);
        Assert.All(Wizard.monkeys, m => Assert.NotNull(m));
        arena.Game.Seconds(7f);
        Assert.True(enemy.isDead);

        // With one of the three gone, 3.1 s pass before the reference rotation is read, leaving
        // time for a turn under way to end. The ring must then hold exactly that rotation for 4 s
        // more.
        arena.World.DestroyImmediate(Wizard.monkeys[1]!.SceneObject);
        arena.Game.Seconds(3.1f);
        Quaternion stopped = Wizard.monkeySpots!.LocalRotation;
        arena.Game.Seconds(4f);
        Assert.Equal(stopped, Wizard.monkeySpots.LocalRotation);
    }

    [Fact]
    public void A_dart_kills_the_enemy_it_hits()
    {
        using var arena = new Arena(sets: 1);
        Enemy enemy = arena.Place<Enemy>(Plain, Feet + (Ahead * 8f), speed: 0f);
        arena.Place<Enemy>(Plain, Feet + (Ahead * 60f) + (Right * 20f), speed: 0f);
        arena.Play();
        Template dart = MVBehaviour.RESOURCESMANAGER!.GetPrefab("MonkeyProjectile")!;
        Vector3 from = Feet + (Ahead * 2f) + Vector3.UnitY;
        SceneObject shot = arena.World.Instantiate(dart, from, SpecialSkills.Yaw(), arena.Game.Game.trash);
        // The dart starts 2 ahead of the feet and 1 up, and aims 1 above the enemy's pivot. For an
        // enemy 8 ahead on the same ground that makes a level flight of 6 units. Normalizing
        // leaves the strength of the shot to SHOOT_POWER alone.
        Vector3 aim = Vector3.Normalize(enemy.Transform.Position + Vector3.UnitY - from);
        shot.GetComponent<Elemancer.Engine.Physics.Rigidbody>()!.AddForce(aim * MonkeyBehaviour.SHOOT_POWER);

        arena.Game.Seconds(1f);

        Assert.True(enemy.isDead);
        Assert.True(shot.IsDestroyed);
    }
}
