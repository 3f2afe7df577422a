using System.Diagnostics;
using Elemancer.Desktop.Rendering;
using Elemancer.Desktop.UI;
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;
using Elemancer.Game;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// The window and its loop: input into the engine, one engine frame (which draws through the renderer),
/// window keys (full screen, statistics and picture: F11, F3 and F12 unless changed), frame pacing and the remembered
/// window state. It is the game's window (<see cref="IGameWindow"/>): the settings panel's window choices apply here
/// at once and are kept in the window settings file, anti-aliasing from the next start.
/// </summary>
internal sealed class DesktopHost : IGameWindow
{
    /// <summary>Frames left out of the benchmark's figures while the scene settles.</summary>
    const int BenchWarmUpFrames = 180;

    static readonly Func<Key, bool> WasPressed = InputFeeder.WasPressed;
    static readonly Func<PadButton, bool> PadWasPressed = InputFeeder.PadWasPressed;

    readonly CommandLine _options;
    readonly Log _log;
    readonly string _dataFolder;
    readonly StopSignals _stop;
    readonly StartupStages _stages = new();
    WindowSettings _settings;
    string? _watch;
    bool _antialiasingInUse;

    /// <param name="stop">Ends the loop as the window's close button does.</param>
    public DesktopHost(CommandLine options, Log log, string dataFolder, StopSignals stop)
    {
        _options = options;
        _stop = stop;
        _log = log;
        _dataFolder = dataFolder;
        _settings = WindowSettings.Load(dataFolder, log);
    }

    /// <summary>Fixed frame times and no pacing: pictures and benchmarks come out the same on any machine.</summary>
    bool Scripted => _options.Frames > 0 || _options.Mode == RunMode.BenchScene;

    /// <summary>
    /// Opens the window, runs the world <paramref name="createWorld"/> makes, and returns the exit code. With
    /// <paramref name="attract"/> the game first plays itself until the player takes over. The start-up runs in
    /// parallel: the world is made on one worker (its sounds render on more) while this thread opens the window, and
    /// the UI atlas is painted on another once it is open; the atlas's upload, the sound device and the drawing stay
    /// here. Until the world is made only its making writes to the log. With <paramref name="reload"/>, its key
    /// reloads the content; with <paramref name="viewer"/>, the world is a replay's and the viewer feeds it.
    /// </summary>
    public int Run(Func<GameSetup, World> createWorld, AttractMode? attract = null, ContentReload? reload = null, ReplayViewer? viewer = null)
    {
        if (Display.Problem() is { } noDisplay)
        {
            return NoWindow(noDisplay);
        }

        var setup = new GameSetup(_options.Seed, _dataFolder, _log, _options.AdsOff, WindowSize(out _), _options.ContentRoot, CacheSounds: _options.Level is null);
        Task<World> making = Task.Run(() => attract is null ? createWorld(setup) : attract.Start(createWorld, setup));
        int GiveUp(string problem)
        {
            try
            {
                making.GetAwaiter().GetResult().Shutdown();
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                // The window is what failed; a content problem will show on a start that gets that far.
            }

            return NoWindow(problem);
        }

        if (!OpenWindow(problem => GiveUp(problem)))
        {
            return GiveUp("the window library could not start");
        }

        _stages.Mark("window open");

        // The atlas and the icon are painted once the window is open: on a machine of two cores, painting them beside
        // the opening delayed the window and the first frame alike.
        Task<UiAtlas.Painting> painting = Task.Run(UiAtlas.Paint);
        Task<byte[][]> icon = Task.Run(GameIcon.PaintWindowSizes);
        UiAtlas? atlas = null;
        DesktopRenderer? renderer = null;
        RaylibAudio? audio = null;
        World? world = null;
        try
        {
            world = making.GetAwaiter().GetResult();
            _stages.Mark("world made");
            atlas = UiAtlas.Upload(painting.GetAwaiter().GetResult(), _log);
            GameIcon.SetOnWindow(icon.GetAwaiter().GetResult());

            // Only now, with the fonts baked beside the opening, do the library's warnings reach the console: the
            // baking's notes (a glyph taller than its size) are not a player's business.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _stages.Mark("atlas ready");
            audio = _options.Mode == RunMode.BenchScene ? null : RaylibAudio.TryOpen(_log);
            renderer = new DesktopRenderer(atlas, _log);
            _stages.Mark("renderer made");
            world.Renderer = renderer;
            world.Audio.Backend = audio;
            if (viewer is null)
            {
                world.Window = this;
                world.Input.Pads.Motors = PadMotors.Instance;
            }

            return Loop(ref world, renderer, audio, attract, reload, viewer, () => createWorld(setup with { ScreenSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) }));
        }
        finally
        {
            world?.Shutdown();
            if (world is not null)
            {
                world.Audio.Backend = null;
                world.Renderer = null;
            }

            if (!Scripted)
            {
                RememberWindow();
                _settings.Save(_dataFolder, _log);
            }

            audio?.Dispose();
            renderer?.Dispose();
            atlas?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window; false when the window library could not start. Where the library reports that it cannot,
    /// <paramref name="giveUp"/> is called with its reason and the process ends (see <see cref="WindowOpening"/>).
    /// </summary>
    bool OpenWindow(Action<string> giveUp)
    {
        // A scripted run draws the same on any machine and for any player: only its own options count.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!Scripted && _settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        _antialiasingInUse = _options.Msaa || (!Scripted && _settings.Antialiasing);
        if (_antialiasingInUse)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // The library's own complaints about the display are replaced by the line the caller writes.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);

        (int width, int height) = WindowSize(out bool remembered);
        if (remembered)
        {
            // A remembered size opens small and grows to fit the monitor, which is only known once the window is up:
            // whatever the settings file says, no window larger than the screen is ever made.
            (width, height) = (WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
        }

        WindowOpening.Open(width, height, "Elemancer", giveUp);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (remembered)
        {
            FitAndCentre(_settings);
            if (_settings.FullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }

        return true;
    }

    /// <summary>Makes the window the size of <paramref name="wanted"/>, fitted to its monitor, in the middle of it; returns the size it got.</summary>
    static WindowSettings FitAndCentre(WindowSettings wanted)
    {
        int monitor = Raylib.GetCurrentMonitor();
        (int screenWidth, int screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        WindowSettings fitted = wanted.FittedTo(screenWidth, screenHeight);
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        System.Numerics.Vector2 corner = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)corner.X + Math.Max(0, (screenWidth - fitted.Width) / 2), (int)corner.Y + Math.Max(0, (screenHeight - fitted.Height) / 2));
        return fitted;
    }

    /// <summary>
    /// The size the window is meant to have: the one asked for, the remembered one (fitted to the monitor once the
    /// window is up, when <paramref name="remembered"/>), or the default of a scripted run. The world is made for
    /// it before the window exists; the first frame gives it the window's real size.
    /// </summary>
    (int Width, int Height) WindowSize(out bool remembered)
    {
        remembered = !Scripted && _options.Size is null;
        return _options.Size ?? (remembered ? (_settings.Width, _settings.Height) : (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight));
    }

    int NoWindow(string problem)
    {
        _log.Error($"no window can be opened ({problem}); run it on a desktop, or with --headless to play without a window");
        return WindowOpening.FailedExitCode;
    }

    int Loop(ref World world, DesktopRenderer renderer, RaylibAudio? audio, AttractMode? attract, ContentReload? reload, ReplayViewer? viewer, Func<World> createPlayersWorld)
    {
        // A world that takes over from another (the player's after the demo, a reloaded one) draws and sounds in its place.
        World Adopt(World old, World fresh)
        {
            old.Audio.Backend = null;
            old.Renderer = null;
            fresh.Renderer = renderer;
            fresh.Audio.Backend = audio;
            fresh.Window = this;
            fresh.Input.Pads.Motors = PadMotors.Instance;
            return fresh;
        }

        bool handingOver = false;
        bool bench = _options.Mode == RunMode.BenchScene;
        var samples = new List<double>(Math.Max(0, _options.Frames - BenchWarmUpFrames));
        var floorSamples = new List<double>(samples.Capacity);
        using FloorRenderer? floor = bench && _options.Floor ? new FloorRenderer() : null;
        renderer.Recording = floor is null ? null : new FloorFrame();
        var parts = new double[4];
        DrawPhases phases = default;
        long allocatedBefore = 0;
        long last = Stopwatch.GetTimestamp();
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        double targetSeconds = 1.0 / (refresh is > 20 and < 500 ? refresh : 60);
        for (int frame = 1; !Raylib.WindowShouldClose() && !world.QuitRequested && !_stop.Requested; frame = frame == int.MaxValue ? frame : frame + 1)
        {
            InputFeeder.ReadKeyPresses();
            HandleWindowKeys(renderer, world.Input.Bindings);
            bool minimised = Raylib.IsWindowMinimized();
            renderer.Paused = minimised;
            if (_options.ImagePath is { } path && frame == _options.Frames)
            {
                renderer.CaptureNextFrame(path);
            }

            if (bench && frame == BenchWarmUpFrames + 1)
            {
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                renderer.AllocatedWhileDrawing = 0;
            }

            long now = Stopwatch.GetTimestamp();
            float real = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            if (attract is { Playing: true } && AttractMode.PlayerTookOver(world.Input.Bindings))
            {
                world = Adopt(world, attract.HandOver(world, createPlayersWorld));
                handingOver = true;
            }
            else if (reload is not null && attract is not { Playing: true } && viewer is null && WasPressed(ContentReload.Key) && reload.Reload(world, createPlayersWorld) is { } reloaded)
            {
                world = Adopt(world, reloaded);
            }

            // The press that ended the demo is not also a press in the game: input waits until it is let go.
            handingOver = handingOver && InputFeeder.AnyHeld();
            if (viewer is not null)
            {
                viewer.Frame(world, renderer);
                if (viewer.Left && !viewer.BackToGame)
                {
                    break;
                }

                if (viewer.Left)
                {
                    // Back from the replay to the game, as the player left it (its progress was saved when it was left).
                    world.Shutdown();
                    world = Adopt(world, createPlayersWorld());
                    renderer.Caption = null;
                    viewer.Dispose();
                    viewer = null;
                    handingOver = true;
                }
            }
            else
            {
                if (attract is { Playing: true } || handingOver)
                {
                    attract!.Feed(world);
                }
                else
                {
                    InputFeeder.Feed(world.Input);
                }

                world.Frame(Scripted ? 1f / 60f : real);
                reload?.AfterFrame();
            }

            if (_watch is { } watch)
            {
                _watch = null;
                viewer = StartWatching(watch, ref world, renderer, audio) ?? viewer;
            }
            audio?.Update();
            float frameMs = (float)Stopwatch.GetElapsedTime(now).TotalMilliseconds;
            if (frame == 1)
            {
                _stages.Mark("first frame shown");
                _log.Notice(_stages.Report(frameMs - renderer.LastDrawMilliseconds - renderer.LastPresentMilliseconds, renderer.LastDrawMilliseconds, renderer.LastPresentMilliseconds));
            }

            renderer.Times.Add(frameMs, renderer.LastDrawMilliseconds, renderer.LastPresentMilliseconds);
            if (bench && frame > BenchWarmUpFrames)
            {
                samples.Add(frameMs);
                parts[0] += frameMs - renderer.LastDrawMilliseconds - renderer.LastPresentMilliseconds;
                parts[1] += renderer.LastDrawMilliseconds;
                parts[2] += renderer.LastPresentMilliseconds;
                parts[3] += renderer.LastUiMilliseconds;
                phases += renderer.Phases;
                if (floor is not null)
                {
                    // The same frame again the plain way, right after the game drew it: the two share the machine's state.
                    long floorStart = Stopwatch.GetTimestamp();
                    floor.Draw(renderer.Recording!, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    floorSamples.Add(Stopwatch.GetElapsedTime(floorStart).TotalMilliseconds);
                }
            }

            if (Scripted && frame >= _options.Frames)
            {
                break;
            }

            if (minimised)
            {
                // Nothing is drawn, so nothing waits for the display: look at the window a few times a second.
                Raylib.PollInputEvents();
                Thread.Sleep(100);
            }
            else if (!Scripted)
            {
                Pace(now, Raylib.IsWindowFocused() ? targetSeconds : 1.0 / 20);
            }
        }

        if (bench)
        {
            if (floor is not null)
            {
                ReportFloor(samples, floorSamples);
            }

            ReportBench(samples, parts, phases, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, renderer);
        }

        return _options.ImagePath is null ? 0 : CaptureExitCode(renderer);
    }

    /// <summary>Leaves the player's world for the replay at <paramref name="path"/>; null (and the game plays on) when it cannot be watched.</summary>
    ReplayViewer? StartWatching(string path, ref World world, DesktopRenderer renderer, RaylibAudio? audio)
    {
        ReplayViewer viewer;
        try
        {
            viewer = new ReplayViewer(Replay.Load(path), path, backToGame: true);
        }
        catch (Exception e) when (e is ReplayException or IOException)
        {
            _log.Warning(e.Message);
            return null;
        }

        world.Shutdown();
        world.Renderer = null;
        world.Audio.Backend = null;
        world = viewer.Make(_log);
        world.Renderer = renderer;
        world.Audio.Backend = audio;
        return viewer;
    }

    public void Watch(string path) => _watch = path;

    /// <summary>Sleeps out the rest of the frame when the display did not make the loop wait (no vsync, or unfocused).</summary>
    static void Pace(long frameStart, double targetSeconds)
    {
        double left = targetSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        }
    }

    /// <summary>The window's own keys and pad buttons, read from the window as the game's bindings name them (so they work while the demo plays too).</summary>
    void HandleWindowKeys(DesktopRenderer renderer, KeyBindings bindings)
    {
        if (bindings.Answers(Controls.FullScreen, WasPressed, PadWasPressed))
        {
            RememberWindow();
            Raylib.ToggleBorderlessWindowed();
        }

        if (bindings.Answers(Controls.Statistics, WasPressed, PadWasPressed))
        {
            renderer.ShowStats = !renderer.ShowStats;
        }

        if (bindings.Answers(Controls.Screenshot, WasPressed, PadWasPressed))
        {
            renderer.CaptureNextFrame(ScreenshotPath());
        }
    }

    /// <summary>Notes the window's size while it is a window, and whether it is full screen.</summary>
    void RememberWindow()
    {
        _settings = IsFullScreen()
            ? _settings with { FullScreen = true }
            : (_settings with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), FullScreen = false }).Clamped();
    }

    static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public bool FullScreen
    {
        get => IsFullScreen();
        set
        {
            if (value != IsFullScreen())
            {
                RememberWindow();
                Raylib.ToggleBorderlessWindowed();
                Keep();
            }
        }
    }

    public bool VSync
    {
        get => _settings.VSync;
        set
        {
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            _settings = _settings with { VSync = value };
            Keep();
        }
    }

    public bool Antialiasing
    {
        get => _settings.Antialiasing;
        set
        {
            _settings = _settings with { Antialiasing = value };
            Keep();
        }
    }

    public bool AntialiasingInUse => _antialiasingInUse;

    public (int Width, int Height) Size
    {
        get => IsFullScreen() ? (_settings.Width, _settings.Height) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        set
        {
            FullScreen = false;
            _settings = FitAndCentre((_settings with { Width = value.Width, Height = value.Height }).Clamped()) with { FullScreen = false };
            Keep();
        }
    }

    /// <summary>Saves a choice made in the game at once (a scripted run keeps nothing).</summary>
    void Keep()
    {
        if (!Scripted)
        {
            _settings.Save(_dataFolder, _log);
        }
    }

    /// <summary>A new file in the user's pictures folder (made when missing), or in the data folder when there is no home.</summary>
    string ScreenshotPath()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(folder))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            folder = string.IsNullOrEmpty(home) ? Path.Combine(_dataFolder, "Pictures") : Path.Combine(home, "Pictures");
        }

        return Path.Combine(folder, $"Elemancer {DateTime.Now:yyyy-MM-dd HH.mm.ss.fff}.png");
    }

    int CaptureExitCode(DesktopRenderer renderer)
    {
        switch (renderer.LastCapture)
        {
            case { Saved: true, Flat: false }:
                return 0;
            case { Saved: true, Flat: true }:
                _log.Error($"the picture {_options.ImagePath} is one flat colour: nothing was drawn");
                return 1;
            default:
                _log.Error($"no picture was saved to {_options.ImagePath}");
                return 1;
        }
    }

    /// <summary>Prints the frame times of the measured frames, what a frame spends where on average, what it drew and allocated.</summary>
    static void ReportBench(List<double> samples, double[] parts, DrawPhases phases, long allocated, DesktopRenderer renderer)
    {
        if (samples.Count == 0)
        {
            Console.WriteLine($"bench-scene: run more than {BenchWarmUpFrames} frames to measure");
            return;
        }

        samples.Sort();
        double median = samples[samples.Count / 2];
        double p99 = samples[Math.Min(samples.Count - 1, (int)Math.Ceiling(samples.Count * 0.99) - 1)];
        RenderCounts c = renderer.Counts;
        Console.WriteLine(
            $"bench-scene: {samples.Count} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}: median {median:0.00} ms, p99 {p99:0.00} ms " +
            $"({1000 / median:0} fps); on average {parts[0] / samples.Count:0.00} ms engine, {parts[1] / samples.Count:0.00} ms recording the drawing, " +
            $"{parts[2] / samples.Count:0.00} ms presenting (the software renderer's own work); " +
            $"{c.Meshes} meshes, {c.Quads} quads, {c.Segments} line pieces, {c.DrawCalls} 3D draw calls; " +
            $"{allocated / (double)samples.Count:0} bytes allocated a frame ({renderer.AllocatedWhileDrawing / (double)samples.Count:0} of them while drawing)");
        DrawPhases p = phases.Over(samples.Count);
        Console.WriteLine(
            $"bench-scene: recording (where the software renderer's waits land, not what each part costs), on average: {p.Sky:0.00} ms clear and sky, {p.Gathering:0.00} ms finding and sorting what to draw, " +
            $"{p.ShadowPass:0.00} ms shadow pass calls, {p.Meshes:0.00} ms lit mesh calls, {p.Sprites:0.00} ms sprite, particle, line and canvas calls, " +
            $"{parts[3] / samples.Count:0.00} ms interface");
    }

    /// <summary>
    /// The figure of record: each measured frame against the same frame drawn again at once by the floor, frame by
    /// frame in turn; the ratio is the median of the frames' ratios.
    /// </summary>
    static void ReportFloor(List<double> game, List<double> floor)
    {
        if (floor.Count == 0)
        {
            return;
        }

        var ratios = new List<double>(floor.Count);
        for (int i = 0; i < floor.Count; i++)
        {
            ratios.Add(game[i] / Math.Max(floor[i], 1e-3));
        }

        static double Median(List<double> values)
        {
            var sorted = new List<double>(values);
            sorted.Sort();
            return sorted[sorted.Count / 2];
        }

        Console.WriteLine(
            $"bench-scene: floor ratio {Median(ratios):0.00}x: the game's frame median {Median(game):0.00} ms, the same meshes drawn the plain way " +
            $"(one depth pass, one instanced call per mesh kind, Lambert with one shadow lookup) median {Median(floor):0.00} ms, {floor.Count} frames each in turn");
    }
}
