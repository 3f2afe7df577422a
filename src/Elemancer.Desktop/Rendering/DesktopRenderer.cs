using System.Diagnostics;
using System.Numerics;
using Elemancer.Desktop.Platform;
using Elemancer.Desktop.UI;
using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Raylib_cs;
using Transform = Elemancer.Engine.Scenes.Transform;

namespace Elemancer.Desktop.Rendering;

/// <summary>
/// The host's renderer, called by the engine in the drawing phase of each frame: the 3D view, the UI over
/// it, the optional statistics panel, and a picture of the finished frame when one was asked for.
/// </summary>
internal sealed class DesktopRenderer : IRenderer, IDisposable
{
    readonly SceneRenderer _scene;
    readonly UiRenderer _ui;
    readonly WorldCanvasTextures _worldCanvases;
    readonly Log _log;
    readonly char[] _line = new char[96];
    string? _capturePath;

    public DesktopRenderer(UiAtlas atlas, Log log)
    {
        _scene = new SceneRenderer(atlas);
        _ui = new UiRenderer(atlas);
        _worldCanvases = new WorldCanvasTextures(_ui);
        _log = log;
    }

    /// <summary>Draw nothing (the window is minimised).</summary>
    public bool Paused { get; set; }

    /// <summary>Show frame times and counts over the game (F3).</summary>
    public bool ShowStats { get; set; }

    /// <summary>A line drawn in a band across the top, over the game (a replay's); null draws none.</summary>
    public string? Caption { get; set; }

    public FrameTimes Times { get; } = new();

    /// <summary>Milliseconds spent recording the last frame's drawing.</summary>
    public float LastDrawMilliseconds { get; private set; }

    /// <summary>Milliseconds spent presenting the last frame.</summary>
    public float LastPresentMilliseconds { get; private set; }

    public RenderCounts Counts => _scene.Counts;

    /// <summary>When set, each frame's meshes are also kept there as the 3D view sends them (see <see cref="FloorRenderer"/>).</summary>
    public FloorFrame? Recording
    {
        get => _scene.Recording;
        set => _scene.Recording = value;
    }

    /// <summary>Where the last frame's recording of the 3D scene went.</summary>
    public DrawPhases Phases => _scene.Phases;

    /// <summary>The last frame's recording of the interface over the scene (and of the world canvases' shared texture), in milliseconds.</summary>
    public float LastUiMilliseconds { get; private set; }

    /// <summary>Bytes this thread allocated inside <see cref="Draw"/> since the count was last reset.</summary>
    public long AllocatedWhileDrawing { get; set; }

    /// <summary>The outcome of the last capture: saved, and whether the picture was one flat colour.</summary>
    public (bool Saved, bool Flat)? LastCapture { get; private set; }

    /// <summary>Saves the next frame drawn as a PNG picture at <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path)
    {
        _capturePath = path;
        LastCapture = null;
    }

    public void Draw(World world)
    {
        if (Paused)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        IReadOnlyList<Graphic> overlays = world.Input.Ui.CollectDrawList();
        _worldCanvases.Render(world.Input.Ui);
        long sceneStart = Stopwatch.GetTimestamp();
        _scene.Draw(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), _worldCanvases);
        long uiStart = Stopwatch.GetTimestamp();
        _ui.Draw(world, overlays);
        LastUiMilliseconds = (float)(Stopwatch.GetElapsedTime(start, sceneStart) + Stopwatch.GetElapsedTime(uiStart)).TotalMilliseconds;
        if (ShowStats)
        {
            DrawStats(world);
        }

        if (Caption is { } caption)
        {
            float size = Math.Clamp(Raylib.GetScreenHeight() / 30f, 14f, 34f);
            var band = new PixelRect(0, 0, Raylib.GetScreenWidth(), size * 2f);
            _ui.DrawRoundedRect(band, 0f, new Raylib_cs.Color(0, 0, 0, 170));
            _ui.Text.Draw(caption, true, size, band, Alignment.MiddleCenter, false, new Raylib_cs.Color(255, 236, 170, 255));
        }

        if (_capturePath is { } path)
        {
            _capturePath = null;
            LastCapture = Picture.SaveScreen(path, _log);
        }

        AllocatedWhileDrawing += GC.GetAllocatedBytesForCurrentThread() - allocated;
        long recorded = Stopwatch.GetTimestamp();
        LastDrawMilliseconds = (float)Stopwatch.GetElapsedTime(start, recorded).TotalMilliseconds;
        Raylib.EndDrawing();
        LastPresentMilliseconds = (float)Stopwatch.GetElapsedTime(recorded).TotalMilliseconds;
    }

    void DrawStats(World world)
    {
        (PixelRect panel, float size) = StatsPanel.Place(world.Input.Ui, world.Input.ScreenSize);
        float lineHeight = size * TextLayout.LineSpacing;
        RenderCounts counts = _scene.Counts;
        int objects = CountObjects(world.Scene.Roots);
        _ui.DrawRoundedRect(panel, size * 0.5f, new Raylib_cs.Color(0, 0, 0, 160));
        var row = new PixelRect(panel.X + (size * 0.6f), panel.Y + (size * 0.4f), panel.Width, lineHeight);
        Line(ref row, "frame ", Times.Frame, " ms  ", 1000f / Math.Max(Times.Frame, 0.01f), " fps");
        Line(ref row, "update ", Times.Simulation, " ms  draw ", Times.Drawing, " ms");
        Line(ref row, "physics ", world.LastPhysicsMilliseconds, " ms  present ", Times.Presenting, " ms");
        Line(ref row, "particles ", world.Rendering.ParticleCount, "  objects ", objects, "");
        Line(ref row, "behaviours ", world.UpdatingBehaviourCount, "  meshes ", counts.Meshes, "");
        Line(ref row, "quads ", counts.Quads, "  lines ", counts.Segments, "");
        Line(ref row, "3D calls ", counts.DrawCalls);

        void Line(ref PixelRect at, string a, float x, string? b = null, float y = 0f, string c = "")
        {
            int n = 0;
            Append(ref n, a);
            x.TryFormat(_line.AsSpan(n), out int w, x == MathF.Floor(x) ? "0" : "0.0", System.Globalization.CultureInfo.InvariantCulture);
            n += w;
            if (b is not null)
            {
                Append(ref n, b);
                y.TryFormat(_line.AsSpan(n), out w, y == MathF.Floor(y) ? "0" : "0.0", System.Globalization.CultureInfo.InvariantCulture);
                n += w;
            }

            Append(ref n, c);
            _ui.Text.Draw(_line.AsSpan(0, n), false, size, at, Alignment.UpperLeft, false, new Raylib_cs.Color(235, 240, 245, 255));
            at = at with { Y = at.Y + lineHeight };
        }
    }

    void Append(ref int n, string text)
    {
        text.AsSpan().CopyTo(_line.AsSpan(n));
        n += text.Length;
    }

    static int CountObjects(IReadOnlyList<SceneObject> objects)
    {
        int n = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            n += 1 + CountChildren(objects[i].Transform);
        }

        return n;
    }

    static int CountChildren(Transform t)
    {
        int n = 0;
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            n += 1 + CountChildren(children[i]);
        }

        return n;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _worldCanvases.Dispose();
        _ui.Dispose();
    }
}
