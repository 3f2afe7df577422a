/*
 * Feeds pad states to the engine through TestWorld and checks what the game can then read. Each
 * test hands states to Pads.Set, calls test.Step() to turn them into a frame, and reads buttons,
 * sticks, triggers or actions afterwards, so a step has to sit between a feed and the read that
 * checks it. A state stays in force until another is set for that pad. GamepadTests reads the pads
 * directly and follows which device was used last; PadActionTests goes through KeyBindings, with
 * its own small action table, to check actions, the dead zone and inverted look.
 */
using System.Numerics;

using Elemancer.Engine.Input;

namespace Elemancer.Engine.Tests.Input;

public class GamepadTests
{
    static readonly PadState Unplugged = new() { Connected = false };

    /// <summary>
    /// With no arguments this is a connected pad at rest, which differs from Unplugged: the first
    /// counts towards ConnectedCount, the second does not.
    /// </summary>
    static PadState Pad(params PadButton[] held) => new() { Connected = true, Buttons = PadState.Bits(held) };

    /// <summary>Two pads over six frames, as a host reads them: pad 0 presses and holds, pad 1 is plugged in, pad 0 is pulled out holding a button.</summary>
    static readonly (PadState Pad0, PadState Pad1)[] Frames =
    [
        (Pad(), Unplugged),
        (Pad(PadButton.South), Unplugged),
        (Pad(PadButton.South, PadButton.DPadUp), Pad()),
        (Pad(PadButton.DPadUp), Pad(PadButton.East)),
        (Unplugged, Pad(PadButton.East)),
        (Unplugged, Pad()),
    ];

    /// <summary>
    /// Traced for pad 0's DPadUp: frame 3 presses it (U+v-), frame 4 holds it (U+--), and in frame
    /// 5 the pad is gone, which gives a release (U--^) although no state with the button up was
    /// ever set. Frame 6 is quiet, so that release lasts one frame.
    /// </summary>
    [Fact]
    public void Buttons_have_per_frame_edges_per_pad_and_a_pad_pulled_out_releases_what_it_held()
    {
        var test = new TestWorld();
        Gamepads pads = test.World.Input.Pads;
        var seen = new List<string>();
        foreach ((PadState pad0, PadState pad1) in Frames)
        {
            // Both pads are set before the one step, so a row of Frames is a single frame and the
            // edges compare it with the row before.
            pads.Set(0, pad0);
            pads.Set(1, pad1);
            test.Step();
            // East is read only through AnyPad here, as Describe covers South and DPadUp. Pad 1
            // alone presses East and pad 0 alone presses DPadUp, so the any part shows edges
            // coming from either pad.
            seen.Add(string.Join(" ", Describe(pads, 0), Describe(pads, 1), $"any:{Edges(pads, PadButton.East, Gamepads.AnyPad)}{Edges(pads, PadButton.DPadUp, Gamepads.AnyPad)} n={pads.ConnectedCount}"));
        }

        Assert.Equal(
        [
            "0:on S--- U--- 1:off S--- U--- any:E---U--- n=1",
            "0:on S+v- U--- 1:off S--- U--- any:E---U--- n=1",
            "0:on S+-- U+v- 1:on S--- U--- any:E---U+v- n=2",
            "0:on S--^ U+-- 1:on S--- U--- any:E+v-U+-- n=2",
            "0:off S--- U--^ 1:on S--- U--- any:E+--U--^ n=1",
            "0:off S--- U--- 1:on S--- U--- any:E--^U--- n=1",
        ], seen);
    }

    static string Describe(Gamepads pads, int pad) =>
        $"{pad}:{(pads.IsConnected(pad) ? "on" : "off")} {Edges(pads, PadButton.South, pad)} {Edges(pads, PadButton.DPadUp, pad)}";

    /// <summary>S for south, U for up, E for east, then held, pressed, released as + v ^ (or -).</summary>
    static string Edges(Gamepads pads, PadButton button, int pad) =>
        $"{button switch { PadButton.South => 'S', PadButton.DPadUp => 'U', _ => 'E' }}{(pads.GetButton(button, pad) ? '+' : '-')}{(pads.GetButtonDown(button, pad) ? 'v' : '-')}{(pads.GetButtonUp(button, pad) ? '^' : '-')}";

    /// <summary>
    /// The length is rescaled, not each axis: (length - deadZone) / (1 - deadZone), along the same
    /// direction. 0.6 with 0.2 gives 0.4 / 0.8 = 0.5. (0.18, 0.18) is 0.2546 long, so it passes a
    /// zone of 0.2 although neither axis does, and gives 0.0682, or 0.04822 per axis. (1, 1) is
    /// longer than 1 and is cut to length 1, hence 0.70711 per axis.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.2f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0.2f, 0f, -1f)]
    [InlineData(1f, 1f, 0.2f, 0.70711f, 0.70711f)]
    [InlineData(0.18f, 0.18f, 0.2f, 0.04822f, 0.04822f)]
    [InlineData(0.6f, 0f, 0.5f, 0.2f, 0f)]
    [InlineData(0.3f, 0.4f, 0f, 0.3f, 0.4f)]
    public void Sticks_have_a_radial_dead_zone_rescaled_to_full_travel(float x, float y, float deadZone, float expectedX, float expectedY)
    {
        var test = new TestWorld();
        Gamepads pads = test.World.Input.Pads;
        pads.DeadZone = deadZone;
        pads.Set(2, new PadState { Connected = true, RightStick = new Vector2(x, y) });
        test.Step();

        Vector2 stick = pads.GetStick(PadSide.Right, 2);
        Assert.Equal(expectedX, stick.X, 4);
        Assert.Equal(expectedY, stick.Y, 4);
        // Without a pad number the read covers any pad, and pad 2 is the one pushed, so both reads
        // must agree exactly.
        Assert.Equal(stick, pads.GetStick(PadSide.Right));
        Assert.Equal(Vector2.Zero, pads.GetStick(PadSide.Left));
    }

    /// <summary>
    /// Pad 3 wins on both counts, but its stick points down (-0.9), so the choice has to go by
    /// length; comparing signed values would pick pad 0.
    /// </summary>
    [Fact]
    public void Any_pad_reads_the_stick_pushed_furthest_and_the_trigger_pulled_furthest()
    {
        var test = new TestWorld();
        Gamepads pads = test.World.Input.Pads;
        pads.Set(0, new PadState { Connected = true, LeftStick = new Vector2(0.5f, 0f), RightTrigger = 0.25f });
        pads.Set(3, new PadState { Connected = true, LeftStick = new Vector2(0f, -0.9f), RightTrigger = 0.75f });
        test.Step();

        Assert.Equal(pads.GetStick(PadSide.Left, 3), pads.GetStick(PadSide.Left));
        Assert.Equal(0.75f, pads.GetTrigger(PadSide.Right));
        Assert.Equal(0.25f, pads.GetTrigger(PadSide.Right, 0));
        // Pad numbers end at MaxPads - 1, and a number past that throws instead of reading as not
        // held.
        Assert.Throws<ArgumentOutOfRangeException>(() => pads.GetButton(PadButton.South, Gamepads.MaxPads));
        // A dead zone of 1 would leave no travel to rescale: the divisor 1 - deadZone would be 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => pads.DeadZone = 1f);
    }

    /// <summary>
    /// A change counts as use, a state that merely persists does not. Otherwise a held button or a
    /// stick left pushed would take the device back from the keyboard or pointer in every frame.
    /// </summary>
    [Fact]
    public void The_device_in_use_follows_the_last_press_move_or_stick_push()
    {
        var test = new TestWorld();
        InputSystem input = test.World.Input;
        var pushed = new PadState { Connected = true, LeftStick = new Vector2(0f, 0.8f) };
        // The rows run in order on one world and build on each other; an empty feed steps again
        // with the earlier state still in force. LastPad keeps its number while another device is
        // in use, and goes back to -1 when that pad is pulled out. The device then becomes
        // Keyboard, even though the pointer was used before the pad and pad 0 still has its stick
        // pushed.
        var steps = new (string What, Action Feed, InputDevice Expected, int LastPad)[]
        {
            ("nothing yet", () => { }, InputDevice.Pointer, -1),
            ("pad 1 plugged in idle", () => input.Pads.Set(1, Pad()), InputDevice.Pointer, -1),
            ("pad 1 presses start", () => input.Pads.Set(1, Pad(PadButton.Start)), InputDevice.Gamepad, 1),
            ("a key", () => input.SetKey(Key.Tab, true), InputDevice.Keyboard, 1),
            ("pad 1 still holds start", () => { }, InputDevice.Keyboard, 1),
            ("pad 0 pushes a stick", () => input.Pads.Set(0, pushed), InputDevice.Gamepad, 0),
            ("the stick stays pushed while the pointer moves", () => input.SetPointer(new Vector2(5f, 5f), false), InputDevice.Pointer, 0),
            ("the stick stays pushed", () => { }, InputDevice.Pointer, 0),
            ("pad 1 presses south", () => input.Pads.Set(1, Pad(PadButton.South)), InputDevice.Gamepad, 1),
            ("pad 1 is pulled out", () => input.Pads.Set(1, Unplugged), InputDevice.Keyboard, -1),
            ("text typed", () => input.AddText("a"), InputDevice.Keyboard, -1),
            ("the wheel", () => input.AddWheel(1f), InputDevice.Pointer, -1),
        };

        foreach ((string what, Action feed, InputDevice expected, int lastPad) in steps)
        {
            feed();
            test.Step();
            // The message carries the step's name and the actual values, since a bare failure in
            // the loop would not tell which row broke.
            Assert.True(expected == input.LastDevice && lastPad == input.Pads.LastPad, $"{what}: {input.LastDevice}, last pad {input.Pads.LastPad}");
        }
    }
}

public class PadActionTests
{
    /// <summary>
    /// Fire and Confirm share South, which the bindings accept because one is live in play and the
    /// other in menus. The take-once test depends on that sharing.
    /// </summary>
    static readonly InputAction[] Table =
    [
        new("Fire", "Fire", BindingScope.Play, [Key.D1], Pad: PadButton.South),
        new("Confirm", "Confirm", BindingScope.Menus, [Key.Enter], Pad: PadButton.South),
        new("Pause", "Pause", BindingScope.Play, [Key.Escape], Fixed: Key.Escape, Pad: PadButton.Start, PadFixed: PadButton.Start),
    ];

    [Fact]
    public void An_action_answers_to_its_pad_button_on_any_pad_and_one_press_is_taken_once()
    {
        var test = new TestWorld(bindings: new KeyBindings(Table));
        InputSystem input = test.World.Input;
        input.Pads.Set(2, new PadState { Connected = true, Buttons = PadState.Bit(PadButton.South) });
        input.Pads.Set(0, new PadState { Connected = true, Buttons = PadState.Bit(PadButton.South) });
        test.Step();

        // Two pads press South in the same frame, and both actions bound to it see the press.
        Assert.True(input.GetActionDown("Fire") && input.GetAction("Fire") && input.GetActionDown("Confirm"));
        Assert.False(input.GetActionDown("Pause"));
        Assert.True(input.TakeActionDown("Fire"));
        // Taking uses up the press of the button, not of the action: Fire took South, so Confirm
        // finds nothing left.
        Assert.False(input.TakeActionDown("Confirm"));

        // Pad 2 still holds South, so the action stays held when pad 0 lets go, and no new press
        // appears.
        input.Pads.Set(0, new PadState { Connected = true });
        test.Step();
        Assert.True(input.GetAction("Fire"));
        Assert.False(input.GetActionDown("Fire"));

        // Both pulled out, one holding it: let go, and nothing answers.
        input.Pads.Set(0, default);
        // A default PadState has Connected false, so this unplugs the pad.
        input.Pads.Set(2, default);
        test.Step();
        Assert.False(input.GetAction("Fire"));
        // No key was ever set in this test; Keyboard is what the device falls back to when the pad
        // last used goes away.
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    /// <summary>
    /// Rescaling comes first and inversion only flips the sign of Y: 0.6 becomes 0.5, then -0.5.
    /// (0.1, 0.1) is 0.141 long and stays inside the zone of 0.2. In the last row 0.75 with a zone
    /// of 0.5 gives 0.25 / 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, 0.6f, 0f, 0.5f, 0f)]
    [InlineData(0.2f, true, 0f, 0.6f, 0f, -0.5f)]
    [InlineData(0.2f, true, 0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.5f, false, 0f, 0.75f, 0f, 0.5f)]
    public void The_right_stick_comes_with_the_players_dead_zone_and_inverted_look_and_the_left_without_inversion(float deadZone, bool invert, float x, float y, float rightX, float rightY)
    {
        var test = new TestWorld();
        Gamepads pads = test.World.Input.Pads;
        pads.DeadZone = deadZone;
        pads.InvertLook = invert;
        pads.Set(1, new PadState { Connected = true, RightStick = new Vector2(x, y), LeftStick = new Vector2(x, y) });
        test.Step();

        Vector2 right = pads.GetStick(PadSide.Right);
        Assert.Equal(rightX, right.X, 3);
        Assert.Equal(rightY, right.Y, 3);
        // Both sticks were given the same push, so undoing the flip on the right one must give the
        // left one exactly.
        Assert.Equal(right with { Y = invert ? -right.Y : right.Y }, pads.GetStick(PadSide.Left, 1));
    }
}
