using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// A widget that takes the pointer (<see cref="Button"/>, <see cref="Joystick"/>). A press on any of its
/// graphics, or its descendants' graphics, goes to the nearest such widget above the graphic hit.
/// </summary>
public abstract class InteractiveWidget : Behaviour
{
    /// <summary>Whether the widget takes presses; a button that is not shows its disabled colour.</summary>
    public bool Interactable = true;

    /// <summary>The canvas groups above allow interaction (set at refresh).</summary>
    internal bool GroupInteractable = true;

    /// <summary>Active, enabled, interactable, and not in a non-interactable canvas group.</summary>
    public bool IsInteractable => Interactable && GroupInteractable && IsActiveAndEnabled;

    /// <summary>The pointer went down on the widget (window pixels, y down).</summary>
    internal virtual void PointerDown(Vector2 position)
    {
    }

    /// <summary>The pointer moved while this widget holds the press.</summary>
    internal virtual void PointerDrag(Vector2 position)
    {
    }

    /// <summary>The press ended; <paramref name="over"/> tells whether the pointer is still on this widget.</summary>
    internal virtual void PointerUp(Vector2 position, bool over)
    {
    }
}
