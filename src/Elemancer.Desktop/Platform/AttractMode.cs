using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Input;
using Elemancer.Engine.Storage;
using Elemancer.Game;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// The window's demo: the game plays itself in a world of its own, on a fresh temporary data folder so that the
/// player's progress is never touched, with advertisements closing at once (people watch the play) and a caption
/// that says how to take over. The first key, click or pad button ends it
/// and the player's own game starts in its place, on their own data folder.
/// </summary>
internal sealed class AttractMode : IDisposable
{
    const string Caption = "Demo: press any key or click to play";

    /// <summary>The actions that work the window itself: their keys do not end the demo.</summary>
    static readonly string[] WindowActions = [Controls.Statistics, Controls.FullScreen, Controls.Screenshot];

    readonly TemporaryDataFolder _folder = TemporaryDataFolder.Create();
    readonly int _level;
    DemoPlayer? _player;

    /// <param name="level">The level the demo starts on.</param>
    public AttractMode(int level = 1) => _level = level;

    /// <summary>Whether the demo is still playing.</summary>
    public bool Playing => _player is not null;

    /// <summary>The demo's world: the game as <paramref name="createWorld"/> makes it, on the demo's own folder.</summary>
    public World Start(Func<GameSetup, World> createWorld, GameSetup setup)
    {
        int seed = setup.Seed ?? Environment.TickCount;
        if (_level > 1)
        {
            DemoStart.OnLevel(_folder.Path, _level, setup.Log);
        }

        World world = createWorld(setup with { DataFolder = _folder.Path, Seed = seed, AdsOff = true, CacheSounds = false });
        _player = new DemoPlayer(world, seed);
        _player.ShowCaption(Caption);
        return world;
    }

    /// <summary>
    /// A key (other than the window's own in <paramref name="bindings"/>), a click, a touch or a pad button since the
    /// last frame: the player wants the game. The window's own input of the frame is used up here: the demo's frames
    /// are fed by the demo player alone.
    /// </summary>
    public static bool PlayerTookOver(KeyBindings bindings)
    {
        for (int key = 0; key < 512; key++)
        {
            if (InputFeeder.WasPressed((KeyboardKey)key) && !IsWindowKey(bindings, InputFeeder.EngineKey((KeyboardKey)key)))
            {
                return true;
            }
        }

        return InputFeeder.Discard() > 0 || Raylib.GetTouchPointCount() > 0 || InputFeeder.AnyPadPressed();
    }

    static bool IsWindowKey(KeyBindings bindings, Key key) =>
        key != Key.None && Array.Exists(WindowActions, action => bindings.Answers(action, k => k == key));

    /// <summary>The demo player's input for the coming frame of <paramref name="world"/>; none once the demo has handed over.</summary>
    public void Feed(World world)
    {
        world.Input.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        if (_player is null)
        {
            InputFeeder.Discard(); // handed over, and the press that did it is still held
        }
        else
        {
            _player.BeforeFrame();
        }
    }

    /// <summary>Ends the demo: its world is shut down and the player's own is made.</summary>
    public World HandOver(World demo, Func<World> createPlayersWorld)
    {
        _player?.Release();
        _player = null;
        demo.Shutdown();
        return createPlayersWorld();
    }

    public void Dispose() => _folder.Dispose();
}
