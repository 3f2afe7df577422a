using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Game;

namespace Elemancer.Bench;

/// <summary>
/// The game's world for a benchmark, seeded and quiet, on a data folder of its own in the temporary folder that goes
/// away with it. The preparation writes into that folder (a save to start from, say) before the world is made.
/// </summary>
sealed class ScratchWorld : IDisposable
{
    readonly string _dataDir = Directory.CreateTempSubdirectory("elemancer-bench-").FullName;

    public ScratchWorld(Action<string, Log>? prepare = null, (int Width, int Height)? screenSize = null)
    {
        var log = new Log { WriteToConsole = false };
        prepare?.Invoke(_dataDir, log);
        World = GameBoot.CreateWorld(new GameOptions { Seed = 1, DataDir = _dataDir, AdsOff = true, Log = log, ScreenSize = screenSize });
    }

    public World World { get; }

    public void Dispose()
    {
        World.Shutdown();
        Directory.Delete(_dataDir, recursive: true);
    }
}
