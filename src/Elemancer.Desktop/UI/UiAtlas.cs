using System.Numerics;
using Elemancer.Engine.Logging;
using Raylib_cs;

namespace Elemancer.Desktop.UI;

/// <summary>
/// The one texture all 2D drawing and the 3D sprites and particles sample: the named sprites painted at
/// start-up, white and round pieces for plain shapes, a soft disc, and the glyphs of the text fonts.
/// Keeping everything on one texture lets a whole UI go out in a handful of draw calls.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    const int SheetWidth = 4096;
    static readonly int[] FontSizes = [16, 26, 42, 68, 110];
    static readonly float[] DiscRadii = [8, 20, 48];
    static readonly string[] RegularFonts = ["Inter-Regular.ttf", "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf", "Helvetica.ttc"];
    static readonly string[] BoldFonts = ["Inter-Bold.ttf", "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf", "segoeuib.ttf"];

    readonly Dictionary<string, Rectangle> _sprites = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, Rectangle?> _lookups = new(StringComparer.Ordinal);
    readonly Log _log;
    readonly (float Radius, Rectangle Rect)[] _discs;

    UiAtlas(Log log, Texture2D texture, Dictionary<string, Rectangle> sprites, (float, Rectangle)[] discs, Rectangle white, Rectangle soft, FontFace regular, FontFace bold)
    {
        _log = log;
        Texture = texture;
        foreach ((string name, Rectangle rect) in sprites)
        {
            _sprites[name] = rect;
            string shortName = name[(name.LastIndexOf('/') + 1)..];
            _sprites.TryAdd(shortName, rect);
        }

        _discs = discs;
        White = white;
        SoftDisc = soft;
        Regular = regular;
        Bold = bold;
    }

    public Texture2D Texture { get; }

    /// <summary>A block of opaque white: plain shapes sample its centre.</summary>
    public Rectangle White { get; }

    /// <summary>A white disc whose alpha fades to nothing at the rim.</summary>
    public Rectangle SoftDisc { get; }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>
    /// The sprite called <paramref name="name"/> (with or without its folder, any case). Each name is looked up
    /// once; a name with no sprite is reported once, with the names there are.
    /// </summary>
    public bool TryGetSprite(string name, out Rectangle rect)
    {
        if (!_lookups.TryGetValue(name, out Rectangle? found))
        {
            found = _sprites.TryGetValue(name, out rect) || _sprites.TryGetValue(name[(name.LastIndexOf('/') + 1)..], out rect) ? rect : null;
            _lookups[name] = found;
            if (found is null)
            {
                _log.Warning($"no sprite called '{name}' (sprites: {string.Join(", ", _sprites.Keys.Where(n => n.Contains('/')))})");
            }
        }

        rect = found ?? default;
        return found is not null;
    }

    /// <summary>A white anti-aliased disc drawn with at least the detail a corner of <paramref name="radius"/> pixels needs.</summary>
    public (float Radius, Rectangle Rect) DiscFor(float radius)
    {
        foreach ((float r, Rectangle rect) in _discs)
        {
            if (r * 1.5f >= radius)
            {
                return (r, rect);
            }
        }

        return _discs[^1];
    }

    /// <summary>Texture coordinates (0..1) of a rectangle of the sheet.</summary>
    public Vector4 Uv(Rectangle r) => new(r.X / Texture.Width, r.Y / Texture.Height, (r.X + r.Width) / Texture.Width, (r.Y + r.Height) / Texture.Height);

    /// <summary>
    /// Paints the sprites and bakes the TrueType fonts: work for any thread, which takes no window and writes no log.
    /// The start-up runs it beside the world's creation; <see cref="Upload"/> then finishes the atlas on the window's thread.
    /// </summary>
    public static Painting Paint()
    {
        var named = new List<(string Name, AtlasPiece Piece)>();
        foreach ((string name, Action<Canvas32> paint) in IconPainter.All())
        {
            var canvas = new Canvas32(IconPainter.Size, IconPainter.Size);
            paint(canvas);
            named.Add((name, AtlasPiece.From(canvas)));
        }

        var white = new Canvas32(6, 6);
        Array.Fill(white.Pixels, Vector4.One);
        var soft = new Canvas32(64, 64);
        soft.SoftDisc(Vector4.One);
        AtlasPiece[] discPieces = DiscRadii.Select(r =>
        {
            var c = new Canvas32((int)(2 * r) + 2, (int)(2 * r) + 2);
            c.Circle(new Vector2(r + 1), r, Vector4.One);
            return AtlasPiece.From(c);
        }).ToArray();
        var painting = new Painting(named, AtlasPiece.From(white), AtlasPiece.From(soft), discPieces);
        painting.Pieces.AddRange(named.Select(n => n.Piece));
        painting.Pieces.Add(painting.White);
        painting.Pieces.Add(painting.Soft);
        painting.Pieces.AddRange(discPieces);
        painting.Regular = TrueTypeFace(painting.Pieces, RegularFonts, painting.Problems);
        painting.Bold = TrueTypeFace(painting.Pieces, BoldFonts, painting.Problems);
        return painting;
    }

    /// <summary>Packs the painted pieces into one sheet and uploads it; call on the window's thread once the window exists.</summary>
    public static UiAtlas Upload(Painting painting, Log log)
    {
        List<AtlasPiece> pieces = painting.Pieces;
        foreach (string problem in painting.Problems)
        {
            log.Warning(problem);
        }

        FontFace regular = painting.Regular ?? BuiltInFace(log, pieces, RegularFonts);
        FontFace bold = painting.Bold ?? BuiltInFace(log, pieces, BoldFonts);
        log.Info($"text fonts: {regular.Name} and {bold.Name}");
        var places = AtlasPacker.Pack(pieces.Select(p => (p.Width, p.Height)).ToArray(), SheetWidth, out int height);
        var sheet = new byte[SheetWidth * height * 4];
        for (int i = 0; i < pieces.Count; i++)
        {
            (pieces[i].X, pieces[i].Y) = places[i];
            pieces[i].Write(sheet, SheetWidth, pieces[i].X, pieces[i].Y);
        }

        foreach (BakedFont f in regular.Sizes)
        {
            f.Seal();
        }

        foreach (BakedFont f in bold.Sizes)
        {
            f.Seal();
        }

        Texture2D texture;
        fixed (byte* data = sheet)
        {
            var image = new Image { Data = data, Width = SheetWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        AtlasPiece whitePiece = painting.White;
        var whiteRect = new Rectangle(whitePiece.X + 2, whitePiece.Y + 2, 2, 2);
        Raylib.SetShapesTexture(texture, whiteRect);
        var discs = DiscRadii.Select((r, i) => (r, new Rectangle(painting.Discs[i].X + 1, painting.Discs[i].Y + 1, 2 * r, 2 * r))).ToArray();
        Dictionary<string, Rectangle> sprites = painting.Named.ToDictionary(n => n.Name, n => new Rectangle(n.Piece.X, n.Piece.Y, n.Piece.Width, n.Piece.Height), StringComparer.OrdinalIgnoreCase);
        AtlasPiece softPiece = painting.Soft;
        return new UiAtlas(log, texture, sprites, discs, whiteRect, new Rectangle(softPiece.X, softPiece.Y, softPiece.Width, softPiece.Height), regular, bold);
    }

    /// <summary>
    /// The first installed font of <paramref name="preferred"/> that reads and bakes, at every size; null when none
    /// does. Why a font found was passed over goes to <paramref name="problems"/>.
    /// </summary>
    static FontFace? TrueTypeFace(List<AtlasPiece> pieces, string[] preferred, List<string> problems)
    {
        foreach (string path in FontFace.FindInstalled(preferred))
        {
            if (FontFace.ReadFile(path, problems) is not { } file)
            {
                continue;
            }

            int[] codepoints = FontFace.Codepoints();
            var sizes = new List<BakedFont>();
            foreach (int size in FontSizes)
            {
                if (BakedFont.FromTrueType(file, size, codepoints, pieces) is { } baked)
                {
                    sizes.Add(baked);
                }
            }

            if (sizes.Count > 0)
            {
                return new FontFace(Path.GetFileNameWithoutExtension(path), [.. sizes]);
            }
        }

        return null;
    }

    /// <summary>The window library's own bitmap font, in place of any of <paramref name="preferred"/>; it lives on the GPU: window thread only.</summary>
    static FontFace BuiltInFace(Log log, List<AtlasPiece> pieces, string[] preferred)
    {
        log.Info($"no TrueType font among {string.Join(", ", preferred)}: using the built-in bitmap font");
        return new FontFace("raylib default", [BakedFont.FromDefault(pieces)]);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    /// <summary>The atlas's pieces as <see cref="Paint"/> leaves them: painted, not yet packed; a font face is null when none was installed.</summary>
    internal sealed class Painting(List<(string Name, AtlasPiece Piece)> named, AtlasPiece white, AtlasPiece soft, AtlasPiece[] discs)
    {
        public List<AtlasPiece> Pieces { get; } = [];

        /// <summary>What went wrong while painting, for the log.</summary>
        public List<string> Problems { get; } = [];

        public List<(string Name, AtlasPiece Piece)> Named => named;

        public AtlasPiece White => white;

        public AtlasPiece Soft => soft;

        public AtlasPiece[] Discs => discs;

        public FontFace? Regular { get; set; }

        public FontFace? Bold { get; set; }
    }
}
