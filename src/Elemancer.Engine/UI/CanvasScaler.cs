using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// Scales a canvas with the screen so that the whole layout written for <see cref="ReferenceResolution"/> always fits:
/// scale = min(w / refW, h / refH). On a screen of the reference's shape the canvas is the reference; on any other
/// shape it is the reference grown along one side (wider on a landscape window, taller on a slim portrait one) and
/// never cut. A layout that holds at the reference size therefore holds on every window: widgets anchored to points
/// only move apart, stretched ones only grow. The result is multiplied by the player's <see cref="UiSystem.InterfaceScale"/>. Put it on the object of the <see cref="Canvas"/>.
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The screen size the game's layouts are written for: 1248 x 2688.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1248f, 2688f);

    /// <summary>The screen size the layout is written for, in pixels.</summary>
    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>Screen pixels per reference pixel on a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float interfaceScale = World.Input.Ui.InterfaceScale;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return interfaceScale;
        }

        return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y) * interfaceScale;
    }
}
