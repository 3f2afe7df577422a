using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

using Elemancer.Engine;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

using Elemancer.Game.Level;

using Morvalen.VezaRezer;

namespace Elemancer.Game;

/// <summary>Starts the game: the world, its store and content, the publisher hub, then the main scene.</summary>
public static class GameBoot
{
    public const string MainScenePath = "Scenes/Main";
    public const string LogFileName = "elemancer.log";

    /// <summary>
    /// The game's version, the one the build's Version property names (Directory.Build.props), without the source
    /// revision the build appends after a '+'; the settings panel and --version show it.
    /// </summary>
    public static string Version { get; } =
        typeof(GameBoot).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "";

    /// <summary>
    /// A world ready for its first frame: log file, preference store, key bindings and events file in the data folder, content
    /// from the resource folder, the hub kept across loads and the scene of <see cref="GameOptions.Scene"/> ("Scenes/Main") loaded. The host then calls
    /// <see cref="World.Frame"/> in a loop and <see cref="World.Shutdown"/> at the end.
    /// </summary>
    /// <exception cref="ContentException">The hub or the main scene cannot be loaded, or the content cannot be played.</exception>
    public static World CreateWorld(GameOptions options)
    {
        // The registry and the hub are static: a new world must not see the components of an earlier one.
        MVBehaviour.ResetRegistry();
        MVManager.ResetInstance();

        string dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.Resolve());
        Directory.CreateDirectory(dataDir);
        Log log = options.Log ?? new Log();
        log.OpenFile(Path.Combine(dataDir, LogFileName));

        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Log = log,
            ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            Preferences = new PreferenceStore(Path.Combine(dataDir, PreferenceStore.DefaultFileName), log),
            Bindings = Controls.Load(dataDir, log),
            SoundCache = options.CacheSounds ? new SoundCache(Path.Combine(dataDir, SoundCache.FileName), log) : null,
        });
        world.Content.RegisterComponentAssembly(typeof(GameBoot).Assembly);
        foreach (Assembly assembly in options.ComponentAssemblies)
        {
            world.Content.RegisterComponentAssembly(assembly);
        }

        CollisionMatrix.Apply(world.Physics);
        _ = world.Content.RenderSoundsAhead();
        if (options.ScreenSize is { } screen)
        {
            world.Input.SetScreenSize(screen.Width, screen.Height);
        }

        MVPlatform.Set(
            new PadHaptics(world.Input, options.Haptics ?? new HapticsStandIn(() => world.Time.UnscaledTime)),
            options.AdsOff,
            options.DeveloperBuild,
            Path.Combine(dataDir, EventsFile.FileName),
            options.OpenUrl ?? (uri => OpenInBrowser(uri, log)),
            options.ConfigureHub);

        MVBootstrapper.ExecuteMVManager(world);
        world.LoadScene(world.Content.Load<Template>(options.Scene));
        if (options.RefuseUnplayable)
        {
            RefuseUnplayable(world);
        }

        return world;
    }

    /// <summary>Ends the start of a world whose content cannot be played; logs what plays only in part.</summary>
    static void RefuseUnplayable(World world)
    {
        IReadOnlyList<ContentError> problems = PlayableContent.Problems(world);
        if (problems.Count > 0)
        {
            world.Shutdown();
            throw new ContentException(problems);
        }

        foreach (string line in ContentError.Listing(PlayableContent.Warnings(world)))
        {
            world.Log.Warning(line);
        }
    }

    static void OpenInBrowser(Uri page, Log log)
    {
        try
        {
            Process.Start(new ProcessStartInfo(page.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {page.AbsoluteUri} in a browser: {e.Message}");
        }
    }
}
