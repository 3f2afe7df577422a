namespace Elemancer.Engine.UI;

/// <summary>How an <see cref="Image"/> is cut by its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>Drawn whole.</summary>
    None,

    /// <summary>Cut from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>Cut from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A pie slice around the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A rectangle of colour, or a named sprite tinted by the colour, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite's name; null draws a plain rectangle.</summary>
    public string? Sprite;

    /// <summary>How the image is cut by its fill amount; None draws it whole.</summary>
    public ImageFillMethod FillMethod;

    /// <summary>Where the fill starts; see <see cref="ImageFillMethod"/> for the meaning of each value.</summary>
    public int FillOrigin;

    /// <summary>0 (nothing shown) to 1 (all shown); used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount = 1f;

    /// <summary>Radial fill turns clockwise from its origin.</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius of a plain rectangle, in reference pixels (0: square corners).</summary>
    public float CornerRadius;

    /// <summary><see cref="FillAmount"/> clamped to [0, 1].</summary>
    public float ClampedFill => Mathx.Clamp01(FillAmount);

    /// <summary>The corner radius in window pixels.</summary>
    public float ScreenCornerRadius => CornerRadius * (RectTransform?.ScreenScale.Y ?? 1f);
}
