using Elemancer.Engine.Storage;
using Raylib_cs;

namespace Elemancer.Desktop.UI;

/// <summary>A glyph baked into the atlas: its rectangle there and its metrics at the baked size, in pixels.</summary>
internal readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance);

/// <summary>The glyphs of one typeface at one pixel size (the height from the lowest descender to the highest ascender).</summary>
internal sealed class BakedFont
{
    const int DirectRange = 0x3000;

    readonly short[] _index = new short[DirectRange];
    readonly List<Glyph> _glyphs = [];
    readonly List<AtlasPiece?> _pieces = [];
    readonly List<(float OffsetX, float OffsetY, float Advance)> _metrics = [];

    public BakedFont(int pixelSize) => PixelSize = pixelSize;

    public int PixelSize { get; }

    /// <summary>Adds a glyph before packing; <paramref name="piece"/> is null for glyphs with no pixels (space).</summary>
    public void Add(int codepoint, AtlasPiece? piece, float offsetX, float offsetY, float advance)
    {
        if (codepoint is < 0 or >= DirectRange || _index[codepoint] != 0)
        {
            return;
        }

        _pieces.Add(piece);
        _metrics.Add((offsetX, offsetY, advance));
        _index[codepoint] = (short)_pieces.Count;
    }

    /// <summary>Reads the packed places of the pieces into the glyph table.</summary>
    public void Seal()
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            AtlasPiece? p = _pieces[i];
            (float ox, float oy, float adv) = _metrics[i];
            _glyphs.Add(new Glyph(p is null ? default : new Rectangle(p.X, p.Y, p.Width, p.Height), ox, oy, adv));
        }

        _pieces.Clear();
    }

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        int i = codepoint is >= 0 and < DirectRange ? _index[codepoint] : 0;
        glyph = i > 0 ? _glyphs[i - 1] : default;
        return i > 0;
    }

    /// <summary>Bakes <paramref name="codepoints"/> of a TrueType file at <paramref name="pixelSize"/>; null when it cannot be read.</summary>
    public static unsafe BakedFont? FromTrueType(byte[] file, int pixelSize, int[] codepoints, List<AtlasPiece> pieces)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        var font = new BakedFont(pixelSize);
        for (int i = 0; i < codepoints.Length; i++)
        {
            GlyphInfo g = glyphs[i];
            AtlasPiece? piece = null;
            if (g.Image.Width > 0 && g.Image.Height > 0 && g.Image.Data is not null && g.Value != ' ')
            {
                byte[] coverage = new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height).ToArray();
                piece = AtlasPiece.FromCoverage(g.Image.Width, g.Image.Height, coverage);
                pieces.Add(piece);
            }

            font.Add(g.Value, piece, g.OffsetX, g.OffsetY, g.AdvanceX);
        }

        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return font;
    }

    /// <summary>The glyphs of raylib's built-in bitmap font, for machines without a TrueType font.</summary>
    public static unsafe BakedFont FromDefault(List<AtlasPiece> pieces)
    {
        Font def = Raylib.GetFontDefault();
        Image sheet = Raylib.LoadImageFromTexture(def.Texture);
        Raylib.ImageFormat(&sheet, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<byte>(sheet.Data, sheet.Width * sheet.Height * 4).ToArray();
        int sheetWidth = sheet.Width;
        Raylib.UnloadImage(sheet);
        var font = new BakedFont(def.BaseSize);
        for (int i = 0; i < def.GlyphCount; i++)
        {
            Rectangle r = def.Recs[i];
            GlyphInfo g = def.Glyphs[i];
            int w = (int)r.Width;
            int h = (int)r.Height;
            var coverage = new byte[w * h];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    coverage[(y * w) + x] = pixels[((((int)r.Y + y) * sheetWidth) + (int)r.X + x) * 4 + 3];
                }
            }

            AtlasPiece? piece = g.Value == ' ' || w == 0 ? null : AtlasPiece.FromCoverage(w, h, coverage);
            if (piece is not null)
            {
                pieces.Add(piece);
            }

            font.Add(g.Value, piece, g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : w + def.GlyphPadding);
        }

        return font;
    }
}

/// <summary>A typeface baked at a few sizes; text picks the smallest size at least as large as it is drawn.</summary>
internal sealed class FontFace(string name, BakedFont[] sizes)
{
    /// <summary>Most bytes read from a font file: well above any text font, far below what would stall the start.</summary>
    public const long MaxFileBytes = 32L << 20;

    readonly BakedFont[] _sizes = sizes;

    public string Name { get; } = name;

    /// <summary>The baked sizes, smallest first.</summary>
    public ReadOnlySpan<BakedFont> Sizes => _sizes;

    public BakedFont Pick(float pixelSize)
    {
        foreach (BakedFont size in _sizes)
        {
            if (size.PixelSize >= pixelSize * 0.92f)
            {
                return size;
            }
        }

        return _sizes[^1];
    }

    /// <summary>The codepoints baked: printable ASCII, Latin-1 and a few signs the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7, 0x221E, 0x0152, 0x0153]);
        return list.Distinct().ToArray();
    }

    /// <summary>The folder of the fonts the game brings (Inter, from the build), beside the program.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>
    /// The TrueType files named in <paramref name="preferred"/>, found among the fonts the game brings
    /// (<see cref="BundledFolder"/>, first) and in the machine's usual font folders, in the order of
    /// <paramref name="preferred"/>; empty when there is none.
    /// </summary>
    public static List<string> FindInstalled(params string[] preferred)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] folders =
        [
            BundledFolder, "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "/System/Library/Fonts", "/Library/Fonts",
        ];
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string folder in folders.Where(f => !string.IsNullOrEmpty(f) && Directory.Exists(f)))
        {
            try
            {
                foreach (string file in Directory.EnumerateFiles(folder, "*.tt?", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                {
                    files.TryAdd(Path.GetFileName(file), file);
                }
            }
            catch (IOException)
            {
            }
        }

        return [.. preferred.Select(name => files.GetValueOrDefault(name)).OfType<string>()];
    }

    /// <summary>
    /// The bytes of the font file at <paramref name="path"/>, read as every other file the program reads is: a
    /// regular file of at most <see cref="MaxFileBytes"/>. Null, with the reason added to <paramref name="problems"/>,
    /// when it is anything else or cannot be read.
    /// </summary>
    public static byte[]? ReadFile(string path, List<string> problems)
    {
        try
        {
            return StoredFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"a font is left unused: {e.Message}");
            return null;
        }
    }
}
