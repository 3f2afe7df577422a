using System.Numerics;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Hosting;

/// <summary>What a session hands to the code that builds its world.</summary>
public sealed record SessionContext(int Seed, string DataFolder, Log Log);

/// <summary>
/// A game run without a window, for tests and scripted runs: a world in its own data folder with a fixed
/// seed and frame time, stepped by frames or by seconds, driven by button presses, drags and keys through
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
        return new HeadlessSession(createWorld, seed, dataFolder, owns, screenSize ?? new Vector2(720, 1280));
    }

    public World World { get; private set; }

    public int Seed { get; }

    public string DataFolder { get; }

    public Vector2 ScreenSize { get; }

    /// <summary>Every line logged since the session started, across restarts.</summary>
    public LogCapture Log { get; }

    public float FrameTime { get; init; } = 1f / 60f;

    public void StepFrames(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Input.SetScreenSize((int)ScreenSize.X, (int)ScreenSize.Y);
            World.Frame(FrameTime);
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
    /// release each take a frame. False when there is no such button, it cannot be pressed, or something covers it.
    /// </summary>
    public bool TryPress(string objectName)
    {
        StepFrames(); // lay out anything built since the last frame
        Button? button = FindButton(objectName);
        if (button is null || !button.IsInteractable)
        {
            return false;
        }

        Vector2 centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Graphic? hit = World.Input.Ui.Raycast(centre);
        if (hit is null || hit.SceneObject.GetComponentInParent<InteractiveWidget>() != button)
        {
            return false;
        }

        World.Input.SetPointer(centre, true);
        StepFrames();
        World.Input.SetPointer(centre, false);
        StepFrames();
        return true;
    }

    /// <summary>Clicks a button like <see cref="TryPress"/> and fails loudly, naming the buttons on screen, when it cannot.</summary>
    public void Press(string objectName)
    {
        if (!TryPress(objectName))
        {
            string onScreen = string.Join(", ", World.Scene.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.SceneObject.Name));
            throw new InvalidOperationException($"cannot press '{objectName}'; active buttons: {onScreen}");
        }
    }

    /// <summary>Drags the pointer from <paramref name="from"/> by <paramref name="delta"/> window pixels (y down) over <paramref name="steps"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 delta, int steps = 10)
    {
        World.Input.SetPointer(from, true);
        StepFrames();
        for (int i = 1; i <= steps; i++)
        {
            World.Input.SetPointer(from + (delta * i / steps), true);
            StepFrames();
        }

        World.Input.SetPointer(from + delta, false);
        StepFrames();
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public void PressKey(Key key)
    {
        World.Input.SetKey(key, true);
        StepFrames();
        World.Input.SetKey(key, false);
        StepFrames();
    }

    /// <summary>Quits the world as a player closing the game would, and starts a new one on the same data folder.</summary>
    public void Restart()
    {
        World.Shutdown();
        World = CreateWorld();
    }

    World CreateWorld()
    {
        World world = _createWorld(new SessionContext(Seed, DataFolder, _log));
        world.Input.SetScreenSize((int)ScreenSize.X, (int)ScreenSize.Y);
        return world;
    }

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
