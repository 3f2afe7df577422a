using System.Numerics;
using Elemancer.Engine.UI;
using Raylib_cs;

namespace Elemancer.Desktop.UI;

/// <summary>
/// Paints each world-space canvas into a texture of its own, with the same drawing as the overlays, before the 3D
/// view is drawn; the scene then shows each texture as one depth-tested quad where the canvas stands. A texture
/// has twice the canvas's pixels on each side (at most <see cref="MaxSide"/>), is made again only when the
/// canvas's size changes, and is released when its canvas is gone, so a steady frame allocates nothing.
/// </summary>
internal sealed class WorldCanvasTextures(UiRenderer ui) : IDisposable
{
    const float Supersample = 2f;
    const int MaxSide = 1024;

    // Colour blends over what lies below; coverage adds up, so that the texture's alpha is the picture's opacity.
    const int SrcAlpha = 0x0302;
    const int OneMinusSrcAlpha = 0x0303;
    const int One = 1;
    const int FuncAdd = 0x8006;

    readonly Dictionary<Canvas, Entry> _textures = [];
    readonly List<Canvas> _gone = [];
    int _frame;

    sealed class Entry
    {
        public RenderTexture2D Target;
        public int Seen;
    }

    /// <summary>Paints the world-space canvases of <paramref name="system"/>, laid out by the frame's <see cref="UiSystem.CollectDrawList"/>.</summary>
    public void Render(UiSystem system)
    {
        _frame++;
        IReadOnlyList<Canvas> canvases = system.WorldCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            Vector2 size = canvas.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
            float scale = MathF.Min(Supersample, MaxSide / MathF.Max(1f, MathF.Max(size.X, size.Y)));
            int width = Math.Max(1, (int)MathF.Ceiling(size.X * scale));
            int height = Math.Max(1, (int)MathF.Ceiling(size.Y * scale));
            if (!_textures.TryGetValue(canvas, out Entry? entry))
            {
                entry = new Entry { Target = Raylib.LoadRenderTexture(width, height) };
                Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
                _textures[canvas] = entry;
            }
            else if (entry.Target.Texture.Width != width || entry.Target.Texture.Height != height)
            {
                Raylib.UnloadRenderTexture(entry.Target);
                entry.Target = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
            }

            entry.Seen = _frame;
            Raylib.BeginTextureMode(entry.Target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            Raylib.BeginMode2D(new Camera2D { Zoom = scale });
            ui.DrawGraphics(system.WorldDrawList(canvas), null, null);
            Raylib.EndMode2D();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Raylib.EndTextureMode();
        }

        foreach (KeyValuePair<Canvas, Entry> kv in _textures)
        {
            if (kv.Value.Seen != _frame)
            {
                _gone.Add(kv.Key);
            }
        }

        foreach (Canvas canvas in _gone)
        {
            Raylib.UnloadRenderTexture(_textures[canvas].Target);
            _textures.Remove(canvas);
        }

        _gone.Clear();
    }

    /// <summary>The texture painted for <paramref name="canvas"/> this frame; its rows run bottom up, as render targets do.</summary>
    public bool TryGet(Canvas canvas, out Texture2D texture)
    {
        bool found = _textures.TryGetValue(canvas, out Entry? entry) && entry.Seen == _frame;
        texture = found ? entry!.Target.Texture : default;
        return found;
    }

    public void Dispose()
    {
        foreach (Entry entry in _textures.Values)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }

        _textures.Clear();
    }
}
