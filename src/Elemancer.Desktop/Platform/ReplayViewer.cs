using System.Diagnostics;
using System.Globalization;
using Elemancer.Desktop.Rendering;
using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;
using Elemancer.Game;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// A replay in the window: its world made again in a folder of its own and fed the recorded input, the frames before
/// the level run unseen and as fast as the machine allows, then the level at x1, x2 or x4 (1, 2, 4), paused and
/// resumed with Space, left with Esc (on a pad: West steps the speed, South pauses, East leaves), under a caption that says which level, how fast and how far. The window's own
/// input never reaches the replay's world.
/// </summary>
internal sealed class ReplayViewer : IDisposable
{
    /// <summary>Frames of the session shown before its level starts (the press that started it).</summary>
    const int ShownBefore = 90;

    readonly TemporaryDataFolder _folder;
    readonly ReplayPlayer _player;
    LevelTracker? _levels;

    /// <param name="backToGame">Leaving the replay goes back to the game rather than ending the program.</param>
    /// <exception cref="ReplayException">The replay was recorded with other content.</exception>
    /// <exception cref="IOException">No folder can be made for it.</exception>
    public ReplayViewer(Replay replay, string path, bool backToGame)
    {
        LevelReplays.CheckContent(replay, path);
        _player = new ReplayPlayer(replay);
        BackToGame = backToGame;
        _folder = TemporaryDataFolder.Create();
    }

    public bool BackToGame { get; }

    /// <summary>The folder the replay's world keeps its files in, removed when the viewer is disposed.</summary>
    public string DataFolder => _folder.Path;

    /// <summary>Esc was pressed: the viewer is done.</summary>
    public bool Left { get; private set; }

    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>The replay's world, made as the recorded one was.</summary>
    public World Make(Log log)
    {
        (World world, LevelTracker levels) = LevelReplays.CreateWorld(_player.Replay, _folder.Path, log);
        _levels = levels;
        return world;
    }

    /// <summary>One window frame: the viewer's keys, then as many of the replay's frames as its speed asks (or none), drawn once.</summary>
    public void Frame(World world, DesktopRenderer renderer)
    {
        InputFeeder.Discard();
        Keys();
        ReplayLevel level = _player.Replay.Level;
        IRenderer? drawing = world.Renderer;
        world.Renderer = null;
        int shownFrom = Math.Max(0, level.StartFrame - ShownBefore);
        if (_player.Frame < shownFrom)
        {
            // The session before the level, unseen and unheard, for a tenth of a second of each window frame.
            var audio = world.Audio.Backend;
            world.Audio.Backend = null;
            long start = Stopwatch.GetTimestamp();
            while (_player.Frame < shownFrom && Stopwatch.GetElapsedTime(start).TotalMilliseconds < 100)
            {
                Step(world);
            }

            world.Audio.Backend = audio;
        }
        else if (!Paused)
        {
            for (int i = 0; i < Speed && !_player.Done; i++)
            {
                Step(world);
            }
        }

        world.Renderer = drawing;
        renderer.Caption = Caption();
        drawing?.Draw(world);
    }

    void Step(World world)
    {
        if (_player.Feed(world, out float step))
        {
            world.Frame(step);
            _levels?.FrameDone();
        }
    }

    void Keys()
    {
        if (InputFeeder.WasPressed(KeyboardKey.Escape) || InputFeeder.PadWasPressed(PadButton.East))
        {
            Left = true;
        }

        if (InputFeeder.WasPressed(KeyboardKey.Space) || InputFeeder.PadWasPressed(PadButton.South))
        {
            Paused = !Paused;
        }

        if (InputFeeder.PadWasPressed(PadButton.West))
        {
            Speed = Speed == 4 ? 1 : Speed * 2;
        }

        foreach ((KeyboardKey key, KeyboardKey keypad, int speed) in new[] { (KeyboardKey.One, KeyboardKey.Kp1, 1), (KeyboardKey.Two, KeyboardKey.Kp2, 2), (KeyboardKey.Four, KeyboardKey.Kp4, 4) })
        {
            if (InputFeeder.WasPressed(key) || InputFeeder.WasPressed(keypad))
            {
                Speed = speed;
            }
        }
    }

    string Caption()
    {
        ReplayLevel level = _player.Replay.Level;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (_player.Frame < Math.Max(0, level.StartFrame - ShownBefore))
        {
            return string.Create(c, $"Replay of level {level.Level}: getting there ({100 * _player.Frame / Math.Max(1, level.StartFrame)} %)");
        }

        if (_player.Done)
        {
            string went = _levels?.Last == level ? level.Outcome : $"{level.Outcome} when recorded, but played otherwise";
            return string.Create(c, $"Replay of level {level.Level}: {went}  -  Esc leaves");
        }

        int shown = Math.Max(0, _player.Frame - level.StartFrame);
        return string.Create(c, $"Replay of level {level.Level}  x{Speed}{(Paused ? "  paused" : "")}  {shown / 60} s of {level.Frames / 60} s  -  Space pause, 1 2 4 speed, Esc leave");
    }

    public void Dispose() => _folder.Dispose();
}
