using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// A rectangle of a <see cref="Texture"/> drawn as a picture. Each sprite has a <see cref="Name"/> of its own,
/// which is what an <see cref="Image"/>'s sprite field holds to show it; the host finds the sprite again with
/// <see cref="TryFind"/>. A sprite nobody holds any more is forgotten.
/// </summary>
public sealed class Sprite
{
    static readonly ConcurrentDictionary<string, WeakReference<Sprite>> Known = new(StringComparer.Ordinal);
    static long _count;

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/> (pixels, top-left origin).</summary>
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside {texture.Name} ({texture.Width} × {texture.Height})");
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        long id = Interlocked.Increment(ref _count);
        Name = texture.Name + "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Known[Name] = new WeakReference<Sprite>(this);
        if ((id & 63) == 0)
        {
            Forget();
        }
    }

    /// <summary>A sprite over the whole of <paramref name="texture"/> with its pivot at the centre.</summary>
    public Sprite(Texture texture)
        : this(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f))
    {
    }

    /// <summary>The name images use to show this sprite; unique in the process.</summary>
    public string Name { get; }

    /// <summary>The texture the sprite shows a part of.</summary>
    public Texture Texture { get; }

    /// <summary>The part of the texture shown, in pixels from its top-left corner.</summary>
    public PixelRect Rect { get; }

    /// <summary>The sprite's own origin, as a fraction of its rectangle (0.5, 0.5: the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>The live sprite called <paramref name="name"/>.</summary>
    public static bool TryFind(string name, [NotNullWhen(true)] out Sprite? sprite)
    {
        sprite = null;
        return Known.TryGetValue(name, out WeakReference<Sprite>? reference) && reference.TryGetTarget(out sprite);
    }

    /// <summary>The sprite's name.</summary>
    public override string ToString() => Name;

    static void Forget()
    {
        foreach (KeyValuePair<string, WeakReference<Sprite>> entry in Known)
        {
            if (!entry.Value.TryGetTarget(out _))
            {
                Known.TryRemove(entry);
            }
        }
    }
}
