using System.Numerics;

using BenchmarkDotNet.Attributes;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Game;
using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Spells;

namespace Elemancer.Bench;

/// <summary>
/// The fight at its busiest: the game playing its first map, 60 awake enemies of the real templates walking at the
/// wizard in rows, all inside two spells whose reaction runs on every physics step (a slight push), so each
/// enemy runs two registrations per step. One operation is one game frame of 1/60 s; enemies that come near the wizard
/// go back to the far end, so the scene stays the same however long it runs. The baseline is the same
/// game frame without enemies or spells.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    const int EnemyCount = 60;
    const float Frame = 1f / 60f;
    const float Far = 60f;
    const float Near = 12f;

    static readonly string[] Kinds = ["Enemies/Enemy", "Enemies/EnemyShield", "Enemies/EnemyCavalry", "Enemies/EnemySplit"];

    ScratchWorld _scratch = null!;
    World _world = null!;
    readonly List<Enemy> _enemies = [];

    /// <summary>A spell that keeps pushing whatever stands in it, very slightly, on every step.</summary>
    sealed class DriftSpell : Spell
    {
        protected override void EffectOnUpdate(HittableComponent hc) => hc.rb?.AddForce(new Vector3(0f, 0f, 0.001f), ForceMode.Acceleration);
    }

    [Params(0, EnemyCount)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scratch = new ScratchWorld();
        _world = _scratch.World;
        _world.Frame(Frame);
        Map map = MVBehaviour.GAME!.map!;
        map.enemiesSets = [new Map.EnemySet()];
        for (int i = 0; i < Enemies; i++)
        {
            float x = ((i % 12) - 5.5f) * 2.5f;
            float z = Far - (i / 12 * 4f);
            Template kind = _world.Content.Load<Template>(Kinds[i % Kinds.Length]);
            SceneObject o = _world.Instantiate(kind, new Vector3(x, 0f, z), Quaternion.Identity, map.enemiesRoot);
            Enemy enemy = o.GetComponent<Enemy>()!;
            map.enemiesSets[0].enemySet.Add(enemy);
            _enemies.Add(enemy);
        }

        // Two spells over the whole field, from the far end to the wizard's reach.
        for (int i = 0; Enemies > 0 && i < 2; i++)
        {
            SceneObject spell = _world.CreateObject("Spell" + i, MVBehaviour.GAME.trash);
            spell.Layer = Layers.IndexOf("Spell");
            spell.Transform.Position = new Vector3(0f, 1f, (Far + Near) / 2f);
            spell.AddComponent<DriftSpell>();
            BoxCollider box = spell.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(40f, 3f, Far - Near + 20f);
        }

        MVBehaviour.GAME.state = Game.Game.States.Playing;
        for (int i = 0; i < 30; i++)
        {
            _world.Frame(Frame);
        }

        int registrations = _enemies.Sum(e => e._spellEffect.Count);
        if (registrations != 2 * Enemies || _enemies.Any(e => !e.isActivated))
        {
            throw new InvalidOperationException($"expected {2 * Enemies} registrations on awake enemies, got {registrations}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scratch.Dispose();

    [Benchmark]
    public void GameFrame()
    {
        foreach (Enemy enemy in _enemies)
        {
            Vector3 p = enemy.Transform.Position;
            if (p.Z < Near)
            {
                enemy.Transform.Position = new Vector3(p.X, 0f, Far);
            }
        }

        _world.Frame(Frame);
    }
}
