using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Morvalen.VezaRezer;

namespace Elemancer.Game.Tests;

/// <summary>
/// The game started as the desktop starts it, in a headless session: a temporary data folder, a portrait
/// window (or the size asked for), fixed frames. <see cref="Restart"/> starts it again on the same folder; disposing
/// shuts it down and deletes the folder. Sounds go to a recording back-end, vibrations to a recording haptics
/// stand-in and the window's settings to a recorded window that, as the desktop's, outlives a restart.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly HeadlessSession _session;
    readonly Vector2 _firstScreen;
    readonly GameOptions _options;

    /// <param name="configure">Adjusts the publisher configuration; by default every ad load fills and every show displays.</param>
    /// <param name="contentRoot">A resource folder to play instead of the game's own.</param>
    /// <param name="screenSize">The window's size; a portrait 720 x 1280 by default.</param>
    /// <param name="dataDir">A data folder to play on, left in place; by default a fresh one, removed at the end.</param>
    public GameFixture(int seed = 1, Action<MVConfig>? configure = null, bool adsOff = false, bool developerBuild = true, string? contentRoot = null, Vector2? screenSize = null,
        string? dataDir = null)
    {
        Haptics = new HapticsStandIn(() => World?.Time.UnscaledTime ?? 0);
        _options = new GameOptions
        {
            AdsOff = adsOff,
            ContentRoot = contentRoot,
            DeveloperBuild = developerBuild,
            Haptics = Haptics,
            OpenUrl = OpenedPages.Add,
            ConfigureHub = config =>
            {
                config.adFillRate = 1f;
                config.adDisplayFailRate = 0f;
                configure?.Invoke(config);
            },
        };
        _firstScreen = screenSize ?? new Vector2(720, 1280);
        _session = HeadlessSession.Start(CreateWorld, seed, dataDir, _firstScreen);
    }

    public World World => _session.World;

    public string DataDir => _session.DataFolder;

    /// <summary>The window's size; set it to resize the window from the next frame on.</summary>
    public Vector2 ScreenSize
    {
        get => _session.ScreenSize;
        set => _session.ScreenSize = value;
    }

    /// <summary>Every log line since the game started, across restarts.</summary>
    public LogCapture Log => _session.Log;

    public HapticsStandIn Haptics { get; }

    /// <summary>The window's settings as the game last set them; after a restart, a window opened with them.</summary>
    public RecordedWindow Window { get; private set; } = null!;

    /// <summary>Every sound started since the world started.</summary>
    public HeadlessAudioBackend Audio { get; private set; } = null!;

    public List<Uri> OpenedPages { get; } = [];

    public Game Game => MVBehaviour.GAME ?? throw new InvalidOperationException("no game registered");

    public MVManager Hub => MVManager.instance ?? throw new InvalidOperationException("no hub");

    public AdsManager Ads => Hub.adsManager!;

    public MVDataManager Publisher => Hub.dataManager!;

    public string PrefsPath => Path.Combine(DataDir, "prefs.json");

    public string EventsPath => Path.Combine(DataDir, EventsFile.FileName);

    public void Step(int frames = 1) => _session.StepFrames(frames);

    /// <summary>Runs frames for <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public void Seconds(float seconds) => _session.StepRealSeconds(seconds);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (scaled time: a frozen game waits).</summary>
    public void GameSeconds(float seconds) => _session.StepSeconds(seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxRealSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxRealSeconds = 30f) => _session.StepUntil(condition, maxRealSeconds);

    /// <summary>
    /// Clicks the active button named <paramref name="name"/> at its centre through the pointer; fails when something
    /// covers it. Returns once the click has been delivered, with the game time of that frame.
    /// </summary>
    public double Press(string name) => _session.Press(name);

    /// <summary>The centre of the named button in window pixels, where a press would reach it; fails when none would.</summary>
    public Vector2 ButtonCentre(string name) => _session.ButtonCentre(name);

    /// <summary>Where the scripted pointer is, in window pixels (y down).</summary>
    public Vector2 PointerPosition => _session.PointerPosition;

    /// <summary>Puts the pointer down at <paramref name="at"/> (window pixels, y down); the frame that sees it has run.</summary>
    public void PointerDown(Vector2 at) => _session.PointerDown(at);

    /// <summary>Puts the pointer down on the centre of the named button and keeps it there.</summary>
    public void PointerDown(string button) => _session.PointerDown(_session.ButtonCentre(button));

    /// <summary>Moves the held pointer by <paramref name="delta"/> window pixels (y down) over <paramref name="frames"/> frames.</summary>
    public void PointerMove(Vector2 delta, int frames = 1) => _session.PointerMove(delta, frames);

    public void PointerUp() => _session.PointerUp();

    /// <summary>Drags from <paramref name="from"/> by <paramref name="delta"/> window pixels (y down) over <paramref name="steps"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 delta, int steps = 10) => _session.Drag(from, delta, steps);

    /// <summary>
    /// The window pixel (y down, as the pointer takes it) where the main camera shows <paramref name="world"/>; for
    /// pressing or dragging onto a thing in the scene. Fails when there is no camera or the point is behind it.
    /// </summary>
    public Vector2 WindowPixelOf(Vector3 world)
    {
        Engine.Rendering.Camera camera = World.Rendering.MainCamera ?? throw new InvalidOperationException("no camera");
        Vector3 screen = camera.WorldToScreenPoint(world);
        return screen.Z >= camera.Near
            ? World.Input.ToWindowPixel(new Vector2(screen.X, screen.Y))
            : throw new InvalidOperationException($"{world} is behind the camera");
    }

    public void KeyDown(Key key) => _session.KeyDown(key);

    public void KeyUp(Key key) => _session.KeyUp(key);

    /// <summary>Holds a key for <paramref name="seconds"/> of game time, then lets it go.</summary>
    public void HoldKey(Key key, float seconds) => _session.HoldKey(key, seconds);

    /// <summary>Clicks at <paramref name="at"/> (fractions of the button's rectangle from its top-left): whatever covers that point gets the click.</summary>
    public void Press(string name, Vector2 at)
    {
        Button button = FindButton(name) ?? throw new InvalidOperationException($"no active button '{name}'");
        PixelRect rect = button.GetComponent<RectTransform>()!.ScreenRect;
        Vector2 point = new Vector2(rect.X, rect.Y) + (rect.Size * at);
        World.Input.SetPointer(point, true);
        Step();
        World.Input.SetPointer(point, false);
        Step();
    }

    public void PressKey(Key key) => _session.PressKey(key);

    public void PressPad(PadButton button, int pad = 0) => _session.PressPad(button, pad);

    public Button? FindButton(string name) => _session.FindButton(name);

    public SceneObject? Find(string name) => World.Scene.Find(name);

    /// <summary>Shuts the game down and starts it again on the same data folder.</summary>
    public void Restart() => _session.Restart();

    /// <summary>The events file, one (service, name, params) per line.</summary>
    public List<(string Service, string Name, System.Text.Json.JsonElement Params)> Events()
    {
        if (!File.Exists(EventsPath))
        {
            return [];
        }

        return [.. File.ReadAllLines(EventsPath).Select(line =>
        {
            System.Text.Json.JsonElement e = System.Text.Json.JsonDocument.Parse(line).RootElement;
            return (e.GetProperty("service").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("params").Clone());
        })];
    }

    public void Dispose() => _session.Dispose();

    World CreateWorld(SessionContext context)
    {
        Vector2 screen = _session is null ? _firstScreen : _session.ScreenSize;
        World world = GameBoot.CreateWorld(_options with { Seed = context.Seed, DataDir = context.DataFolder, Log = context.Log, ScreenSize = ((int)screen.X, (int)screen.Y) });
        Audio = new HeadlessAudioBackend(world.Time);
        world.Audio.Backend = Audio;

        // A window opens with the choices the last one kept, anti-aliasing among them.
        Window = Window is null
            ? new RecordedWindow(((int)screen.X, (int)screen.Y))
            : new RecordedWindow(Window.Size) { FullScreen = Window.FullScreen, VSync = Window.VSync, Antialiasing = Window.Antialiasing, AntialiasingInUse = Window.Antialiasing };
        world.Window = Window;
        return world;
    }
}
