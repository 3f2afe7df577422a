using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Game;
using Elemancer.Game.Casting;
using Perfolizer.Mathematics.OutlierDetection;

namespace Elemancer.Bench;

/// <summary>
/// A spell's landing frame: <see cref="AtOnce"/> spells of one kind placed (the routine that instantiates them) and
/// the frame after, where they start and meet the physics, in front of eight enemies of a fresh level, drawing left
/// out. Each iteration lands the next kind of the catalogue, the 21 in turn, on a level set up again before it; the
/// mean is over the kinds and the max is the worst of them (none is dropped as an outlier).
/// </summary>
[MaxColumn]
[Outliers(OutlierMode.DontRemove)]
public abstract class SpellLandings
{
    const float Frame = 1f / 60f;

    /// <summary>Frames at the start screen before play: the catalogue's preparation has finished by then.</summary>
    const int StartScreenFrames = 90;

    ScratchWorld _scratch = null!;
    World _world = null!;
    int _landed;
    Template _spell = null!;
    Vector3 _at;

    [Params(1, 24)]
    public int AtOnce { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scratch = new ScratchWorld();
        _world = _scratch.World;
        for (int i = 0; i < StartScreenFrames; i++)
        {
            _world.Frame(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scratch.Dispose();

    [IterationSetup]
    public void NextKind()
    {
        Vector3 group = SpellBenchmarks.StartLevel(_world, 8);
        ResourcesManager catalogue = MVBehaviour.RESOURCESMANAGER!;
        string power = catalogue.powersName[_landed++ % catalogue.powersName.Length];
        _spell = catalogue.GetPower(power)!;
        _at = power == "Golem" ? group : MVBehaviour.PLAYER!.Transform.Position;
    }

    [Benchmark]
    public void LandingFrame()
    {
        Player wizard = MVBehaviour.PLAYER!;
        for (int i = 0; i < AtOnce; i++)
        {
            wizard.SpawnEffect(_spell, _at);
        }

        _world.Frame(Frame);
    }
}

/// <summary>The first landing of each kind in a process, once the start screen has shown: what a player pays the first time.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 21)]
public class SpellFirstLandingBenchmarks : SpellLandings;

/// <summary>The same landings once every kind has landed ten times before: what a landing costs in a long session.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(210)]
[IterationCount(63)]
public class SpellLandingBenchmarks : SpellLandings;
