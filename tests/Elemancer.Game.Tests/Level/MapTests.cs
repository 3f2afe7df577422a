using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Scenes;


namespace Elemancer.Game.Tests.Level;

public sealed class MapTests
{
    /// <summary>A map built in the running game: placeholders numbered <paramref name="sets"/> and checkpoints 10 m apart.</summary>
    static Map BuildMap(GameFixture game, int[] sets, int checkpoints)
    {
        World world = game.World;
        SceneObject root = world.CreateObject("TestMap");
        SceneObject enemies = world.CreateObject("Enemies", root.Transform);
        foreach (int set in sets)
        {
            world.CreateObject("Placeholder", enemies.Transform).AddComponent<EnemyPlaceHolder>().set = set;
        }

        SceneObject points = world.CreateObject("Checkpoints", root.Transform);
        for (int i = 0; i < checkpoints; i++)
        {
            world.CreateObject("Checkpoint" + i, points.Transform).Transform.Position = new Vector3(0, 0, 10 * i);
        }

        return root.AddComponent<Map>();
    }

    static Enemy AddEnemy(GameFixture game, Map map, int set)
    {
        Enemy enemy = game.World.CreateObject("Enemy").AddComponent<Enemy>();
        map.enemiesSets[set].enemySet.Add(enemy);
        return enemy;
    }

    static GameFixture Started()
    {
        var game = new GameFixture();
        LevelKit.EmptyLevel(game);
        return game;
    }

    [Fact]
    public void Sets_are_counted_from_the_highest_placeholder_number_and_an_unused_number_is_passed_over()
    {
        using GameFixture game = Started();
        Map map = BuildMap(game, [0, 0, 1, 3], checkpoints: 4);
        Assert.Equal(4, map.enemiesSets.Length);
        Enemy first = AddEnemy(game, map, 0);
        Enemy second = AddEnemy(game, map, 1);
        AddEnemy(game, map, 3);
        game.Game.state = Game.States.Playing;
        game.Step();

        map.RemoveEnemy(first);
        game.Seconds(Map.SET_CLEARED_DELAY + Map.WALK_DURATION + 0.1f);
        Assert.Equal(1, map.currentSet);
        map.RemoveEnemy(second);
        game.Seconds(2 * (Map.SET_CLEARED_DELAY + Map.WALK_DURATION) + 0.2f);

        Assert.Equal(3, map.currentSet);
        Assert.Equal(Game.States.Playing, game.Game.state);
        Assert.Equal(map.checkpoints[3].Position, MVBehaviour.PLAYER!.Transform.Position);
    }

    [Fact]
    public void Removal_and_the_closest_enemy_look_only_at_the_current_set()
    {
        using GameFixture game = Started();
        Map map = BuildMap(game, [0, 1], checkpoints: 2);
        Enemy far = AddEnemy(game, map, 0);
        Enemy near = AddEnemy(game, map, 0);
        Enemy later = AddEnemy(game, map, 1);
        far.Transform.Position = MVBehaviour.PLAYER!.Transform.Position + new Vector3(0, 0, 9);
        near.Transform.Position = MVBehaviour.PLAYER.Transform.Position + new Vector3(3, 0, 0);

        map.RemoveEnemy(later);

        Assert.Single(map.enemiesSets[1].enemySet);
        Assert.Same(near, map.ClosestEnemy());
        map.RemoveEnemy(near);
        map.RemoveEnemy(far);
        Assert.Null(map.ClosestEnemy());
    }
}
