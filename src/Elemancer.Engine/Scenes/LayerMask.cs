namespace Elemancer.Engine.Scenes;

/// <summary>
/// A set of layers, one bit per layer, for ray casts, overlaps and camera culling. Templates write it as a list of
/// layer names (<c>"targetMask": ["Ground", "Enemy"]</c>) or one name, checked at load; it converts to and from the
/// plain <c>int</c> masks the queries take.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>No layer at all.</summary>
    public static readonly LayerMask Nothing = new(0);

    /// <summary>Every layer.</summary>
    public static readonly LayerMask Everything = new(Layers.Everything);

    /// <summary>The mask of the named layers; an unknown name throws.</summary>
    public static LayerMask GetMask(params string[] names) => new(Layers.Mask(names));

    /// <summary>Whether the mask holds <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask's bits, as the queries take them.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>The layers of the bits of <paramref name="value"/>.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask's layer names in brackets, for log lines and test failures.</summary>
    public override string ToString()
    {
        var names = new List<string>();
        for (int i = 0; i < 32; i++)
        {
            if (Contains(i))
            {
                names.Add(Layers.NameOf(i));
            }
        }

        return "[" + string.Join(", ", names) + "]";
    }
}
