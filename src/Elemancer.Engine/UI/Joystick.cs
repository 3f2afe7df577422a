using System.Numerics;

namespace Elemancer.Engine.UI;

/// <summary>
/// An on-screen stick: the object's rectangle is the base; a drag that begins on it moves the
/// <see cref="Handle"/> (a child anchored at the base's centre) and sets <see cref="Direction"/>.
/// </summary>
public sealed class Joystick : InteractiveWidget
{
    /// <summary>The knob, moved by its anchored position; anchor it at the centre of the base.</summary>
    public RectTransform? Handle;

    /// <summary>How far the knob travels, as a fraction of the base's half size.</summary>
    public float HandleRange = 1f;

    /// <summary>Input shorter than this (0..1) reads as zero.</summary>
    public float DeadZone;

    /// <summary>The stick's input, each axis in -1..1, length at most 1; y up.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The stick's x input, -1 (left) to 1 (right).</summary>
    public float Horizontal => Direction.X;

    /// <summary>The stick's y input, -1 (down) to 1 (up).</summary>
    public float Vertical => Direction.Y;

    /// <summary>A drag is holding the stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Lets go: input (0, 0), knob back at the centre.</summary>
    public void ResetInput()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
        if (Handle is { IsAlive: true })
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Lets go of the stick.</summary>
    protected internal override void OnDisable() => ResetInput();

    internal override void PointerDown(Vector2 position)
    {
        IsHeld = true;
        PointerDrag(position);
    }

    internal override void PointerDrag(Vector2 position)
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect is null || !IsHeld)
        {
            return;
        }

        Vector2 radius = rect.Size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f)
        {
            return;
        }

        Vector2 fromCentre = rect.ScreenToLocal(position) - (rect.Size * (new Vector2(0.5f) - rect.Pivot));
        Vector2 input = fromCentre / radius;
        float length = input.Length();
        if (length > 1f)
        {
            input /= length;
            length = 1f;
        }

        if (Handle is { IsAlive: true })
        {
            Handle.AnchoredPosition = input * radius * HandleRange;
        }

        Direction = length < DeadZone ? Vector2.Zero : input;
    }

    internal override void PointerUp(Vector2 position, bool over) => ResetInput();
}
