using System.Numerics;

using Elemancer.Engine.Content;

namespace Elemancer.Engine.UI;

/// <summary>
/// A value from <see cref="MinValue"/> to <see cref="MaxValue"/>, set along the object's rectangle (the track), left
/// to right: a press anywhere on the slider (the track, its handle, what it holds) moves the value to the pointer,
/// and dragging carries it along; beyond either end it stops at that end. With <see cref="WholeNumbers"/> it is
/// rounded to whole numbers. The value shows as the horizontal fill of <see cref="Fill"/> and as the horizontal
/// anchors of <see cref="Handle"/> (both set to the value's place along the range, 0 to 1), so the slider is drawn
/// with plain images. The keyboard's and the pads' focus takes it as it takes a button, and left and right then move
/// the value by <see cref="Step"/> (see <see cref="FocusNavigator"/>). <see cref="OnValueChanged"/> fires when a press,
/// a drag, a step or <see cref="Value"/> changes it.
/// </summary>
public sealed class Slider : InteractiveWidget
{
    float _value;

    /// <summary>The value at the left end of the track.</summary>
    public float MinValue;

    /// <summary>The value at the right end of the track.</summary>
    public float MaxValue = 1f;

    /// <summary>The value is rounded to whole numbers.</summary>
    public bool WholeNumbers;

    /// <summary>How far one step of the focus's left or right moves the value; 0: a twentieth of the range.</summary>
    public float Step;

    /// <summary>The image that fills from the left up to the value (set its fill method to Horizontal).</summary>
    public Image? Fill;

    /// <summary>The knob, placed by its horizontal anchors at the value; its vertical anchors and size stay as they are.</summary>
    public RectTransform? Handle;

    /// <summary>Fires after the value changed; the game adds its listeners in code.</summary>
    public UiEvent OnValueChanged { get; } = new();

    /// <summary>The value, within the range (rounded with <see cref="WholeNumbers"/>); setting it fires <see cref="OnValueChanged"/> when it changes.</summary>
    [RuntimeState]
    public float Value
    {
        get => _value;
        set
        {
            if (Set(value))
            {
                OnValueChanged.InvokeGuarded(this);
            }
        }
    }

    /// <summary>Where the value lies along the range: 0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue => MaxValue > MinValue ? Mathx.Clamp01((_value - MinValue) / (MaxValue - MinValue)) : 0f;

    /// <summary>Sets the value (within the range) and shows it, without firing <see cref="OnValueChanged"/>: for showing a stored value.</summary>
    public void SetValueWithoutNotify(float value) => Set(value);

    /// <summary>Brings a value set before the range into it, and shows it.</summary>
    protected internal override void OnEnable() => Set(_value);

    internal override void PointerDown(Vector2 position) => PointerDrag(position);

    internal override void PointerDrag(Vector2 position)
    {
        if (GetComponent<RectTransform>() is not { } track || track.Size.X <= 0f || !IsInteractable)
        {
            return;
        }

        float along = (track.ScreenToLocal(position).X / track.Size.X) + track.Pivot.X;
        Value = MinValue + (Mathx.Clamp01(along) * (MaxValue - MinValue));
    }

    /// <summary>Moves the value <paramref name="steps"/> steps up (or down, when negative), stopping at either end, as a drag there would.</summary>
    internal void StepBy(int steps)
    {
        if (IsInteractable)
        {
            Value = _value + (steps * (Step > 0f ? Step : (MaxValue - MinValue) / 20f));
        }
    }

    /// <summary>Takes <paramref name="value"/> into the range; true when the value changed.</summary>
    bool Set(float value)
    {
        float low = MinValue;
        float high = Math.Max(MinValue, MaxValue);
        float next = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        if (WholeNumbers)
        {
            next = Math.Clamp(MathF.Round(next), low, high);
        }

        bool changed = next != _value;
        _value = next;
        Show();
        return changed;
    }

    void Show()
    {
        float t = NormalizedValue;
        if (Fill is { IsAlive: true } fill)
        {
            fill.FillAmount = t;
        }

        if (Handle is { IsAlive: true } handle)
        {
            handle.AnchorMin = handle.AnchorMin with { X = t };
            handle.AnchorMax = handle.AnchorMax with { X = t };
        }
    }
}
