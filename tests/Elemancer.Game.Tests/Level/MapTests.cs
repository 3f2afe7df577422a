/*
 * Drives the Map component through its waves inside a running game: a set is fought, wiped out,
 * and after a delay the wizard walks to the next checkpoint or the level is won. Started supplies
 * a game without level enemies, BuildMap adds a bare map, and AddEnemy puts counting enemies
 * straight into its sets. Tests then set the game state by hand, remove enemies through the map
 * and let time pass in terms of the map's own delay and walk constants. The order matters: an
 * empty set counts as cleared once play runs, so sets meant to be fought are filled before the
 * state becomes Playing.
 */
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Enemies;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests.Level;

/// <summary>Counts its wake-ups.</summary>
internal sealed class CountingEnemy : Enemy
{
    /// <summary>
    /// Stays 0 for an enemy whose set was never woken, and 2 or more would show a set woken again.
    /// </summary>
    public int activations;

    public override void Activate()
    {
        activations++;
        base.Activate();
    }
}

public sealed class MapTests
{
    /// <summary>A map built in the running game: placeholders numbered <paramref name="sets"/> and checkpoints 10 m apart.</summary>
    static Map BuildMap(GameFixture game, int[] sets, int checkpoints)
    {
        // The children are built before the Map component is added, since the map has its sets
        // ready as soon as AddComponent returns. The placeholders get only a set number and no
        // prefab; the enemies come from AddEnemy.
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

    /// <summary>
    /// Adds to the set's list directly, so the set must exist already: the number has to be below
    /// the length of enemiesSets.
    /// </summary>
    static CountingEnemy AddEnemy(GameFixture game, Map map, int set)
    {
        CountingEnemy enemy = game.World.CreateObject("Enemy").AddComponent<CountingEnemy>();
        map.enemiesSets[set].enemySet.Add(enemy);
        return enemy;
    }

    /// <summary>
    /// The caller owns the returned game and disposes it.
    /// </summary>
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
        // The highest number is 3, which makes four sets, 0 to 3, although no placeholder is
        // numbered 2.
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
        // Two rounds of delay and walk are needed: one to checkpoint 2, whose set is empty and so
        // is cleared at once, and one on to checkpoint 3. The enemy in set 3 stops the wizard
        // there and keeps the level from being won.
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

        // Set 0 is current, so removing an enemy of set 1 must change nothing.
        map.RemoveEnemy(later);

        Assert.Single(map.enemiesSets[1].enemySet);
        Assert.Same(near, map.ClosestEnemy());
        map.RemoveEnemy(near);
        map.RemoveEnemy(far);
        // One enemy still stands in set 1, yet none is found, because the search does not look
        // ahead to later sets.
        Assert.Null(map.ClosestEnemy());
    }

    [Theory]
    [InlineData(Game.States.Home)]
    [InlineData(Game.States.Lose)]
    public void An_empty_set_is_not_passed_over_outside_play(Game.States state)
    {
        using GameFixture game = Started();
        Map map = BuildMap(game, [0, 1], checkpoints: 2);
        game.Game.state = state;
        Vector3 standing = MVBehaviour.PLAYER!.Transform.Position;
        // The wait is longer than a whole delay and walk, so a set passed over by mistake would
        // show in both the set number and the wizard's position.
        game.Seconds(Map.SET_CLEARED_DELAY + Map.WALK_DURATION + 0.5f);
        Assert.Equal(0, map.currentSet);
        Assert.Equal(standing, MVBehaviour.PLAYER.Transform.Position);

        // Filled before play, the first set is the one that wakes when play starts.
        CountingEnemy enemy = AddEnemy(game, map, 0);
        game.Game.state = Game.States.Playing;
        game.Step(2);
        Assert.Equal(0, map.currentSet);
        Assert.Equal(1, enemy.activations);
    }

    [Fact]
    public void A_set_wakes_once_per_map_even_when_play_is_left_and_entered_again()
    {
        using GameFixture game = Started();
        Map map = BuildMap(game, [0], checkpoints: 1);
        CountingEnemy enemy = AddEnemy(game, map, 0);

        game.Game.state = Game.States.Playing;
        game.Step(2);
        // Leaving play and coming back must neither wake the enemy again nor leave the player
        // unable to click.
        game.Game.state = Game.States.Lose;
        game.Step();
        game.Game.state = Game.States.Playing;
        game.Step(2);

        Assert.Equal(1, enemy.activations);
        Assert.True(MVBehaviour.PLAYER!.canClick);
    }

    /// <summary>
    /// The number of checkpoints decides the end: with three sets and two checkpoints the win comes
    /// after the second set, and the third is never woken.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(1, 1, 1)]
    public void The_level_is_won_two_seconds_after_the_set_of_the_last_checkpoint(int sets, int checkpoints, int setsToWin)
    {
        using GameFixture game = Started();
        Map map = BuildMap(game, [.. Enumerable.Range(0, sets)], checkpoints);
        CountingEnemy[] enemies = [.. Enumerable.Range(0, sets).Select(i => AddEnemy(game, map, i))];
        game.Game.state = Game.States.Playing;
        game.Step();

        // Clears all but the deciding set, checking that each walk wakes the next one; with one
        // set the loop does not run.
        for (int i = 0; i < setsToWin - 1; i++)
        {
            map.RemoveEnemy(enemies[i]);
            game.Seconds(Map.SET_CLEARED_DELAY + Map.WALK_DURATION + 0.1f);
            Assert.Equal(1, enemies[i + 1].activations);
        }

        map.RemoveEnemy(enemies[setsToWin - 1]);
        // One step is enough for the map to notice the empty set and stop the player's clicks; the
        // win itself waits for the delay. The two waits after it check 0.1 s before and 0.1 s
        // after that moment.
        game.Step();
        Assert.False(MVBehaviour.PLAYER!.canClick);
        game.Seconds(Map.SET_CLEARED_DELAY - 0.1f);
        Assert.Equal(Game.States.Playing, game.Game.state);
        game.Seconds(0.2f);

        Assert.Equal(Game.States.Win, game.Game.state);
        Assert.All(enemies.Skip(setsToWin), e => Assert.Equal(0, e.activations));
    }

    [Fact]
    public void A_level_lost_while_the_last_set_is_being_cleared_stays_lost()
    {
        using GameFixture game = Started();
        Map map = BuildMap(game, [0], checkpoints: 1);
        Enemy enemy = AddEnemy(game, map, 0);
        game.Game.state = Game.States.Playing;
        game.Step();

        map.RemoveEnemy(enemy);
        game.Seconds(1f);
        // The loss falls between the wipe-out and the end of the delay; the time that follows lets
        // the delay run out, and the win must not replace the loss.
        game.Game.state = Game.States.Lose;
        game.Seconds(2f);

        Assert.Equal(Game.States.Lose, game.Game.state);
    }

    [Fact]
    public void A_wiped_out_set_is_not_noticed_while_an_advertisement_covers_the_screen()
    {
        using GameFixture game = Started();
        game.Seconds(2.5f);
        Map map = BuildMap(game, [0, 1], checkpoints: 2);
        Enemy enemy = AddEnemy(game, map, 0);
        // Keeps the second set from being empty, so that the map stops at set 1 once it moves on.
        AddEnemy(game, map, 1);
        game.Game.state = Game.States.Playing;
        game.Step();
        Assert.True(game.Ads.ShowRewarded(_ => { }));

        map.RemoveEnemy(enemy);
        game.Seconds(3f);
        Assert.Equal(0, map.currentSet);
        game.Seconds(13f);
        game.Press("bCloseAd");
        game.Step();

        // The set number goes up within the closing press and one step, without waiting for the
        // delay or the walk.
        Assert.Equal(1, map.currentSet);
    }

    [Fact]
    public void A_spawner_releases_nothing_outside_play_and_adds_its_enemies_to_the_first_set()
    {
        using GameFixture game = Started();
        Map map = BuildMap(game, [0, 1, 2], checkpoints: 3);
        CountingEnemy third = AddEnemy(game, map, 2);
        HittableComponentSpawner spawner = game.World.CreateObject("Spawner", map.Transform).AddComponent<HittableComponentSpawner>();
        spawner.Transform.Position = new Vector3(0, 0, 40);
        spawner.spawnableObjects = [game.World.Content.Load<Template>("Enemies/Enemy")];
        spawner.Enabled = false; // released by hand below, not by its timer

        spawner.SpawnObject();
        // Released objects are looked for among the map's direct children, as the spawner itself
        // hangs under the map.
        Assert.DoesNotContain(map.Transform.Children, c => c.SceneObject.GetComponent<Enemy>() is not null);

        // The two empty sets are passed over; the third is being fought when the spawner releases an enemy.
        game.Game.state = Game.States.Playing;
        game.Seconds(2 * (Map.SET_CLEARED_DELAY + Map.WALK_DURATION) + 0.2f);
        Assert.Equal(2, map.currentSet);
        spawner.SpawnObject();
        game.Step();

        // The spawned enemy joins set 0 although set 2 is being fought, and is awake at once even
        // though set 0 was passed over long before.
        Enemy spawned = Assert.Single(map.enemiesSets[0].enemySet);
        Assert.True(spawned.isActivated);
        Assert.Equal(2f, spawned.moveSpeed);
        Assert.Equal([third], map.enemiesSets[2].enemySet);
    }

    [Fact]
    public void The_walk_to_the_next_checkpoint_follows_the_ground_up_a_ramp_instead_of_cutting_through_the_air()
    {
        // Flat ground to z = 8, a ramp up 3 m to z = 16, a terrace beyond: the second checkpoint stands on the terrace.
        using GameFixture game = Started();
        Map map = BuildMap(game, [0, 1], checkpoints: 2);
        // A straight line from the first checkpoint to this one would be at height 3 * 8 / 20 =
        // 1.2 where the ramp begins at z = 8, far outside the 0.15 allowed below.
        map.checkpoints[1].Position = new Vector3(0, 3, 20);
        Ground(game, new Vector3(0, 0, 1.5f), 0f, new Vector3(6, 1, 13));
        // The ramp's middle is at z = 12, height 1.5. It rises 3 over 8, so its length is the
        // square root of 9 + 64 = 73, and the negative pitch lifts its far end.
        Ground(game, new Vector3(0, 1.5f, 12), -MathF.Atan2(3, 8) * 180f / MathF.PI, new Vector3(6, 1, MathF.Sqrt(73)));
        Ground(game, new Vector3(0, 3, 20.5f), 0f, new Vector3(6, 1, 9));
        Enemy first = AddEnemy(game, map, 0);
        AddEnemy(game, map, 1);
        game.Game.state = Game.States.Playing;
        game.Step();

        map.RemoveEnemy(first);
        game.Seconds(Map.SET_CLEARED_DELAY);
        Transform wizard = MVBehaviour.PLAYER!.Transform;
        // Counts 60 steps to the second and goes on 0.2 s past the walk, so the arrival is checked
        // as well.
        for (int frame = 0; frame < (Map.WALK_DURATION + 0.2f) * 60; frame++)
        {
            game.Step();
            Vector3 at = wizard.Position;
            // The expected height is 0 up to z = 8, 3 from z = 16 on and linear between, so 1.5 at
            // z = 12.
            float ground = 3f * Math.Clamp((at.Z - 8f) / 8f, 0f, 1f);
            Assert.True(MathF.Abs(at.Y - ground) < 0.15f, $"at z = {at.Z:0.00} the wizard walks at height {at.Y:0.00} over ground at {ground:0.00}");
        }

        Assert.Equal(map.checkpoints[1].Position, wizard.Position);
    }

    /// <summary>A ground box whose top face passes through <paramref name="top"/>, tilted by <paramref name="pitch"/> degrees.</summary>
    static void Ground(GameFixture game, Vector3 top, float pitch, Vector3 size)
    {
        SceneObject slab = game.World.CreateObject("Ground");
        slab.Layer = Layers.IndexOf("Ground");
        slab.Transform.Position = top;
        slab.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        slab.Transform.LocalScale = size;
        BoxCollider box = slab.AddComponent<BoxCollider>();
        // The centre is in local units and scales with the slab, so half a unit down leaves the
        // top face on the object's position, and the tilt turns about that point.
        box.Center = new Vector3(0, -0.5f, 0);
    }
}
