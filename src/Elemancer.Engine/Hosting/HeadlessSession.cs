using System.Numerics;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Hosting;

/// <summary>What a session hands to the code that builds its world.</summary>
public sealed record SessionContext(int Seed, string DataFolder, Log Log);

/// <summary>
/// A game run without a window, for tests and scripted runs: a world in its own data folder with a fixed
/// seed and frame time, stepped by frames or by seconds, driven by button presses, drags, keys and pads through
/// the same input path the desktop uses, with every log line captured.
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    readonly Func<SessionContext, World> _createWorld;
    readonly bool _ownsFolder;
    readonly Log _log;

    HeadlessSession(Func<SessionContext, World> createWorld, int seed, string dataFolder, bool ownsFolder, Vector2 screenSize)
    {
        _createWorld = createWorld;
        _ownsFolder = ownsFolder;
        Seed = seed;
        DataFolder = dataFolder;
        ScreenSize = screenSize;
        _log = new Log { WriteToConsole = false };
        Log = _log.Capture();
        World = CreateWorld();
    }

    /// <summary>
    /// Starts a session. Without <paramref name="dataFolder"/> a fresh temporary folder is used and removed on dispose.
    /// The default screen is a portrait phone-like window.
    /// </summary>
    public static HeadlessSession Start(Func<SessionContext, World> createWorld, int seed = 1, string? dataFolder = null, Vector2? screenSize = null)
    {
        bool owns = dataFolder is null;
        dataFolder ??= Directory.CreateTempSubdirectory("elemancer-").FullName;
        try
        {
            return new HeadlessSession(createWorld, seed, dataFolder, owns, screenSize ?? new Vector2(720, 1280));
        }
        catch when (owns)
        {
            // A world that cannot be made (content that cannot be played) leaves no temporary folder behind.
            Directory.Delete(dataFolder, recursive: true);
            throw;
        }
    }

    /// <summary>The running world; a restart replaces it.</summary>
    public World World { get; private set; }

    /// <summary>The seed every world of the session starts from.</summary>
    public int Seed { get; }

    /// <summary>The folder the session's store and logs live in.</summary>
    public string DataFolder { get; }

    /// <summary>The window's size, given to the world before every frame; set it to resize the window.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>Every line logged since the session started, across restarts.</summary>
    public LogCapture Log { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Runs frames; a game that asks to quit ends there, shut down as the hosts shut it down, and runs no more.</summary>
    public void StepFrames(int frames = 1)
    {
        for (int i = 0; i < frames && !World.IsShutDown; i++)
        {
            World.Input.SetScreenSize((int)ScreenSize.X, (int)ScreenSize.Y);
            World.Frame(FrameTime);
            if (World.QuitRequested)
            {
                World.Shutdown();
            }
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed (frozen game time is waited out for at most ten times as long in real time).</summary>
    public void StepSeconds(float seconds)
    {
        double end = World.Time.Time + seconds - 1e-6;
        int limit = (int)MathF.Ceiling(seconds / FrameTime * 10f) + 10;
        for (int i = 0; i < limit && World.Time.Time < end; i++)
        {
            StepFrames();
        }
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public void StepRealSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxRealSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxRealSeconds = 30f)
    {
        int limit = (int)MathF.Ceiling(maxRealSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            StepFrames();
        }

        return condition();
    }

    /// <summary>The active button whose object has this name, or null.</summary>
    public Button? FindButton(string objectName) =>
        World.Scene.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == objectName && b.IsActiveAndEnabled);

    /// <summary>
    /// Clicks the active button with this object name at its centre, as a player would: the press and the
    /// release each take a frame, and the click is delivered in the release frame. False when there is no such
    /// button, it cannot be pressed, or something covers it.
    /// </summary>
    public bool TryPress(string objectName)
    {
        if (ButtonPoint(objectName) is not { } centre)
        {
            return false;
        }

        PointerDown(centre);
        PointerUp();
        return true;
    }

    /// <summary>
    /// Clicks a button like <see cref="TryPress"/> and fails loudly, naming the buttons on screen, when it cannot.
    /// Returns once the click has been delivered, with the game time of the frame that delivered it, so that
    /// timings can be measured from the press.
    /// </summary>
    public double Press(string objectName)
    {
        if (!TryPress(objectName))
        {
            throw CannotPress(objectName);
        }

        return World.Time.Time;
    }

    /// <summary>
    /// The centre of the active, interactable button with this object name, as a pointer press would reach it;
    /// throws, naming the buttons on screen, when there is none or something covers it. Lays out anything
    /// built since the last frame first (one frame).
    /// </summary>
    public Vector2 ButtonCentre(string objectName) => ButtonPoint(objectName) ?? throw CannotPress(objectName);

    /// <summary>Where the scripted pointer is, in window pixels (y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Puts the pointer down at <paramref name="at"/> (window pixels, y down) and runs the frame that sees the press.</summary>
    public void PointerDown(Vector2 at)
    {
        PointerPosition = at;
        World.Input.SetPointer(at, true);
        StepFrames();
    }

    /// <summary>Moves the held pointer by <paramref name="delta"/> window pixels (y down), evenly over <paramref name="frames"/> frames.</summary>
    public void PointerMove(Vector2 delta, int frames = 1)
    {
        Vector2 from = PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            PointerPosition = from + (delta * i / frames);
            World.Input.SetPointer(PointerPosition, true);
            StepFrames();
        }
    }

    /// <summary>Releases the pointer where it is and runs the frame that sees the release.</summary>
    public void PointerUp()
    {
        World.Input.SetPointer(PointerPosition, false);
        StepFrames();
    }

    /// <summary>Holds the pointer down at <paramref name="at"/> for <paramref name="seconds"/> of game time, then releases it.</summary>
    public void HoldPointer(Vector2 at, float seconds)
    {
        PointerDown(at);
        StepSeconds(seconds);
        PointerUp();
    }

    /// <summary>Drags the pointer from <paramref name="from"/> by <paramref name="delta"/> window pixels (y down) over <paramref name="steps"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 delta, int steps = 10)
    {
        PointerDown(from);
        PointerMove(delta, steps);
        PointerUp();
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Puts a key down and runs the frame that sees it.</summary>
    public void KeyDown(Key key)
    {
        World.Input.SetKey(key, true);
        StepFrames();
    }

    /// <summary>Lets a key go and runs the frame that sees it.</summary>
    public void KeyUp(Key key)
    {
        World.Input.SetKey(key, false);
        StepFrames();
    }

    /// <summary>Holds a key for <paramref name="seconds"/> of game time, then lets it go.</summary>
    public void HoldKey(Key key, float seconds)
    {
        KeyDown(key);
        StepSeconds(seconds);
        KeyUp(key);
    }

    /// <summary>Pad <paramref name="pad"/>, plugged in and otherwise idle, presses and releases <paramref name="button"/>, a frame each.</summary>
    public void PressPad(PadButton button, int pad = 0)
    {
        World.Input.Pads.Set(pad, new PadState { Connected = true, Buttons = PadState.Bit(button) });
        StepFrames();
        World.Input.Pads.Set(pad, new PadState { Connected = true });
        StepFrames();
    }

    /// <summary>Quits the world as a player closing the game would, and starts a new one on the same data folder.</summary>
    public void Restart()
    {
        World.Shutdown();
        World = CreateWorld();
    }

    /// <summary>The centre of the named button when a press there would reach it; null otherwise.</summary>
    Vector2? ButtonPoint(string objectName)
    {
        StepFrames(); // lay out anything built since the last frame
        Button? button = FindButton(objectName);
        if (button is null || !button.IsInteractable)
        {
            return null;
        }

        Vector2 centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Graphic? hit = World.Input.Ui.Raycast(centre);
        return hit is not null && hit.SceneObject.GetComponentInParent<InteractiveWidget>() == button ? centre : null;
    }

    InvalidOperationException CannotPress(string objectName)
    {
        string onScreen = string.Join(", ", World.Scene.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.SceneObject.Name));
        return new InvalidOperationException($"cannot press '{objectName}'; active buttons: {onScreen}");
    }

    World CreateWorld()
    {
        World world = _createWorld(new SessionContext(Seed, DataFolder, _log));
        world.Input.SetScreenSize((int)ScreenSize.X, (int)ScreenSize.Y);
        return world;
    }

    /// <summary>Shuts the world down and removes the session's temporary folder if it made one.</summary>
    public void Dispose()
    {
        World.Shutdown();
        Log.Dispose();
        _log.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere: the temporary folder is left for the system to clean.
            }
        }
    }
}
