using System.Numerics;

using BenchmarkDotNet.Attributes;

using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;
using Elemancer.Game;
using Elemancer.Game.Enemies;

namespace Elemancer.Bench;

/// <summary>
/// One simulated frame (1/60 s, no drawing) of the busiest map at its peak: the map with the most enemies, played,
/// with every one of its enemies awake at once, which is more than play ever wakes together, walking at the wizard.
/// An enemy that comes near the wizard goes back where it stood, so the frame stays the same however long it runs.
/// Goal: at least 2,000 frames a second, 0.5 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class BusiestMapBenchmarks
{
    const float Frame = 1f / 60f;

    ScratchWorld _scratch = null!;
    World _world = null!;
    readonly List<(Enemy Enemy, Vector3 Start)> _enemies = [];
    int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _scratch = new ScratchWorld((dataDir, log) => DemoStart.OnLevel(dataDir, DemoStart.BusiestLevel(), log), (720, 1280));
        _world = _scratch.World;
        _world.Frame(Frame);
        MVBehaviour.GAME!.state = Game.Game.States.Playing;
        _world.Frame(Frame);
        foreach (Enemy enemy in MVBehaviour.GAME.map!.enemiesSets.SelectMany(s => s.enemySet))
        {
            enemy.Activate();
            _enemies.Add((enemy, enemy.Transform.Position));
        }
    }

    [Benchmark]
    public void PeakFrame()
    {
        _world.Frame(Frame);
        if (++_frames % 30 == 0 && MVBehaviour.PLAYER is { } wizard)
        {
            foreach ((Enemy enemy, Vector3 start) in _enemies)
            {
                if (Vector3.Distance(enemy.Transform.Position, wizard.Transform.Position) < 8f && enemy.rb is { } body)
                {
                    body.Position = start;
                    enemy.Transform.Position = start;
                }
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scratch.Dispose();
}

/// <summary>
/// From nothing to the first frame a player can act in: the world made as the game's start makes it (content, sounds
/// synthesized cold, hub, main scene), then frames until the home screen's play button takes a press. Goal: under 2 s.
/// The process's own start (runtime, JIT of the first calls) comes on top; the window's start logs its stages.
/// </summary>
[InvocationCount(1)]
[IterationCount(6)]
[WarmupCount(1)]
public class FirstInteractiveFrameBenchmarks
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "elemancer-bench-first-frame");
    World? _world;

    [IterationSetup]
    public void Cold()
    {
        Elemancer.Engine.Audio.AudioClipLoader.ForgetRendered();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Benchmark]
    public int StartToFirstInteractiveFrame()
    {
        _world = GameBoot.CreateWorld(new GameOptions { Seed = 1, DataDir = _dataDir, AdsOff = true, Log = new Log { WriteToConsole = false }, ScreenSize = (600, 1040) });
        for (int frame = 1; frame < 600; frame++)
        {
            _world.Frame(1f / 60f);
            if (PlayTakesAPress(_world))
            {
                return frame;
            }
        }

        throw new InvalidOperationException("the play button never took a press");
    }

    static bool PlayTakesAPress(World world)
    {
        Button? play = world.Scene.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == "bPlay" && b.IsInteractable);
        if (play?.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        Graphic? hit = world.Input.Ui.Raycast(rect.ScreenRect.Center);
        return hit is not null && hit.SceneObject.GetComponentInParent<InteractiveWidget>() == play;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Shutdown();
        _world = null;
    }
}

/// <summary>
/// The memory a long session holds: the demo player plays 100 levels headless, then the process's working set and
/// the managed heap after a full collection are printed. Goal: a working set under 300 MB.
/// </summary>
[InvocationCount(1)]
[IterationCount(1)]
[WarmupCount(0)]
public class HundredLevelsBenchmarks
{
    [Benchmark]
    public long HundredLevels()
    {
        DemoRun run = DemoRun.Play(new DemoRunOptions { Levels = 100, Seed = 1 });
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long workingSet = Environment.WorkingSet;
        Console.WriteLine($"// after 100 levels ({run.Summary}): working set {workingSet / (1024.0 * 1024.0):0.0} MB, managed heap {managed / (1024.0 * 1024.0):0.0} MB");
        return workingSet;
    }
}
