/*
 * Checks InputFeeder.ReadPad, which turns one frame of raylib's raw pad readings into the engine's
 * PadState. Readings pairs raw input with the state expected from it, and the theory compares the
 * two whole, so an unexpected button or axis fails as much as a missing one. The last test goes
 * through raylib's buttons one at a time to prove that the mapping is complete and has no doubles.
 */
using System.Numerics;

using Elemancer.Desktop.Platform;
using Elemancer.Engine.Input;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

public sealed class PadReadingTests
{
    /// <summary>
    /// Packs buttons into the mask ReadPad takes, where the bit's position is the button's raylib
    /// number. With no buttons the result is 0.
    /// </summary>
    static uint Held(params GamepadButton[] buttons) => buttons.Aggregate(0u, (bits, b) => bits | (1u << (int)b));

    /// <summary>
    /// Pads as raylib reads them in a frame: available, the buttons down, and the axes in raylib's order (left x, left y,
    /// right x, right y, left trigger, right trigger), sticks with y down, triggers -1 at rest.
    /// </summary>
    public static TheoryData<string, bool, uint, float[], PadState> Readings => new()
    {
        {
            "a pad at rest", true, 0, [0f, 0f, 0f, 0f, -1f, -1f],
            new PadState { Connected = true }
        },
        {
            "cross and start, left stick up and a little right, right trigger pulled", true,
            Held(GamepadButton.RightFaceDown, GamepadButton.MiddleRight, GamepadButton.RightTrigger2), [0.3f, -1f, 0f, 0f, -1f, 1f],
            new PadState { Connected = true, Buttons = PadState.Bits(PadButton.South, PadButton.Start, PadButton.RightTrigger), LeftStick = new Vector2(0.3f, 1f), RightTrigger = 1f }
        },
        {
            "d-pad down and left shoulder, right stick down-left, left trigger half way", true,
            Held(GamepadButton.LeftFaceDown, GamepadButton.LeftTrigger1), [0f, 0f, -0.5f, 0.5f, 0f, -1f],
            new PadState { Connected = true, Buttons = PadState.Bits(PadButton.DPadDown, PadButton.LeftShoulder), RightStick = new Vector2(-0.5f, -0.5f), LeftTrigger = 0.5f }
        },
        {
            "readings past the ends", true, 0, [1.25f, -1.5f, -2f, 3f, 1.5f, -3f],
            new PadState { Connected = true, LeftStick = new Vector2(1f, 1f), RightStick = new Vector2(-1f, -1f), LeftTrigger = 1f }
        },
        {
            "the other face buttons and the shoulders' partners", true,
            Held(GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger2),
            [0f, 0f, 0f, 0f, -1f, -1f],
            new PadState { Connected = true, Buttons = PadState.Bits(PadButton.East, PadButton.West, PadButton.North, PadButton.RightShoulder, PadButton.LeftTrigger) }
        },
        {
            "select, the sticks pressed and the rest of the d-pad", true,
            Held(GamepadButton.MiddleLeft, GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight),
            [0f, 0f, 0f, 0f, -1f, -1f],
            new PadState { Connected = true, Buttons = PadState.Bits(PadButton.Back, PadButton.LeftStick, PadButton.RightStick, PadButton.DPadUp, PadButton.DPadLeft, PadButton.DPadRight) }
        },
        {
            "the guide button alone, which the game does not use", true, Held(GamepadButton.Middle), [0f, 0f, 0f, 0f, -1f, -1f],
            new PadState { Connected = true }
        },
        {
            "a pad gone, its last readings left behind", false, Held(GamepadButton.RightFaceDown), [0.7f, 0.7f, 0f, 0f, 1f, 1f],
            default
        },
    };

    /// <summary>
    /// Stick y changes sign, so -1 becomes 1. A trigger goes from -1..1 to 0..1, so 0 becomes 0.5.
    /// Results are held within their range: a trigger at 1.5 gives 1 and one at -3 gives 0. The
    /// trigger buttons come from the mask and not from the axes, so a trigger axis past its end
    /// sets no button when its bit is not held. A pad that is not available gives the default
    /// state, whatever its other readings say.
    /// </summary>
    [Theory]
    [MemberData(nameof(Readings))]
    public void Raw_readings_become_the_engines_pad_state(string what, bool available, uint held, float[] axes, PadState expected)
    {
        // The description goes in as the failure message, so it names the case that failed.
        Assert.True(expected == InputFeeder.ReadPad(available, held, axes), what);
    }

    [Fact]
    public void Every_button_the_game_knows_is_read_from_exactly_one_of_raylibs()
    {
        // The triggers rest at -1; a 0 here would mean pulled half way.
        float[] rest = [0f, 0f, 0f, 0f, -1f, -1f];
        // Holds one raylib button at a time and drops those that give no engine button, such as
        // the guide button.
        uint[] read = [.. Enum.GetValues<GamepadButton>().Select(b => InputFeeder.ReadPad(true, Held(b), rest).Buttons).Where(bits => bits != 0)];

        // A power of two has a single bit set, so no raylib button may press two engine buttons at
        // once.
        Assert.All(read, bits => Assert.True(uint.IsPow2(bits)));
        // Two raylib buttons that set the same engine button would give equal masks and shorten
        // the distinct list.
        Assert.Equal(read.Length, read.Distinct().Count());
        // Together the masks must cover every PadButton, so adding one to the engine without
        // mapping it fails here.
        Assert.Equal(PadState.Bits([.. Enum.GetValues<PadButton>()]), read.Aggregate(0u, (all, bits) => all | bits));
    }
}
