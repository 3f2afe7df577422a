/*
 * Checks how keys, typed text, the pointer, the wheel and the window state become per-frame input.
 * A test plays the host: it feeds the InputSystem between frames, calls test.Step(), and reads the
 * values that now hold for that frame. Edges, typed text and movement last one frame, while held
 * keys and the window state carry on until changed. Screen size is the exception, as it can be
 * read back without a step.
 */
using System.Numerics;

using Elemancer.Engine.Input;

namespace Elemancer.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Key_edges_last_one_frame_and_a_tap_between_frames_is_held_for_a_frame()
    {
        var test = new TestWorld();
        InputSystem input = test.World.Input;
        (bool Held, bool Down, bool Up) Escape() => (input.GetKey(Key.Escape), input.GetKeyDown(Key.Escape), input.GetKeyUp(Key.Escape));

        input.SetKey(Key.Escape, true);
        test.Step();
        Assert.Equal((true, true, false), Escape());

        // A repeated down for a key already held, as key repeat sends, must not make a second
        // press.
        input.SetKey(Key.Escape, true);
        test.Step();
        Assert.Equal((true, false, false), Escape());

        input.SetKey(Key.Escape, false);
        test.Step();
        Assert.Equal((false, false, true), Escape());

        // Down and up both arrive before the step, so the final state alone would hide the tap.
        // The frame shows it held and pressed, and the release waits for the next step.
        input.SetKey(Key.Escape, true);
        input.SetKey(Key.Escape, false);
        test.Step();
        Assert.Equal((true, true, false), Escape());
        Assert.False(input.GetKey(Key.D1));

        test.Step();
        Assert.Equal((false, false, true), Escape());

        test.Step();
        Assert.Equal((false, false, false), Escape());
    }

    [Fact]
    public void A_key_press_is_taken_once_and_a_new_press_can_be_taken_again()
    {
        var test = new TestWorld();
        InputSystem input = test.World.Input;
        Assert.False(input.TakeKeyDown(Key.Escape));

        input.SetKey(Key.Escape, true);
        test.Step();
        Assert.True(input.TakeKeyDown(Key.Escape));
        Assert.False(input.TakeKeyDown(Key.Escape));
        // Taking marks the press as used without changing GetKeyDown, so code that only reads the
        // edge still sees it.
        Assert.True(input.GetKeyDown(Key.Escape)); // the edge itself stays readable
        Assert.False(input.TakeKeyDown(Key.Enter));

        test.Step(); // held, not pressed again
        Assert.False(input.TakeKeyDown(Key.Escape));
        // The key was held, so a release and a new press within one gap end in the same state.
        // They still have to count as a fresh press that can be taken.
        input.SetKey(Key.Escape, false);
        input.SetKey(Key.Escape, true);
        test.Step();
        Assert.True(input.TakeKeyDown(Key.Escape));
    }

    [Fact]
    public void The_window_state_the_host_gives_holds_from_the_next_frame_and_a_silent_host_leaves_it_focused()
    {
        var test = new TestWorld();
        InputSystem input = test.World.Input;
        test.Step();
        Assert.Equal((true, false), (input.WindowFocused, input.WindowMinimised));

        // The read straight after this call still gives the old pair: the change waits for the
        // step, so the state cannot shift in the middle of a frame.
        input.SetWindowState(focused: false, minimised: true);
        Assert.Equal((true, false), (input.WindowFocused, input.WindowMinimised));
        test.Step();
        Assert.Equal((false, true), (input.WindowFocused, input.WindowMinimised));
        // Nothing was set since the last step, so the state must carry over and not return to
        // focused.
        test.Step();
        Assert.Equal((false, true), (input.WindowFocused, input.WindowMinimised));
    }

    /// <summary>
    /// Pieces are joined in the order they came, and a step without new text empties the result, so
    /// nothing is typed twice.
    /// </summary>
    [Fact]
    public void Typed_text_gathered_between_frames_is_delivered_for_one_frame()
    {
        var test = new TestWorld();
        InputSystem input = test.World.Input;
        input.AddText("Zo");
        input.AddText("é!");
        test.Step();
        Assert.Equal("Zoé!", input.TypedText);
        test.Step();
        Assert.Equal("", input.TypedText);
    }

    [Fact]
    public void Pointer_edges_delta_and_wheel_are_per_frame()
    {
        var test = new TestWorld();
        InputSystem input = test.World.Input;

        // This first step gives the pointer a known position, so the next delta is (15 - 10, 18 -
        // 20) = (5, -2).
        input.SetPointer(new Vector2(10f, 20f), false);
        test.Step();
        input.SetPointer(new Vector2(15f, 18f), true);
        // Wheel amounts add up within a frame: 1 + 0.5 = 1.5.
        input.AddWheel(1f);
        input.AddWheel(0.5f);
        test.Step();
        Assert.Equal((true, true, false), (input.PointerDown, input.PointerPressedThisFrame, input.PointerReleasedThisFrame));
        Assert.Equal(new Vector2(5f, -2f), input.PointerDelta);
        Assert.Equal(1.5f, input.WheelDelta);

        test.Step();
        Assert.Equal((true, false, false), (input.PointerDown, input.PointerPressedThisFrame, input.PointerReleasedThisFrame));
        Assert.Equal((Vector2.Zero, 0f), (input.PointerDelta, input.WheelDelta));

        input.SetPointer(new Vector2(15f, 18f), false);
        test.Step();
        Assert.Equal((false, false, true), (input.PointerDown, input.PointerPressedThisFrame, input.PointerReleasedThisFrame));
    }

    /// <summary>
    /// The press is reported where it happened, at (40, 50), although the pointer had reached (60,
    /// 50) before the step. Later changes wait for the next frame; otherwise a quick click would
    /// land on whatever lies under the newer position.
    /// </summary>
    [Fact]
    public void A_click_within_one_frame_is_a_press_then_a_release_in_the_next_frame()
    {
        var test = new TestWorld();
        InputSystem input = test.World.Input;
        input.SetPointer(new Vector2(10f, 10f), false);
        test.Step();

        input.SetPointer(new Vector2(40f, 50f), true);
        input.SetPointer(new Vector2(40f, 50f), false);
        input.SetPointer(new Vector2(60f, 50f), false);
        test.Step();
        Assert.Equal((true, true, false, new Vector2(40f, 50f)), (input.PointerDown, input.PointerPressedThisFrame, input.PointerReleasedThisFrame, input.PointerPosition));

        test.Step();
        Assert.Equal((false, false, true, new Vector2(60f, 50f)), (input.PointerDown, input.PointerPressedThisFrame, input.PointerReleasedThisFrame, input.PointerPosition));

        // Two clicks between the same frames are both seen, one frame after the other.
        input.SetPointer(new Vector2(1f, 1f), true);
        input.SetPointer(new Vector2(1f, 1f), false);
        input.SetPointer(new Vector2(2f, 2f), true);
        input.SetPointer(new Vector2(2f, 2f), false);
        int presses = 0, releases = 0;
        // Two clicks need at most four frames, a press and a release each. The fifth shows that
        // nothing is repeated once the waiting changes are used up.
        for (int i = 0; i < 5; i++)
        {
            test.Step();
            presses += input.PointerPressedThisFrame ? 1 : 0;
            releases += input.PointerReleasedThisFrame ? 1 : 0;
        }

        Assert.Equal((2, 2), (presses, releases));
        Assert.False(input.PointerDown);
    }

    [Fact]
    public void Screen_size_defaults_to_the_reference_size_until_the_host_sets_it()
    {
        var test = new TestWorld();
        Assert.Equal((1248, 2688), (test.World.Input.ScreenWidth, test.World.Input.ScreenHeight));

        // No step follows: the new size is readable at once, and a width of zero is refused with
        // an exception.
        test.World.Input.SetScreenSize(1920, 1080);
        Assert.Equal(new Vector2(1920f, 1080f), test.World.Input.ScreenSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => test.World.Input.SetScreenSize(0, 1080));
    }
}
