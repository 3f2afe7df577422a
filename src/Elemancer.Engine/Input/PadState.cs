using System.Numerics;

namespace Elemancer.Engine.Input;

/// <summary>
/// The buttons of a gamepad, named by where they sit rather than by what they are labelled: the four face
/// buttons are South (the bottom one), East, West and North.
/// </summary>
public enum PadButton
{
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
}

/// <summary>The two sides of a pad, for its sticks and its triggers.</summary>
public enum PadSide
{
    Left,
    Right,
}

/// <summary>Where the last input came from.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// One gamepad as the host reads it in a frame: whether it is plugged in, the buttons held, the sticks (each axis
/// -1 to 1, x to the right, y up, no dead zone applied) and the triggers (0 at rest to 1 fully pulled).
/// </summary>
public readonly record struct PadState
{
    public bool Connected { get; init; }

    /// <summary>The buttons held, one bit per <see cref="PadButton"/> (see <see cref="Bit"/>).</summary>
    public uint Buttons { get; init; }

    public Vector2 LeftStick { get; init; }

    public Vector2 RightStick { get; init; }

    public float LeftTrigger { get; init; }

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

    public bool IsDown(PadButton button) => (Buttons & Bit(button)) != 0;

    public Vector2 Stick(PadSide side) => side == PadSide.Left ? LeftStick : RightStick;

    public float Trigger(PadSide side) => side == PadSide.Left ? LeftTrigger : RightTrigger;
}

/// <summary>The host's rumble motors: makes pad <c>pad</c> vibrate, each motor at a strength from 0 to 1, for a time in real seconds.</summary>
public interface IPadMotors
{
    void Rumble(int pad, float leftMotor, float rightMotor, float seconds);
}
