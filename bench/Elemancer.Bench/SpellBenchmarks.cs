using System.Numerics;

using BenchmarkDotNet.Attributes;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;

namespace Elemancer.Bench;

/// <summary>
/// A busy moment of a level: 40 awake enemies of the real template packed in front of the wizard, with six spells
/// just landed over them and towards them (the fire beam, the prison, the shockwave, the gravity well, the poison
/// spikes and the air blades), one frame after the landing: every enemy still stands, registered with two or three of
/// them on average, and in the frame measured the beam's first victims die (spells kill at a touch, so a third of a
/// second later a third of the enemies are down). One operation is one game frame of 1/60 s, drawing left out; the
/// moment is set up again before each one. The baseline is the same frame of the same map with neither enemies nor
/// spells.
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
        Vector3 group = StartLevel(_world, Enemies);
        Player wizard = MVBehaviour.PLAYER!;
        Map map = MVBehaviour.GAME!.map!;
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

        _world.Frame(Frame);
        List<Enemy> standing = [.. map.enemiesSets[0].enemySet.Where(e => !e.isDead)];
        int registrations = standing.Sum(e => e._spellEffect.Count);
        if (standing.Count < Enemies || registrations < 2 * Enemies)
        {
            throw new InvalidOperationException(
                $"expected every enemy standing inside several spells, got {standing.Count} of {Enemies} standing with {registrations} registrations");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scratch.Dispose();

    [Benchmark]
    public void GameFrame() => _world.Frame(Frame);

    /// <summary>
    /// A fresh map and an empty trash root, as at the start of every level, with <paramref name="enemies"/> enemies
    /// of the real template packed 12 m in front of the wizard, and play begun; returns the group's middle.
    /// </summary>
    internal static Vector3 StartLevel(World world, int enemies)
    {
        MVBehaviour.GAME!.state = Game.Game.States.Home;
        world.Frame(Frame);
        Map map = MVBehaviour.GAME.map!;
        Player wizard = MVBehaviour.PLAYER!;
        Vector3 group = wizard.Transform.Position + new Vector3(0f, 0f, 12f);
        map.enemiesSets = [new Map.EnemySet()];
        Template kind = world.Content.Load<Template>("Enemies/Enemy");
        for (int i = 0; i < enemies; i++)
        {
            var at = new Vector3(((i % 8) - 3.5f) * 1.1f, 0f, ((i / 8) - 2f) * 1.1f);
            SceneObject o = world.Instantiate(kind, group + at, Quaternion.Identity, map.enemiesRoot);
            map.enemiesSets[0].enemySet.Add(o.GetComponent<Enemy>()!);
        }

        MVBehaviour.GAME.state = Game.Game.States.Playing;
        world.Frame(Frame);
        return group;
    }
}
