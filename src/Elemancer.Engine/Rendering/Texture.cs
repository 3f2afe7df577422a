namespace Elemancer.Engine.Rendering;

/// <summary>How a texture is sampled when it is drawn larger or smaller than its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel: crisp blocks, for pixel art.</summary>
    Point,

    /// <summary>A blend of the four nearest pixels: smooth.</summary>
    Bilinear,
}

/// <summary>
/// A picture of <see cref="Width"/> × <see cref="Height"/> pixels, row 0 at the top. Pixels are changed with
/// <see cref="SetPixel"/> or <see cref="SetPixels"/> and shown once <see cref="Apply"/> has been called: the host
/// re-reads a texture whose <see cref="Version"/> changed. A texture that is not readable (as content textures
/// are unless they ask to be) refuses <see cref="GetPixels"/>; <see cref="Blit"/> still draws it.
/// </summary>
public sealed class Texture
{
    readonly Color[] _pixels;

    /// <summary>A texture of transparent pixels.</summary>
    public Texture(int width, int height, bool readable = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        IsReadable = readable;
        _pixels = new Color[width * height];
    }

    /// <summary>The texture's name, for log lines.</summary>
    public string Name { get; set; } = "Texture";

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Whether <see cref="GetPixel"/> and <see cref="GetPixels"/> may read the pixels.</summary>
    public bool IsReadable { get; }

    /// <summary>How the texture is sampled when drawn at another size.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Grows at every <see cref="Apply"/>; the host uploads the pixels again when it changed.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as the host draws them (as of the last change; shown from the next <see cref="Apply"/>).</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <exception cref="InvalidOperationException">The texture is not readable.</exception>
    public Color GetPixel(int x, int y)
    {
        EnsureReadable();
        return _pixels[Index(x, y)];
    }

    /// <summary>A copy of every pixel, row by row from the top.</summary>
    /// <exception cref="InvalidOperationException">The texture is not readable.</exception>
    public Color[] GetPixels()
    {
        EnsureReadable();
        return (Color[])_pixels.Clone();
    }

    /// <summary>Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/> (from the top); shown after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>Replaces every pixel, row by row from the top.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"{Name} holds {_pixels.Length} pixels, not {pixels.Length}", nameof(pixels));
        }

        pixels.CopyTo(_pixels);
    }

    /// <summary>Makes the changed pixels visible.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="target"/>, scaled with nearest sampling,
    /// as a render pass would: it reads the source whether or not it is readable.
    /// </summary>
    public static void Blit(Texture source, Texture target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        for (int y = 0; y < target.Height; y++)
        {
            int sy = y * source.Height / target.Height;
            for (int x = 0; x < target.Width; x++)
            {
                target._pixels[(y * target.Width) + x] = source._pixels[(sy * source.Width) + (x * source.Width / target.Width)];
            }
        }

        target.Apply();
    }

    /// <summary>The texture's name.</summary>
    public override string ToString() => Name;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Name} ({Width} × {Height})");
        }

        return (y * Width) + x;
    }

    void EnsureReadable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException($"texture {Name} is not readable");
        }
    }
}
