/*
 * Drives keyboard and pad focus through real input: a test sets key or pad state, steps the world
 * a frame and reads which widget is focused. Focused is the widget the focus is on, and Shown is
 * the one visibly marked, null while the focus is hidden. Many tests therefore start with a tap
 * that only reveals the focus, and the next tap is the first to move it. Screen supplies a common
 * layout whose uneven x positions decide which neighbour is nearest; two tests build their own
 * layouts on UiFixture.
 */
using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class FocusNavigatorTests
{
    /// <summary>
    /// A screen like the home screen, in canvas units from the centre, y up: two round buttons in the top corners, two
    /// cards side by side in the middle, the main button at the bottom.
    /// </summary>
    sealed class Screen
    {
        /// <summary>
        /// The x positions are uneven on purpose, so that "nearest" has one answer. From bPlay at x
        /// = 0, bLeft is 300 away and bRight 350, so Up picks bLeft; wrapping Down to the top row
        /// picks bSetting at 300 over bSkins at 400. Moving a button can change the expected paths
        /// in several tests.
        /// </summary>
        public Screen()
        {
            Skins = Ui.Button("bSkins", new Vector2(-400, 1200), new Vector2(180, 180));
            Setting = Ui.Button("bSetting", new Vector2(300, 1200), new Vector2(180, 180));
            Left = Ui.Button("bLeft", new Vector2(-300, 0), new Vector2(400, 500));
            Right = Ui.Button("bRight", new Vector2(350, 0), new Vector2(400, 500));
            Play = Ui.Button("bPlay", new Vector2(0, -1000), new Vector2(640, 230));
            Play.Main = true;
            // One frame runs here, so a test finds the focus already on the main button.
            Ui.Test.Step();
        }

        public UiFixture Ui { get; } = new();

        public Button Skins { get; }

        public Button Setting { get; }

        public Button Left { get; }

        public Button Right { get; }

        public Button Play { get; }

        public InputSystem Input => Ui.World.Input;

        public InteractiveWidget? Focused => Input.Ui.Focus.Focused;

        public string FocusedName => Focused?.SceneObject.Name ?? "none";

        /// <summary>Presses and releases a key, a frame each, with <paramref name="held"/> held through both.</summary>
        public void Tap(Key key, Key held = Key.None)
        {
            // The held key goes down first, so a modifier such as Shift is already down in the
            // frame that sees the key pressed.
            Input.SetKey(held, held != Key.None);
            Input.SetKey(key, true);
            Ui.Test.Step();
            Input.SetKey(key, false);
            Input.SetKey(held, false);
            // The frame with the keys up makes the next Tap of the same key a new press rather
            // than a continued hold.
            Ui.Test.Step();
        }

        /// <summary>Pad 0 presses and releases <paramref name="button"/>, a frame each.</summary>
        public void Tap(PadButton button)
        {
            Input.Pads.Set(0, new PadState { Connected = true, Buttons = PadState.Bit(button) });
            Ui.Test.Step();
            // The pad stays connected with no buttons set, so this is a release and not an
            // unplugging.
            Input.Pads.Set(0, new PadState { Connected = true });
            Ui.Test.Step();
        }
    }

    [Fact]
    public void The_focus_starts_on_the_main_button_and_never_rests_on_a_greyed_or_hidden_one()
    {
        var screen = new Screen();
        Assert.Same(screen.Play, screen.Focused);
        // The focus has a place before any key is used, but it is not shown yet.
        Assert.Null(screen.Input.Ui.Focus.Shown);

        screen.Play.Interactable = false;
        screen.Ui.Test.Step();
        // With the main button greyed, the focus falls to bSkins, the first in reading order.
        Assert.Same(screen.Skins, screen.Focused);

        screen.Play.Interactable = true;
        screen.Skins.SceneObject.SetActive(false);
        screen.Ui.Test.Step();
        // Hiding the focused button sends the focus back to the main button, which can be pressed
        // again.
        Assert.Same(screen.Play, screen.Focused);

        screen.Left.Interactable = false;
        // The first Up only shows the focus on bPlay. The second would reach bLeft, 300 to the
        // side, but that is greyed, so it goes to bRight at 350.
        screen.Tap(Key.Up);
        screen.Tap(Key.Up);
        Assert.Same(screen.Right, screen.Focused);

        // A button whose image no longer takes the pointer loses the focus too, though it is still
        // active and interactable.
        screen.Right.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        screen.Ui.Test.Step();
        Assert.NotSame(screen.Right, screen.Focused);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_wrap_to_the_far_side_and_tab_follows_reading_order()
    {
        var screen = new Screen();
        (Key Key, Key Held, string Focused)[] steps =
        [
            (Key.Down, Key.None, "bPlay"), // the first step only shows the focus
            (Key.Up, Key.None, "bLeft"),
            (Key.Right, Key.None, "bRight"),
            (Key.Right, Key.None, "bLeft"), // nothing further right on its row: back to the row's start
            (Key.Up, Key.None, "bSkins"),
            (Key.Up, Key.None, "bPlay"), // nothing above: round to the bottom
            (Key.Down, Key.None, "bSetting"), // nothing below: round to the top, the nearer of its two
            (Key.Left, Key.None, "bSkins"),
            (Key.Left, Key.None, "bSetting"),
            (Key.Down, Key.None, "bRight"),
            (Key.Tab, Key.None, "bPlay"),
            (Key.Tab, Key.None, "bSkins"),
            (Key.Tab, Key.LeftShift, "bPlay"),
            (Key.Tab, Key.RightShift, "bRight"),
            (Key.Tab, Key.None, "bPlay"),
        ];

        var seen = new List<string>();
        // The names are gathered first and compared as a whole list, so a failure shows the
        // complete path taken and not just the first wrong step.
        foreach ((Key key, Key held, _) in steps)
        {
            screen.Tap(key, held);
            seen.Add(screen.FocusedName);
        }

        Assert.Equal(steps.Select(s => s.Focused), seen);
        Assert.Same(screen.Play, screen.Input.Ui.Focus.Shown);
    }

    [Fact]
    public void A_pad_moves_with_its_d_pad_or_a_stick_push_and_presses_with_south()
    {
        var screen = new Screen();
        Func<int> left = UiFixture.CountClicks(screen.Left);
        InputSystem input = screen.Input;

        screen.Tap(PadButton.DPadUp); // shows the focus
        screen.Tap(PadButton.DPadUp);
        Assert.Same(screen.Left, screen.Focused);

        // Pad 1 now steers the focus that pad 0 moved before, so the focus is shared between pads.
        // Pushing right from bLeft ends on bRight.
        for (int frame = 0; frame < 5; frame++)
        {
            input.Pads.Set(1, new PadState { Connected = true, LeftStick = new Vector2(0.9f, 0.1f) });
            screen.Ui.Test.Step();
        }

        Assert.Same(screen.Right, screen.Focused);
        // The stick swings from right to down without passing through the centre, and a single
        // frame is enough to move. Negative y is down, so bRight leads to bPlay.
        input.Pads.Set(1, new PadState { Connected = true, LeftStick = new Vector2(0.1f, -0.95f) });
        screen.Ui.Test.Step();
        Assert.Same(screen.Play, screen.Focused);
        input.Pads.Set(1, new PadState { Connected = true });
        screen.Ui.Test.Step();

        // From bPlay, Up returns to bLeft, and South presses that button and not the main one.
        screen.Tap(PadButton.DPadUp);
        screen.Tap(PadButton.South);
        Assert.Equal(1, left());
    }

    [Fact]
    public void The_pointer_hides_the_focus_and_a_press_while_it_is_hidden_goes_to_the_main_button()
    {
        var screen = new Screen();
        Func<int> play = UiFixture.CountClicks(screen.Play);
        Func<int> setting = UiFixture.CountClicks(screen.Setting);
        // Needs the focus shown and on bPlay: the path is then bLeft, bRight, bSetting. With the
        // focus hidden, the first Up would be spent on showing it.
        void ToSetting()
        {
            screen.Tap(Key.Up);
            screen.Tap(Key.Right);
            screen.Tap(Key.Up);
        }

        // The focus is still hidden here, so Enter clicks the main button, and also leaves the
        // focus shown there as ToSetting requires.
        screen.Tap(Key.Enter);
        Assert.Equal(1, play());

        ToSetting();
        Assert.Same(screen.Setting, screen.Input.Ui.Focus.Shown);
        // A pointer event on an empty spot is enough to hide the focus.
        screen.Ui.Release(new Vector2(20, 20));
        Assert.Null(screen.Input.Ui.Focus.Shown);
        // The focus was last on bSetting, yet a press while it is hidden goes to the main button,
        // and the focus shows up there.
        screen.Tap(Key.Space);
        Assert.Equal((2, 0), (play(), setting()));
        Assert.Same(screen.Play, screen.Input.Ui.Focus.Shown);

        ToSetting();
        // With the focus shown, the same key presses the focused button instead.
        screen.Tap(Key.Space);
        Assert.Equal((2, 1), (play(), setting()));

        // With no main button to fall back on, a press while hidden clicks nothing and only shows
        // the focus where it was left, on bSetting.
        screen.Play.Main = false;
        screen.Ui.Release(new Vector2(30, 30));
        screen.Tap(Key.Enter);
        Assert.Equal((2, 1), (play(), setting()));
        Assert.Same(screen.Setting, screen.Input.Ui.Focus.Shown);

        Vector2 onPlay = screen.Play.GetComponent<RectTransform>()!.ScreenRect.Center;
        screen.Ui.Click(onPlay);
        Assert.Equal(3, play());
        Assert.Null(screen.Input.Ui.Focus.Shown);
    }

    [Fact]
    public void A_narrow_button_off_the_middle_of_its_row_is_reached_from_the_wide_rows_above_and_below_it()
    {
        // A settings column: a wide toggle, a narrow track to the right of the middle, a small button at the left of the track's span.
        var ui = new UiFixture();
        // The spans overlap only in part: bTrack covers x -30 to 270 and bSmall -40 to 40. From
        // bWide, centred on 0, bSmall is straight below and bTrack is 120 off centre, yet bTrack
        // must come first because its row is nearer. The same holds going up from bSmall.
        Button wide = ui.Button("bWide", new Vector2(0, 200), new Vector2(1000, 120));
        Button track = ui.Button("bTrack", new Vector2(120, 50), new Vector2(300, 120));
        Button small = ui.Button("bSmall", new Vector2(0, -100), new Vector2(80, 80));
        wide.Main = true;
        ui.Test.Step();
        InputSystem input = ui.World.Input;
        var seen = new List<string>();
        // Five taps give four moves, since the first Down only shows the focus on bWide.
        foreach (Key key in (Key[])[Key.Down, Key.Down, Key.Down, Key.Up, Key.Up])
        {
            input.SetKey(key, true);
            ui.Test.Step();
            input.SetKey(key, false);
            ui.Test.Step();
            seen.Add(input.Ui.Focus.Focused!.SceneObject.Name);
        }

        Assert.Equal(["bWide", "bTrack", "bSmall", "bTrack", "bWide"], seen);
        Assert.Same(wide, input.Ui.Focus.Focused);
    }

    [Fact]
    public void A_panel_on_top_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var screen = new Screen();
        screen.Tap(Key.Up);
        screen.Tap(Key.Up);
        Assert.Same(screen.Left, screen.Focused);

        // The higher sort order puts this canvas over the screen, and its Image gives it a surface
        // that covers what lies below. Neither button on it is a main one, so the focus starts on
        // bNo, the first.
        RectTransform panel = screen.Ui.NewCanvas("Panel", sortOrder: 10);
        panel.SceneObject.AddComponent<Image>();
        Button no = screen.Ui.Button("bNo", new Vector2(-200, 0), new Vector2(300, 200), panel.Transform);
        Button yes = screen.Ui.Button("bYes", new Vector2(200, 0), new Vector2(300, 200), panel.Transform);
        screen.Ui.Test.Step();
        Assert.Same(no, screen.Focused);

        screen.Tap(Key.Right);
        Assert.Same(yes, screen.Focused);
        screen.Tap(Key.Down); // nothing below on the panel, and the screen under it is out of reach
        Assert.Same(yes, screen.Focused);

        panel.SceneObject.SetActive(false);
        screen.Ui.Test.Step();
        // The focus returns to bLeft, where it was before the panel opened, and not to the main
        // button.
        Assert.Same(screen.Left, screen.Focused);
    }

    [Fact]
    public void A_screen_left_out_of_the_focus_keeps_its_keys_and_pad_buttons_to_itself()
    {
        var ui = new UiFixture();
        RectTransform hud = ui.Rect("Hud", null, new Vector2(0.5f), Vector2.Zero, new Vector2(1248, 2688));
        // SkipFocus sits on the parent and covers the button inside it, even though that button is
        // marked as the main one.
        hud.SceneObject.AddComponent<SkipFocus>();
        Button back = ui.Button("bBack", new Vector2(0, 1000), new Vector2(180, 180), hud.Transform);
        back.Main = true;
        Func<int> clicks = UiFixture.CountClicks(back);
        InputSystem input = ui.World.Input;

        foreach (Key key in (Key[])[Key.Up, Key.Enter, Key.Space, Key.Tab])
        {
            input.SetKey(key, true);
            ui.Test.Step();
            input.SetKey(key, false);
            ui.Test.Step();
        }

        // South must not press the button and East must not turn up as an Escape press, so both
        // are held in one frame.
        input.Pads.Set(0, new PadState { Connected = true, Buttons = PadState.Bits(PadButton.South, PadButton.East) });
        ui.Test.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.Null(input.Ui.Focus.Focused);
        Assert.Equal(0, clicks());

        // Only keys and pads are shut out; the pointer still clicks the button.
        ui.Click(back.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, clicks());
    }
}
