using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// Scales a canvas with the screen: the layout is written for <see cref="ReferenceResolution"/> and drawn
/// at scale = 2^lerp(log2(w / refW), log2(h / refH), <see cref="MatchWidthOrHeight"/>), so 0 keeps the
/// reference width filling the screen width, 1 the reference height filling the screen height; the result is
/// multiplied by the player's <see cref="UiSystem.InterfaceScale"/>. Put it on the object of the <see cref="Canvas"/>.
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The screen size the game's layouts are written for: 1248 x 2688.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1248f, 2688f);

    /// <summary>The screen size the layout is written for, in pixels.</summary>
    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>0: match the width; 1: match the height; in between: a blend in log space.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Screen pixels per reference pixel on a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float interfaceScale = World.Input.Ui.InterfaceScale;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return interfaceScale;
        }

        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, Mathx.LerpUnclamped(logW, logH, Mathx.Clamp01(MatchWidthOrHeight))) * interfaceScale;
    }
}
