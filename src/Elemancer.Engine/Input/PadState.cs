using System.Numerics;

namespace Elemancer.Engine.Input;

/// <summary>
/// The buttons of a gamepad, named by where they sit rather than by what they are labelled: the four face
/// buttons are South (the bottom one), East, West and North. Their names are what the bindings file stores: keep them.
/// </summary>
public enum PadButton
{
    // A button's name says where it sits, which is all its doc would say: the names go undocumented, one by one.
#pragma warning disable CS1591
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    LeftStick,
    RightStick,
#pragma warning restore CS1591
}

/// <summary>How a pad's buttons are named to the player: by where they sit, as the pads of every maker have them.</summary>
public static class PadLabel
{
    /// <summary>
    /// The button's name as the player finds it on any pad, short enough for a button's corner: the face buttons by
    /// their place in the diamond as on a compass ("South" is the bottom one; no maker's letters or shapes), the d-pad's
    /// as "D-Up" and so on, the others by side ("L Shldr" for the left shoulder, "R Trig" for the right
    /// trigger, "L Stick" for the left stick's click), and "Back" and "Start".
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.DPadUp => "D-Up",
        PadButton.DPadDown => "D-Down",
        PadButton.DPadLeft => "D-Left",
        PadButton.DPadRight => "D-Right",
        PadButton.LeftShoulder => "L Shldr",
        PadButton.RightShoulder => "R Shldr",
        PadButton.LeftTrigger => "L Trig",
        PadButton.RightTrigger => "R Trig",
        PadButton.LeftStick => "L Stick",
        PadButton.RightStick => "R Stick",
        _ => button.ToString(),
    };
}

/// <summary>The two sides of a pad, for its sticks and its triggers.</summary>
public enum PadSide
{
    /// <summary>The left stick or trigger.</summary>
    Left,

    /// <summary>The right stick or trigger.</summary>
    Right,
}

/// <summary>Where the last input came from.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a finger.</summary>
    Pointer,

    /// <summary>The keyboard.</summary>
    Keyboard,

    /// <summary>A gamepad.</summary>
    Gamepad,
}

/// <summary>
/// One gamepad as the host reads it in a frame: whether it is plugged in, the buttons held, the sticks (each axis
/// -1 to 1, x to the right, y up, no dead zone applied) and the triggers (0 at rest to 1 fully pulled).
/// </summary>
public readonly record struct PadState
{
    /// <summary>The pad is plugged in; an unplugged pad reads as nothing held.</summary>
    public bool Connected { get; init; }

    /// <summary>The buttons held, one bit per <see cref="PadButton"/> (see <see cref="Bit"/>).</summary>
    public uint Buttons { get; init; }

    /// <summary>The left stick, each axis -1 to 1 (y up).</summary>
    public Vector2 LeftStick { get; init; }

    /// <summary>The right stick, each axis -1 to 1 (y up).</summary>
    public Vector2 RightStick { get; init; }

    /// <summary>The left trigger, 0 at rest to 1 fully pulled.</summary>
    public float LeftTrigger { get; init; }

    /// <summary>The right trigger, 0 at rest to 1 fully pulled.</summary>
    public float RightTrigger { get; init; }

    /// <summary>The bit of <paramref name="button"/> in <see cref="Buttons"/>.</summary>
    public static uint Bit(PadButton button) => 1u << (int)button;

    /// <summary>The bits of all <paramref name="buttons"/>.</summary>
    public static uint Bits(params ReadOnlySpan<PadButton> buttons)
    {
        uint bits = 0;
        foreach (PadButton b in buttons)
        {
            bits |= Bit(b);
        }

        return bits;
    }

    /// <summary>The button is held.</summary>
    public bool IsDown(PadButton button) => (Buttons & Bit(button)) != 0;

    /// <summary>The stick of that side.</summary>
    public Vector2 Stick(PadSide side) => side == PadSide.Left ? LeftStick : RightStick;

    /// <summary>The trigger of that side.</summary>
    public float Trigger(PadSide side) => side == PadSide.Left ? LeftTrigger : RightTrigger;
}

/// <summary>The host's rumble motors: makes pad <c>pad</c> vibrate, each motor at a strength from 0 to 1, for a time in real seconds.</summary>
public interface IPadMotors
{
    /// <summary>Runs pad <paramref name="pad"/>'s motors at those strengths (0 to 1) for <paramref name="seconds"/>.</summary>
    void Rumble(int pad, float leftMotor, float rightMotor, float seconds);
}
