using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// A drawn UI element (<see cref="Image"/>, <see cref="Text"/>) on an object with a <see cref="UI.RectTransform"/>.
/// The host draws <see cref="UiSystem.CollectDrawList"/> in order, each at <see cref="ScreenRect"/> in <see cref="DrawColor"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    RectTransform? _rect;

    /// <summary>The colour the graphic is drawn in (an image's sprite is tinted by it).</summary>
    public Color Color = Color.White;

    /// <summary>The graphic catches the pointer: it blocks what lies under it, and presses on it go to its widget.</summary>
    public bool RaycastTarget = true;

    /// <summary>The rectangle of the graphic's object; null when it has none.</summary>
    public RectTransform? RectTransform => _rect is { IsAlive: true } ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>Where it is drawn, in window pixels (y down); empty without a RectTransform.</summary>
    public PixelRect ScreenRect => RectTransform?.ScreenRect ?? default;

    /// <summary>The tint of the button that targets this graphic (white when none), as of the last UI refresh.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The product of the alphas of the canvas groups above it, as of the last UI refresh.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>What the host draws: the colour times the tint, its alpha times the group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = Color * Tint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>The canvas groups above let the pointer hit it (set at refresh).</summary>
    internal bool GroupBlocksRaycasts = true;
}
