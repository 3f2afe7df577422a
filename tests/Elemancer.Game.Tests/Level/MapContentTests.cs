/*
 * Puts each numbered map into a running game and checks that it can be fought through, first by
 * the components it is made of, then by rays cast down at its ground. Each test clears the enemies
 * of the level the fixture began with, then instantiates the map under test and reads its Map
 * component. The make-up tests read the placeholders without stepping the game, while the ground
 * test steps once and then reads the enemies held in the map's sets. Holds tells what a template
 * yields by making a short-lived copy of it.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Allies;
using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests.Level;

/// <summary>Every map a player can reach must be playable: one checkpoint per set, no empty set, real enemies, a kill plane.</summary>
public sealed class MapContentTests
{
    /// <summary>
    /// The second argument of Range is a count, so the cases are maps 0 to 29; raise it when maps
    /// are added.
    /// </summary>
    public static TheoryData<int> Maps() => [.. Enumerable.Range(0, 30)];

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_has_a_checkpoint_for_each_set_no_empty_set_real_enemies_and_a_kill_plane(int index)
    {
        using var game = new GameFixture();
        LevelKit.EmptyLevel(game);
        // The game must offer this number too: index 29 passes only if numberMaps is at least 30.
        Assert.InRange(index, 0, MVBehaviour.RESOURCESMANAGER!.numberMaps - 1);
        SceneObject instance = game.World.Instantiate(game.World.Content.Load<Template>("Maps/Map" + index));
        Map map = instance.GetComponent<Map>()!;

        Assert.NotEmpty(map.enemiesSets);
        Assert.Equal(map.enemiesSets.Length, map.checkpoints.Length);
        // Only direct children of the enemies root are taken, and a child that lacks the component
        // becomes null here and fails the next assertion.
        EnemyPlaceHolder[] placeholders = [.. map.enemiesRoot!.Children.Select(c => c.SceneObject.GetComponent<EnemyPlaceHolder>()!)];
        Assert.All(placeholders, Assert.NotNull);
        // Set numbers may not skip: three sets need placeholders numbered 0, 1 and 2, or one wave
        // would have nobody in it.
        for (int set = 0; set < map.enemiesSets.Length; set++)
        {
            Assert.Contains(placeholders, p => p.set == set);
        }

        foreach (EnemyPlaceHolder placeholder in placeholders)
        {
            // The null check comes first because Holds instantiates the prefab.
            Assert.NotNull(placeholder.prefab);
            Assert.True(Holds<Enemy>(game, placeholder.prefab), placeholder.Name + " places no enemy");
        }

        foreach (HittableComponentSpawner spawner in instance.GetComponentsInChildren<HittableComponentSpawner>())
        {
            Assert.NotEmpty(spawner.spawnableObjects);
            Assert.All(spawner.spawnableObjects, t => Assert.True(Holds<Enemy>(game, t) || Holds<Ally>(game, t), t.Path));
        }

        PlaneKiller plane = Assert.Single(instance.GetComponentsInChildren<PlaneKiller>());
        Assert.True(plane.Transform.Position.Y < -2f, "the kill plane must lie under the ground");
        game.World.DestroyImmediate(instance);
    }

    /// <summary>
    /// Each wave fights on flat ground: every enemy stands at its checkpoint's height and its straight walk at the wizard
    /// keeps to ground of that height all the way; hostages and spawners stand on the ground; the wizard's walk between
    /// checkpoints has ground under it everywhere, with no step higher than a stair's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void A_wave_walks_on_flat_ground_to_its_checkpoint_and_the_walk_between_checkpoints_keeps_to_the_ground(int index)
    {
        using var game = new GameFixture();
        LevelKit.EmptyLevel(game);
        SceneObject instance = game.World.Instantiate(game.World.Content.Load<Template>("Maps/Map" + index));
        // The lists of enemies are walked below, and an empty list would check nothing, so the map
        // gets a step to start before they are read.
        game.Step();
        Map map = instance.GetComponent<Map>()!;
        int ground = LayerMask.GetMask("Ground");
        // The ray starts 20 above the point and is 60 long, so it finds ground from 20 above to 40
        // below; null means there is none. Triggers are left out so that they cannot pass for
        // ground.
        float? GroundAt(Vector3 at) => game.World.Physics.Raycast(at with { Y = at.Y + 20f }, -Vector3.UnitY, out RaycastHit hit, 60f, ground, hitTriggers: false) ? hit.Point.Y : null;

        for (int set = 0; set < map.enemiesSets.Length; set++)
        {
            Vector3 checkpoint = map.checkpoints[set].Position;
            Assert.True(GroundAt(checkpoint) is { } stands && MathF.Abs(stands - checkpoint.Y) < 0.05f, $"Map{index}: checkpoint {set} does not stand on the ground");
            foreach (Enemy enemy in map.enemiesSets[set].enemySet)
            {
                Vector3 from = enemy.Transform.Position;
                // Takes 21 samples with both ends included, so step 5 is a quarter of the way.
                // Each is measured against the checkpoint's height, not the interpolated one, so a
                // ramp on the way fails as a pit does.
                for (int step = 0; step <= 20; step++)
                {
                    Vector3 at = Vector3.Lerp(from, checkpoint, step / 20f);
                    float? under = GroundAt(at);
                    Assert.True(under is { } y && MathF.Abs(y - checkpoint.Y) < 0.05f,
                        $"Map{index}: {enemy.Name} of set {set} from ({from.X:0.#}, {from.Y:0.#}, {from.Z:0.#}) meets ground at {under} at {step * 5} % of its way to its checkpoint at height {checkpoint.Y}");
                }
            }
        }

        // What stands in the map beside the waves, hostages and spawners, stands on the ground too.
        foreach (Transform standing in instance.GetComponentsInChildren<Ally>().Select(a => a.Transform).Concat(instance.GetComponentsInChildren<HittableComponentSpawner>().Select(h => h.Transform)))
        {
            Vector3 at = standing.Position;
            Assert.True(GroundAt(at) is { } y && MathF.Abs(y - at.Y) < 0.05f, $"Map{index}: {standing.SceneObject.Name} at ({at.X:0.#}, {at.Y:0.#}, {at.Z:0.#}) stands over ground at {GroundAt(at)}");
        }

        for (int set = 1; set < map.checkpoints.Length; set++)
        {
            Vector3 from = map.checkpoints[set - 1].Position, to = map.checkpoints[set].Position;
            float last = from.Y;
            // Each sample is compared with the one before it, so a long stair may climb high as
            // long as no sample rises or drops by 0.8 or more. A walk of 15 is sampled every 0.25.
            for (int step = 0; step <= 60; step++)
            {
                // The ray starts from above the higher end, so ground that rises early on the way
                // is still met from above.
                float? under = GroundAt(Vector3.Lerp(from, to, step / 60f) with { Y = Math.Max(from.Y, to.Y) });
                Assert.True(under is { } y && MathF.Abs(y - last) < 0.8f, $"Map{index}: the walk to checkpoint {set} meets ground at {under} after {last} at {step * 100 / 60} %");
                last = under!.Value;
            }
        }

        game.World.DestroyImmediate(instance);
    }

    [Fact]
    public void The_first_map_teaches_with_one_set_of_three_slow_enemies_and_the_teaching_maps_stay_out_of_the_random_pick()
    {
        using var game = new GameFixture();
        LevelKit.EmptyLevel(game);
        SceneObject instance = game.World.Instantiate(game.World.Content.Load<Template>("Maps/Map0"));
        EnemyPlaceHolder[] placeholders = instance.GetComponentsInChildren<EnemyPlaceHolder>();

        Assert.Single(instance.GetComponent<Map>()!.enemiesSets);
        Assert.Equal(3, placeholders.Length);
        Assert.All(placeholders, p => Assert.True(p.moveSpeed < 1.5f && !p.isShield && p.prefab!.Path == "Enemies/Enemy"));
        Assert.Equal(5, MVBehaviour.RESOURCESMANAGER!.ignoreFirstMapRandom);
    }

    /// <summary>
    /// Asks a fresh copy for the component and destroys the copy at once, so that it cannot turn up
    /// in later searches of the scene.
    /// </summary>
    static bool Holds<T>(GameFixture game, Template template) where T : class
    {
        SceneObject probe = game.World.Instantiate(template);
        bool holds = probe.GetComponent<T>() is not null;
        game.World.DestroyImmediate(probe);
        return holds;
    }
}
