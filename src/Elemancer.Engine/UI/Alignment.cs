namespace Elemancer.Engine.UI;

/// <summary>Where content sits inside a rectangle: text in its label, cells in a grid.</summary>
public enum Alignment
{
    /// <summary>At the top, on the left.</summary>
    UpperLeft,
    /// <summary>At the top, centred.</summary>
    UpperCenter,
    /// <summary>At the top, on the right.</summary>
    UpperRight,
    /// <summary>Halfway down, on the left.</summary>
    MiddleLeft,
    /// <summary>Halfway down, centred.</summary>
    MiddleCenter,
    /// <summary>Halfway down, on the right.</summary>
    MiddleRight,
    /// <summary>At the bottom, on the left.</summary>
    LowerLeft,
    /// <summary>At the bottom, centred.</summary>
    LowerCenter,
    /// <summary>At the bottom, on the right.</summary>
    LowerRight,
}

/// <summary>Reads an <see cref="Alignment"/> as fractions.</summary>
public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (y down, as the host draws).</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;
}
