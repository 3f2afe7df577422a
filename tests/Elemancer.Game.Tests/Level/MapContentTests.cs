using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Allies;
using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests.Level;

/// <summary>Every map a player can reach must be playable: one checkpoint per set, no empty set, real enemies, a kill plane.</summary>
public sealed class MapContentTests
{
    public static TheoryData<int> Maps() => [.. Enumerable.Range(0, 15)];

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_has_a_checkpoint_for_each_set_no_empty_set_real_enemies_and_a_kill_plane(int index)
    {
        using var game = new GameFixture();
        LevelKit.EmptyLevel(game);
        Assert.InRange(index, 0, MVBehaviour.RESOURCESMANAGER!.numberMaps - 1);
        SceneObject instance = game.World.Instantiate(game.World.Content.Load<Template>("Maps/Map" + index));
        Map map = instance.GetComponent<Map>()!;

        Assert.NotEmpty(map.enemiesSets);
        Assert.Equal(map.enemiesSets.Length, map.checkpoints.Length);
        EnemyPlaceHolder[] placeholders = [.. map.enemiesRoot!.Children.Select(c => c.SceneObject.GetComponent<EnemyPlaceHolder>()!)];
        Assert.All(placeholders, Assert.NotNull);
        for (int set = 0; set < map.enemiesSets.Length; set++)
        {
            Assert.Contains(placeholders, p => p.set == set);
        }

        foreach (EnemyPlaceHolder placeholder in placeholders)
        {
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

    static bool Holds<T>(GameFixture game, Template template) where T : class
    {
        SceneObject probe = game.World.Instantiate(template);
        bool holds = probe.GetComponent<T>() is not null;
        game.World.DestroyImmediate(probe);
        return holds;
    }
}
