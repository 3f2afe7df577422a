using System.Numerics;
using Elemancer.Engine.UI;
using Raylib_cs;

namespace Elemancer.Desktop.UI;

/// <summary>
/// Paints the world-space canvases, with the same drawing as the overlays, before the 3D view is drawn: all of
/// them into one shared texture, each in a rectangle of its own, which the scene then shows as one depth-tested
/// quad per canvas where the canvas stands. A canvas gets twice its pixels on each side (at most
/// <see cref="MaxSide"/>). One texture for all keeps the software renderer from finishing everything drawn so far
/// each time the scene turns from one canvas's texture to the next, which a texture per canvas cost once a canvas.
/// The texture grows when the canvases need more room and is kept, so a steady frame allocates nothing.
/// </summary>
internal sealed class WorldCanvasTextures(UiRenderer ui) : IDisposable
{
    const float Supersample = 2f;
    const int MaxSide = 1024;

    /// <summary>Width of the shared texture; rows of canvases fill it from the top.</summary>
    internal const int SheetWidth = 2048;

    /// <summary>Tallest shared texture; canvases that would need more are painted at a smaller scale.</summary>
    const int MaxSheetHeight = 4096;

    /// <summary>Clear pixels between neighbours, so that the bilinear lookup of one edge never reads the next canvas.</summary>
    internal const int Gap = 2;

    // Colour blends over what lies below; coverage adds up, so that the texture's alpha is the picture's opacity.
    const int SrcAlpha = 0x0302;
    const int OneMinusSrcAlpha = 0x0303;
    const int One = 1;
    const int FuncAdd = 0x8006;

    readonly Dictionary<Canvas, Region> _regions = [];
    readonly List<Vector2> _sizes = [];
    readonly List<Region> _packed = [];
    RenderTexture2D _sheet;

    /// <summary>Where a canvas is painted in the sheet, in pixels, and at what scale.</summary>
    internal readonly record struct Region(int X, int Y, int Width, int Height, float Scale);

    /// <summary>The shared texture of this frame's canvases; its rows run bottom up, as render targets do.</summary>
    public Texture2D Texture => _sheet.Texture;

    /// <summary>Paints the world-space canvases of <paramref name="system"/>, laid out by the frame's <see cref="UiSystem.CollectDrawList"/>.</summary>
    public void Render(UiSystem system)
    {
        IReadOnlyList<Canvas> canvases = system.WorldCanvases;
        _regions.Clear();
        if (canvases.Count == 0)
        {
            return;
        }

        int used = 0;
        for (float shrink = 1f; ; shrink *= 0.5f)
        {
            used = Lay(canvases, shrink);
            if (used <= MaxSheetHeight || shrink < 1f / 64f)
            {
                break;
            }
        }

        int height = Math.Min(MaxSheetHeight, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(256, used)));
        if (_sheet.Id == 0 || _sheet.Texture.Height < height)
        {
            if (_sheet.Id != 0)
            {
                Raylib.UnloadRenderTexture(_sheet);
            }

            _sheet = Raylib.LoadRenderTexture(SheetWidth, height);
            Raylib.SetTextureFilter(_sheet.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_sheet);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        foreach ((Canvas canvas, Region r) in _regions)
        {
            // What spills past a canvas's rectangle is cut off there, not painted into its neighbour's.
            Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
            Raylib.BeginMode2D(new Camera2D { Offset = new Vector2(r.X, r.Y), Zoom = r.Scale });
            ui.DrawGraphics(system.WorldDrawList(canvas), null, null);
            Raylib.EndMode2D();
            Raylib.EndScissorMode();
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Where <paramref name="canvas"/> was painted this frame, as the texture coordinates of <see cref="Texture"/>:
    /// left, top, right, bottom.
    /// </summary>
    public bool TryGet(Canvas canvas, out Vector4 uv)
    {
        if (!_regions.TryGetValue(canvas, out Region r))
        {
            uv = default;
            return false;
        }

        float w = _sheet.Texture.Width;
        float h = _sheet.Texture.Height;
        uv = new Vector4(r.X / w, 1f - (r.Y / h), (r.X + r.Width) / w, 1f - ((r.Y + r.Height) / h));
        return true;
    }

    public void Dispose()
    {
        if (_sheet.Id != 0)
        {
            Raylib.UnloadRenderTexture(_sheet);
            _sheet = default;
        }

        _regions.Clear();
    }

    /// <summary>Places the canvases in rows across the sheet, in their order, at <paramref name="shrink"/> of their scale; returns the height used.</summary>
    int Lay(IReadOnlyList<Canvas> canvases, float shrink)
    {
        _sizes.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            _sizes.Add(canvases[i].GetComponent<RectTransform>()?.Size ?? Vector2.Zero);
        }

        int used = Pack(_sizes, shrink, _packed);
        _regions.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            _regions[canvases[i]] = _packed[i];
        }

        return used;
    }

    /// <summary>
    /// Places rectangles of <paramref name="sizes"/> (canvas units) in rows across the sheet, left to right and row
    /// under row, <see cref="Gap"/> apart, each at its painting scale times <paramref name="shrink"/>, into
    /// <paramref name="regions"/>; returns the height used.
    /// </summary>
    internal static int Pack(IReadOnlyList<Vector2> sizes, float shrink, List<Region> regions)
    {
        regions.Clear();
        int x = 0;
        int y = 0;
        int row = 0;
        foreach (Vector2 size in sizes)
        {
            float scale = MathF.Min(Supersample, MaxSide / MathF.Max(1f, MathF.Max(size.X, size.Y))) * shrink;
            int width = Math.Clamp((int)MathF.Ceiling(size.X * scale), 1, SheetWidth);
            int height = Math.Max(1, (int)MathF.Ceiling(size.Y * scale));
            if (x + width > SheetWidth)
            {
                (x, y, row) = (0, y + row + Gap, 0);
            }

            regions.Add(new Region(x, y, width, height, scale));
            x += width + Gap;
            row = Math.Max(row, height);
        }

        return y + row;
    }
}
