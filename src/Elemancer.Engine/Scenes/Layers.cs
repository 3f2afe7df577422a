namespace Elemancer.Engine.Scenes;

/// <summary>The named object layers (at most 32). Physics masks and camera culling use their bits.</summary>
public static class Layers
{
    static readonly string[] Names =
    [
        "Default", "TransparentFX", "Ignore Raycast", "Water", "UI",
        "Player", "Enemy", "KillEnemy", "Ground", "Spell", "Ally", "Hostage", "Wall", "Preview", "EnemyBody",
    ];

    /// <summary>The layer every object starts on.</summary>
    public const int Default = 0;
    /// <summary>The layer that ray casts pass through unless their mask names it.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>How many layers have names.</summary>
    public static int Count => Names.Length;

    /// <summary>The name of <paramref name="layer"/>, or its number for a layer without one.</summary>
    public static string NameOf(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The index of a layer name, or -1 when no layer has that name.</summary>
    public static int IndexOf(string name) => Array.IndexOf(Names, name);

    /// <summary>A bit mask of the named layers; unknown names throw so content errors surface at load.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int i = IndexOf(n);
            if (i < 0)
            {
                throw new ArgumentException($"unknown layer '{n}'", nameof(names));
            }

            mask |= 1 << i;
        }

        return mask;
    }

    /// <summary>A mask of every layer.</summary>
    public const int Everything = ~0;
}
