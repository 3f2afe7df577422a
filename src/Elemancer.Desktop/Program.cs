using System.Reflection;
using Elemancer.Demo;
using Elemancer.Desktop;
using Elemancer.Desktop.Platform;
using Elemancer.Desktop.Scenes;
using Elemancer.Engine;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;
using Elemancer.Game;
using Elemancer.Game.Level;
using Morvalen.VezaRezer;

// The standard streams are opened first, while file descriptors are free: each takes one, and a process that runs
// short of them later must still be able to say why it stops.
_ = Console.Out;
_ = Console.Error;

// From here on Ctrl+C and SIGTERM end the run as a quit does, even while the game is still starting.
using var stop = new StopSignals();

CommandLine? options = CommandLine.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"Elemancer: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

switch (options.Mode)
{
    case RunMode.Help:
        Console.WriteLine(CommandLine.Usage);
        return 0;
    case RunMode.CheckImage:
        return Picture.Check(options.ImagePath!, Console.Out);
    case RunMode.MapPicture:
        return Elemancer.Desktop.UI.MapPicture.Save(options, Console.Out, Console.Error);
    case RunMode.CheckContrast:
        // On a fresh data folder of its own, as a headless demo: never on the player's progress.
        return ContrastCheck.Run(options.ImagePath!, options.Size, Console.Out);
    case RunMode.Version:
        Console.WriteLine($"Elemancer {GameBoot.Version}");
        return 0;
    case RunMode.WriteSounds:
        return WriteSounds(options.OutputDir!);
    case RunMode.WriteIcons:
        return GameIcon.Write(options.OutputDir!, Console.Out);
}

if (OpenFileLimit.Problem() is { } fewFiles)
{
    Console.Error.WriteLine($"Elemancer: {fewFiles}");
    return 1;
}

// A replay plays in a fresh folder of its own, as the demo does, and never touches the player's.
if (options.ReplayPath is { } replayPath)
{
    return RunReplay(options, replayPath, stop);
}

// A headless demo without a data folder plays in a fresh one of its own: never on the player's progress.
if (options is { Mode: RunMode.Headless, Demo: true, DataDir: null })
{
    try
    {
        return RunDemo(options, null);
    }
    catch (ContentException e)
    {
        Console.Error.WriteLine($"Elemancer: {Unplayable(e)}");
        return 1;
    }
}

// A game at a chosen level is a throwaway one: a fresh folder of its own (held by its own lock), never the player's.
TemporaryDataFolder? throwaway = null;
string dataFolder;
try
{
    throwaway = options.Level is null ? null : TemporaryDataFolder.Create();
    dataFolder = throwaway?.Path ?? options.DataDir ?? DataFolder.Resolve();
}
catch (Exception e) when (e is DataFolderException or IOException)
{
    Console.Error.WriteLine($"Elemancer: {e.Message}");
    return 1;
}

using TemporaryDataFolder? levelFolder = throwaway;
string[] ownFiles = [PreferenceStore.DefaultFileName, KeyBindings.DefaultFileName, GameBoot.LogFileName, EventsFile.FileName, WindowSettings.FileName, DataFolderLock.FileName, SoundCache.FileName];
if (DataFolder.Prepare(dataFolder, ownFiles) is { } problem)
{
    Console.Error.WriteLine($"Elemancer: {problem}");
    return 1;
}

string? taken = null;
using DataFolderLock? folderLock = throwaway is null ? DataFolderLock.TryTake(dataFolder, out taken) : null;
if (taken is not null)
{
    Console.Error.WriteLine($"Elemancer: {taken}");
    return 1;
}

using var log = new Log();
if (options.Level is { } startLevel)
{
    DemoStart.OnLevel(dataFolder, startLevel, log);
    log.Notice($"a throwaway game at level {startLevel}, in {dataFolder} (removed at the end): your own progress is not touched");
}

try
{
    return options.Mode switch
    {
        RunMode.Headless when options.Demo => RunDemo(options, dataFolder),
        RunMode.Headless => RunHeadless(options, log, dataFolder, stop),
        RunMode.ValidateContent => ValidateContent(options, log, dataFolder),
        RunMode.BenchScene when options.Demo => RunWindow(options, log, dataFolder, stop),
        RunMode.BenchScene when options.Enemies > 0 => new DesktopHost(options, log, dataFolder, stop).Run(setup => Crowd.Around(CreateGameWorld(setup), options.Enemies)),
        RunMode.BenchScene => new DesktopHost(options, log, dataFolder, stop).Run(BenchScene.Create),
        _ when options.Showcase => new DesktopHost(options, log, dataFolder, stop).Run(DemoScene.Create),
        _ => RunWindow(options, log, dataFolder, stop),
    };
}
catch (ContentException e)
{
    log.Error(Unplayable(e));
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    log.Error($"Elemancer stopped: {e.Message}");
    return 1;
}
catch (Exception e)
{
    // A player sees one line; the trace goes to the log file for whoever mends it.
    log.Error($"Elemancer stopped on an internal fault ({e.GetType().Name}: {Log.Quote(e.Message)}); the details are in {Path.Combine(dataFolder, GameBoot.LogFileName)}");
    log.Detail(e.ToString());
    return 70;
}

// Every sound of the content as a WAV file, one line each with its length: for listening to them as the game makes them.
static int WriteSounds(string folder)
{
    var world = new World(new WorldOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Resources") });
    try
    {
        foreach (SoundLevels.Level level in SoundLevels.Measure(world.Content))
        {
            AudioClip clip = world.Content.Load<AudioClip>(level.Path);
            string file = Path.Combine(folder, level.Path["Sounds/".Length..] + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, WavFile.Encode(clip));
            Console.WriteLine($"{file}: {clip.Length:0.00} s at {clip.SampleRate} Hz, loudness {level.Loudness:0.0} dB");
        }

        return 0;
    }
    catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Elemancer: {e.Message}");
        return 1;
    }
}

static string Unplayable(ContentException e) => $"the game's content cannot be loaded: {e.Message}";

// The showcase scenes ("--scene Scenes/SpellShowcase") name components of the demo's assembly.
static Assembly[] ShowcaseComponents() => [typeof(SpellShowcase).Assembly];

// The game's world, as the game's start-up makes it; the player's own (the main scene on the player's folder, not the
// demo's nor a --level game's) keeps its levels as replays.
static World CreateGameWorld(GameSetup setup, string? scene = null, bool record = false)
{
    var options = new GameOptions
    {
        Scene = scene ?? GameBoot.MainScenePath,
        ComponentAssemblies = ShowcaseComponents(),
        Seed = setup.Seed,
        DataDir = setup.DataFolder,
        Log = setup.Log,
        AdsOff = setup.AdsOff,
        ScreenSize = setup.ScreenSize,
        ContentRoot = setup.ContentRoot,
        CacheSounds = setup.CacheSounds,
    };
    return record && scene is null ? LevelReplays.CreateRecorded(options) : GameBoot.CreateWorld(options);
}

static int RunHeadless(CommandLine options, Log log, string dataFolder, StopSignals stop)
{
    World world = CreateGameWorld(new GameSetup(options.Seed ?? 1, dataFolder, log, options.AdsOff, null, options.ContentRoot, CacheSounds: options.Level is null), options.Scene);
    var host = new HeadlessHost(world);
    log.Notice("headless run: started");
    int frames = host.Run(options.Seconds > 0 ? options.Seconds : double.PositiveInfinity, () => stop.Requested);
    world.Shutdown();
    log.Notice($"headless run: {frames} frames, {world.Time.UnscaledTime:0.##} s");
    return 0;
}

// The game in the window; with --demo it first plays itself, on a data folder of its own, until the player takes over
// (with --bench-scene, for the frames measured).
static int RunWindow(CommandLine options, Log log, string dataFolder, StopSignals stop)
{
    // Measuring frames, the demo plays the busiest map.
    using AttractMode? attract = options.Demo ? new AttractMode(options.Mode == RunMode.BenchScene ? DemoStart.BusiestLevel(options.ContentRoot) : options.Level ?? 1) : null;
    // A throwaway game at a chosen level is the map maker's: F5 reloads its content.
    ContentReload? reload = options.Level is null ? null : new ContentReload(log, ShowcaseComponents(), options.Scene ?? GameBoot.MainScenePath);
    return new DesktopHost(options, log, dataFolder, stop).Run(setup => CreateGameWorld(setup, options.Scene, record: reload is null && setup.DataFolder == dataFolder), attract, reload);
}

// A kept level played back: headless, its outcome checked against the recording's; in the window, to watch.
static int RunReplay(CommandLine options, string path, StopSignals stop)
{
    try
    {
        Replay replay = Replay.Load(path);
        if (options.Mode != RunMode.Headless)
        {
            using var viewer = new ReplayViewer(replay, path, backToGame: false);
            using var windowLog = new Log();
            var watching = options with { Size = options.Size ?? replay.ScreenSize };
            return new DesktopHost(watching, windowLog, viewer.DataFolder, stop).Run(setup => viewer.Make(setup.Log), viewer: viewer);
        }

        LevelReplays.CheckContent(replay, path);
        using var folder = TemporaryDataFolder.Create();
        using var log = new Log { WriteToConsole = false };
        (World world, LevelTracker levels) = LevelReplays.CreateWorld(replay, folder.Path, log);
        var player = new ReplayPlayer(replay);
        while (!stop.Requested && player.Feed(world, out float step))
        {
            world.Frame(step);
            levels.FrameDone();
        }

        world.Shutdown();
        Console.WriteLine($"replay: {LevelReplays.Describe(levels.Last)}");
        if (levels.Last != replay.Level)
        {
            Console.Error.WriteLine($"Elemancer: the replay {Log.Quote(path)} did not play as recorded; recorded: {LevelReplays.Describe(replay.Level)}");
            return 1;
        }

        return 0;
    }
    catch (ReplayException e)
    {
        Console.Error.WriteLine($"Elemancer: {e.Message}");
        return 1;
    }
    catch (ContentException e)
    {
        Console.Error.WriteLine($"Elemancer: {Unplayable(e)}");
        return 1;
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"Elemancer: {e.Message}");
        return 1;
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"Elemancer: the replay {Log.Quote(path)} stopped on an internal fault ({e.GetType().Name}: {Log.Quote(e.Message)})");
        return 70;
    }
}

// The demo player's headless run: a line for the first try of each level and the summary line on standard output, the
// errors it counted on standard error.
static int RunDemo(CommandLine options, string? dataFolder)
{
    DemoRun run = DemoRun.Play(new DemoRunOptions
    {
        Levels = options.Levels,
        Seed = options.Seed ?? 1,
        DataDir = dataFolder,
        StartLevel = options.Level ?? 1,
        AdsOff = options.AdsOff,
        ContentRoot = options.ContentRoot,
    });
    foreach (FirstTry first in run.FirstTries)
    {
        Console.WriteLine(first);
    }

    foreach (string line in run.ErrorLines)
    {
        Console.Error.WriteLine($"Elemancer: {line}");
    }

    Console.WriteLine(run.Summary);
    return run.Summary.Errors == 0 ? 0 : 1;
}

// Every file as its kind, then what play needs of them: the same check the start of play makes.
static int ValidateContent(CommandLine options, Log log, string dataFolder)
{
    World world = GameBoot.CreateWorld(new GameOptions
    {
        Scene = options.Scene ?? GameBoot.MainScenePath,
        ComponentAssemblies = ShowcaseComponents(),
        Seed = options.Seed ?? 1,
        DataDir = dataFolder,
        Log = log,
        AdsOff = options.AdsOff,
        ContentRoot = options.ContentRoot,
        RefuseUnplayable = false,
    });
    IReadOnlyList<ContentError> errors = PlayableContent.All(world);
    IReadOnlyList<ContentError> warnings = PlayableContent.Warnings(world);
    foreach (string line in SoundLevels.Table(SoundLevels.Measure(world.Content)))
    {
        Console.WriteLine(line);
    }

    foreach (string line in ContentError.Listing(errors))
    {
        Console.Error.WriteLine(line);
    }

    foreach (string line in ContentError.Listing(warnings))
    {
        Console.Error.WriteLine($"warning: {line}");
    }

    string warned = warnings.Count == 0 ? "" : $", {warnings.Count} warning(s)";
    Console.WriteLine(errors.Count == 0 ? $"content is sound ({world.Content.Root ?? "no content folder"}){warned}" : $"{errors.Count} content errors{warned}");
    return errors.Count == 0 ? 0 : 1;
}
