using System.Numerics;

using BenchmarkDotNet.Attributes;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game;

namespace Elemancer.Bench;

/// <summary>
/// A busy moment of a level: 40 awake enemies of the real template packed in front of the wizard, inside six spells
/// that overlap over them (the fire beam, the prison, the shockwave, the gravity well, the poison spikes and the air
/// blades), a third of a second after the spells landed, when the enemies still standing (most of them) are each
/// registered with several of them and the first are dying. One operation is one game frame of 1/60 s, drawing left out; the moment is set up again before
/// each one. The baseline is the same frame of the same map with neither enemies nor spells.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(30)]
[WarmupCount(3)]
public class SpellBenchmarks
{
    const int EnemyCount = 40;
    const float Frame = 1f / 60f;

    static readonly string[] AtWizard = ["FireLaser", "AirSlash", "PoisonSpikes"];
    static readonly string[] AtGroup = ["Prison", "Shockwave", "Gravity"];

    ScratchWorld _scratch = null!;
    World _world = null!;

    [Params(0, EnemyCount)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scratch = new ScratchWorld();
        _world = _scratch.World;
        _world.Frame(Frame);
    }

    [IterationSetup]
    public void Moment()
    {
        // A fresh map and an empty trash root, as at the start of every level.
        MVBehaviour.GAME!.state = Game.Game.States.Home;
        _world.Frame(Frame);
        Map map = MVBehaviour.GAME.map!;
        Player wizard = MVBehaviour.PLAYER!;
        Vector3 group = wizard.Transform.Position + new Vector3(0f, 0f, 12f);
        map.enemiesSets = [new Map.EnemySet()];
        Template kind = _world.Content.Load<Template>("Enemies/Enemy");
        for (int i = 0; i < Enemies; i++)
        {
            var at = new Vector3(((i % 8) - 3.5f) * 1.1f, 0f, ((i / 8) - 2f) * 1.1f);
            SceneObject o = _world.Instantiate(kind, group + at, Quaternion.Identity, map.enemiesRoot);
            map.enemiesSets[0].enemySet.Add(o.GetComponent<Enemy>()!);
        }

        MVBehaviour.GAME.state = Game.Game.States.Playing;
        _world.Frame(Frame);
        if (Enemies > 0)
        {
            ResourcesManager catalogue = MVBehaviour.RESOURCESMANAGER!;
            foreach (string power in AtWizard)
            {
                wizard.SpawnEffect(catalogue.GetPower(power)!, wizard.Transform.Position);
            }

            foreach (string power in AtGroup)
            {
                wizard.SpawnEffect(catalogue.GetPower(power)!, group);
            }
        }

        for (int i = 0; i < 20; i++)
        {
            _world.Frame(Frame);
        }

        // Spells kill at a touch, so by now some enemies are down; most must still be standing inside several spells.
        List<Enemy> standing = [.. map.enemiesSets[0].enemySet.Where(e => !e.isDead)];
        int registrations = standing.Sum(e => e._spellEffect.Count);
        if (Enemies > 0 && (standing.Count < Enemies / 2 || registrations < 2 * standing.Count))
        {
            throw new InvalidOperationException(
                $"expected most enemies standing inside several spells, got {standing.Count} of {Enemies} standing with {registrations} registrations");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scratch.Dispose();

    [Benchmark]
    public void GameFrame() => _world.Frame(Frame);
}
