using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Allies;
using Elemancer.Game.Enemies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Level;

/// <summary>
/// Keeps releasing enemies or running hostages during play, one every few seconds. Its enemies join the map's first
/// set, whatever set is being fought, so that they never hold up a later one. A spawner wakes with the set of the
/// checkpoint nearest to it: one standing by a later checkpoint would otherwise feed the first set for ever.
/// </summary>
public class HittableComponentSpawner : MVBehaviour
{
    /// <summary>Chance that a spawned enemy carries a shield.</summary>
    const float SHIELD_CHANCE = 0.2f;

    /// <summary>Templates that each hold an <see cref="Enemy"/> or an <see cref="Ally"/>.</summary>
    public Template[] spawnableObjects = [];

    public float minSpawnRate = 5f;
    public float maxSpawnRate = 10f;

    int _fromSet;

    protected override void Start()
    {
        _fromSet = NearestCheckpoint();
        float first = World.Random.Range(0f, minSpawnRate);
        float every = World.Random.Range(minSpawnRate, maxSpawnRate);
        InvokeRepeating(SpawnObject, first, MathF.Max(every, 0.1f));
    }

    /// <summary>Releases one random template in the spawner's place, facing the wizard; nothing outside play.</summary>
    public void SpawnObject()
    {
        if (GAME?.state != Game.States.Playing || spawnableObjects.Length == 0
            || (GetComponentInParent<Map>() is { } map && map.currentSet < _fromSet))
        {
            return;
        }

        Template template = spawnableObjects[World.Random.Next(spawnableObjects.Length)];
        SceneObject spawned = World.Instantiate(template, Transform.Position, Transform.Rotation, Transform.Parent);
        spawned.Transform.LocalScale = new Vector3(World.Random.Range(1f, 2f));
        if (PLAYER is { } wizard)
        {
            spawned.Transform.LookAt(wizard.Transform.Position);
        }

        if (spawned.GetComponent<Enemy>() is { } enemy)
        {
            SetupEnemy(enemy);
        }
        else if (spawned.GetComponent<Ally>() is { } ally)
        {
            SetupAlly(ally);
        }
    }

    public void SetupEnemy(Enemy enemy)
    {
        enemy.isShield = World.Random.NextSingle() <= SHIELD_CHANCE;
        enemy.moveSpeed = 1f;
        if (GetComponentInParent<Map>() is { enemiesSets.Length: > 0 } map)
        {
            map.enemiesSets[0].enemySet.Add(enemy);
        }

        enemy.Activate();
    }

    public void SetupAlly(Ally ally) => ally.StartRunning();

    int NearestCheckpoint()
    {
        if (GetComponentInParent<Map>() is not { checkpoints.Length: > 0 } map)
        {
            return 0;
        }

        int nearest = 0;
        for (int i = 1; i < map.checkpoints.Length; i++)
        {
            if (Vector3.Distance(map.checkpoints[i].Position, Transform.Position) < Vector3.Distance(map.checkpoints[nearest].Position, Transform.Position))
            {
                nearest = i;
            }
        }

        return nearest;
    }
}
