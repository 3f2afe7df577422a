using BenchmarkDotNet.Attributes;

using Elemancer.Desktop.UI;
using Elemancer.Engine;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Logging;
using Elemancer.Game;

namespace Elemancer.Bench;

/// <summary>
/// The stages of a start-up, each cold: the game's world made as the headless start makes it (content, hub, main
/// scene, with its sounds rendered ahead on workers), the same with every sound already rendered (what the sounds
/// add), all the sound recipes rendered one after the other on one thread (the synthesis alone), and the UI atlas
/// painted (sprites and baked fonts, the part the window's start runs beside the world). The window's own start
/// logs its stages ("start-up: ... first frame shown at ...") on every run.
/// </summary>
[Config(typeof(SideBySideConfig))]
[InvocationCount(1)]
[IterationCount(6)]
public class StartupBenchmarks
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "elemancer-bench-startup");
    World? _world;

    [IterationSetup(Targets = [nameof(HeadlessWorld), nameof(SoundsOneByOne)])]
    public void Cold() => AudioClipLoader.ForgetRendered();

    [Benchmark(Baseline = true)]
    public void HeadlessWorld() => _world = GameBoot.CreateWorld(new GameOptions { Seed = 1, DataDir = _dataDir, Log = new Log { WriteToConsole = false }, AdsOff = true });

    [Benchmark]
    public void HeadlessWorldSoundsRendered() => HeadlessWorld();

    [Benchmark]
    public int SoundsOneByOne()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
        int clips = 0;
        foreach (string file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            clips += AudioClipLoader.FromJson(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)).Samples > 0 ? 1 : 0;
        }

        return clips;
    }

    [Benchmark]
    public int AtlasPainting() => UiAtlas.Paint().Pieces.Count;

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Shutdown();
        _world = null;
    }
}
