using System.Numerics;

using Elemancer.Engine.Input;

namespace Elemancer.Engine.UI;

/// <summary>
/// The keyboard's and the pads' focus on the buttons and sliders of the topmost panel, for playing every screen without
/// a pointer. The focus rests only on a widget that can be used where it stands: active, interactable, not under a
/// <see cref="SkipFocus"/>, and with nothing drawn over its centre (so a panel opened over a screen takes the focus
/// from the widgets it covers). When its widget stops qualifying the focus moves on: back to the widget a closed
/// panel had covered if that one is usable again, otherwise to the topmost <see cref="Button.Main"/> button, otherwise
/// to the first widget in reading order; with no such widget at all (the play screen) it leaves every key and pad
/// button alone.
/// The arrow keys, the pads' d-pads and left sticks move it to the nearest widget that way, wrapping to the far side
/// when there is none; Tab and Shift+Tab step through reading order (rows top to bottom, each left to right), wrapping.
/// On a slider, left and right (keys, d-pad, stick) move its value by a step instead, and held they repeat: after
/// <see cref="RepeatDelay"/> frames, one step every <see cref="RepeatEvery"/> frames.
/// Enter, Space and a pad's south button press the focused button (a focused slider takes no press); going back or closing is the panels' own, by the
/// player's bound back action (Esc and a pad's east button unless changed). The focus is drawn only while the last input came from the keyboard or a pad: using the pointer hides it,
/// and the first step after that only shows it again. While it is hidden, a press goes to the panel's main button,
/// and does nothing on a panel without one.
/// Reached through <c>world.Input.Ui.Focus</c>; runs at the start of each frame, before the pointer, on the UI as the
/// frame starts (it lays nothing out again, so the frame's layout does not depend on it).
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>How far a left stick must be pushed, past its dead zone, to step the focus; one step a push.</summary>
    const float StickStep = 0.5f;

    /// <summary>How many covered widgets are kept to take the focus back when what covers them closes.</summary>
    const int MaxCovered = 8;

    /// <summary>The frames a left or right held on a slider waits before it repeats, and the frames between repeats: counted in frames, never in measured time.</summary>
    const int RepeatDelay = 24;
    const int RepeatEvery = 4;

    /// <summary>How much a widget's distance across the direction of a step counts against it, beside the distance along.</summary>
    const float AcrossWeight = 2f;

    static readonly Comparer<Entry> ByRowThenOrder = Comparer<Entry>.Create((a, b) =>
    {
        int c = a.Centre.Y.CompareTo(b.Centre.Y);
        return c != 0 ? c : ByColumn(a, b);
    });

    static readonly Comparer<Entry> ByColumnThenOrder = Comparer<Entry>.Create(ByColumn);

    readonly UiSystem _ui;
    readonly List<Entry> _candidates = [];
    readonly List<Entry> _reading = [];
    readonly List<InteractiveWidget> _covered = [];
    Vector2 _stickStep;
    int _heldFrames;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The button or slider with the focus, shown or not; null when none can take it.</summary>
    public InteractiveWidget? Focused { get; private set; }

    /// <summary>The focus is to be drawn (the last input came from the keyboard or a pad).</summary>
    public bool Visible => _ui.Input.LastDevice != InputDevice.Pointer;

    /// <summary>The focused widget to draw as focused, or null.</summary>
    public InteractiveWidget? Shown => Visible ? Focused : null;

    /// <summary>The key (Enter or Space) that pressed the focused button this frame, which no shortcut then takes; <see cref="Key.None"/> when none did.</summary>
    internal Key PressKey { get; private set; }

    /// <summary>A pad's south button pressed the focused button this frame, and no shortcut then takes that press.</summary>
    internal bool PressedByPad { get; private set; }

    /// <summary>The frame's focus step; <paramref name="wasVisible"/>: the focus was shown at the end of the last frame.</summary>
    internal void Update(InputSystem input, bool wasVisible)
    {
        PressKey = Key.None;
        PressedByPad = false;
        Vector2 stick = StickDirection(input.Pads.GetStick(PadSide.Left));
        bool stickStepped = stick != Vector2.Zero && stick != _stickStep;
        _stickStep = stick;

        _covered.RemoveAll(b => !b.IsActiveAndEnabled);
        if (Focused is not { } current || !IsCandidate(current))
        {
            if (Focused is { } lost && Qualifies(lost))
            {
                Remember(lost);
            }

            Focused = Choose();
        }

        // While a key is being chosen for an action, every key is that choice's: the focus neither moves nor presses.
        if (Focused is not { } focused || input.Bindings.Listening)
        {
            _heldFrames = 0;
            return;
        }

        Vector2 direction = KeyDirection(input);
        direction = direction != Vector2.Zero ? direction : stickStepped ? stick : Vector2.Zero;
        int tab = input.GetKeyDown(Key.Tab) ? (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1) : 0;
        if (wasVisible && tab == 0 && focused is Slider slider && Slid(slider, direction, HeldSideways(input, stick)))
        {
            direction = Vector2.Zero;
        }
        else
        {
            _heldFrames = 0;
        }

        if (wasVisible && (direction != Vector2.Zero || tab != 0))
        {
            CollectCandidates();
            Focused = focused = tab != 0 ? Step(focused, tab) : Nearest(focused, direction);
        }

        PressKey = input.GetKeyDown(Key.Enter) ? Key.Enter : input.GetKeyDown(Key.Space) ? Key.Space : Key.None;
        PressedByPad = PressKey == Key.None && input.Pads.GetButtonDown(PadButton.South);
        if (PressKey == Key.None && !PressedByPad)
        {
            return;
        }

        if (!wasVisible)
        {
            CollectCandidates();
            Focused = focused = TopmostMain() ?? focused;
        }

        if (focused is Button button && (wasVisible || button.Main))
        {
            button.OnClick.InvokeGuarded(button);
            _ui.OnCanvasesChanged();
        }
        else
        {
            PressKey = Key.None;
            PressedByPad = false;
        }
    }

    /// <summary>
    /// Left or right on the focused slider: a step as it goes down, then repeats while it is held; true when the frame's
    /// input was for the slider (the focus then does not move sideways). <paramref name="held"/>: the way left or right is held, or 0.
    /// </summary>
    bool Slid(Slider slider, Vector2 direction, int held)
    {
        if (direction.X != 0f)
        {
            _heldFrames = 0;
            slider.StepBy((int)direction.X);
            return true;
        }

        if (held == 0 || direction != Vector2.Zero)
        {
            return false;
        }

        _heldFrames++;
        if (_heldFrames >= RepeatDelay && (_heldFrames - RepeatDelay) % RepeatEvery == 0)
        {
            slider.StepBy(held);
        }

        return true;
    }

    /// <summary>The focus's widget for the current screen: one uncovered again, the topmost main button, the first in reading order.</summary>
    InteractiveWidget? Choose()
    {
        CollectCandidates();
        if (_candidates.Count == 0)
        {
            return null;
        }

        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            InteractiveWidget w = _covered[i];
            if (_candidates.Exists(e => e.Widget == w))
            {
                _covered.RemoveAt(i);
                return w;
            }
        }

        if (TopmostMain() is { } main)
        {
            return main;
        }

        SortReadingOrder();
        return _reading[0].Widget;
    }

    /// <summary>The main button drawn last among the candidates collected, or null.</summary>
    Button? TopmostMain()
    {
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            if (_candidates[i].Widget is Button { Main: true } main)
            {
                return main;
            }
        }

        return null;
    }

    /// <summary>
    /// The widget nearest <paramref name="from"/> in <paramref name="direction"/>; when there is none that way, the
    /// one nearest the far side among those the other way (a row's end steps to its start, the top to the bottom).
    /// </summary>
    InteractiveWidget Nearest(InteractiveWidget from, Vector2 direction)
    {
        SortReadingOrder();
        PixelRect rect = from.GetComponent<RectTransform>()!.ScreenRect;
        Vector2 start = rect.Center;
        float far = 2f * (_ui.ScreenSize.X + _ui.ScreenSize.Y);
        return NearestFrom(start, start, direction, rect, from) ?? NearestFrom(start - (direction * far), start, direction, rect, from) ?? from;
    }

    /// <summary>
    /// The widget, among those ahead of <paramref name="from"/> (or behind it, when looking from a point behind it),
    /// whose centre is nearest <paramref name="start"/> along <paramref name="direction"/>, its distance across counting double;
    /// of equals, the one whose centre is nearer across, then the first in reading order. The distance across is the
    /// lesser of how far either centre lies outside the other's span (<paramref name="fromRect"/>'s and the widget's
    /// rectangle's), so none when either stands in line with the other: a narrow widget off the middle of its row (a
    /// slider's track) is in line with the wide rows above and below it, and they with it.
    /// </summary>
    InteractiveWidget? NearestFrom(Vector2 start, Vector2 from, Vector2 direction, PixelRect fromRect, InteractiveWidget skip)
    {
        bool wrapping = start != from;
        InteractiveWidget? best = null;
        (float Score, float Centres) bestScore = (float.MaxValue, float.MaxValue);
        foreach (Entry e in _reading)
        {
            float ahead = Vector2.Dot(e.Centre - from, direction);
            if (e.Widget == skip || (wrapping ? ahead > -1f : ahead < 1f))
            {
                continue;
            }

            float across = direction.X == 0f
                ? MathF.Min(Outside(from.X, e.Rect.X, e.Rect.Right), Outside(e.Centre.X, fromRect.X, fromRect.Right))
                : MathF.Min(Outside(from.Y, e.Rect.Y, e.Rect.Bottom), Outside(e.Centre.Y, fromRect.Y, fromRect.Bottom));
            Vector2 v = e.Centre - start;
            (float Score, float Centres) score = (Vector2.Dot(v, direction) + (AcrossWeight * across), MathF.Abs((v.X * direction.Y) - (v.Y * direction.X)));
            if (score.Score < bestScore.Score || (score.Score == bestScore.Score && score.Centres < bestScore.Centres))
            {
                best = e.Widget;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>The widget <paramref name="by"/> places on in reading order, wrapping.</summary>
    InteractiveWidget Step(InteractiveWidget from, int by)
    {
        SortReadingOrder();
        int at = _reading.FindIndex(e => e.Widget == from);
        int n = _reading.Count;
        return at < 0 ? _reading[0].Widget : _reading[(((at + by) % n) + n) % n].Widget;
    }

    /// <summary>Rows top to bottom (a widget whose centre lies within the height of a row's first widget joins that row), each row left to right.</summary>
    void SortReadingOrder()
    {
        _reading.Clear();
        _reading.AddRange(_candidates);
        _reading.Sort(ByRowThenOrder);
        int rowStart = 0;
        for (int i = 1; i <= _reading.Count; i++)
        {
            if (i == _reading.Count || _reading[i].Centre.Y > _reading[rowStart].Rect.Bottom)
            {
                _reading.Sort(rowStart, i - rowStart, ByColumnThenOrder);
                rowStart = i;
            }
        }
    }

    void CollectCandidates()
    {
        _candidates.Clear();
        IReadOnlyList<InteractiveWidget> widgets = _ui.Focusable;
        for (int i = 0; i < widgets.Count; i++)
        {
            if (IsCandidate(widgets[i]))
            {
                PixelRect rect = widgets[i].GetComponent<RectTransform>()!.ScreenRect;
                _candidates.Add(new Entry(widgets[i], rect, rect.Center, i));
            }
        }
    }

    /// <summary>The focus may rest on <paramref name="widget"/>: it qualifies and nothing is drawn over its centre.</summary>
    bool IsCandidate(InteractiveWidget widget) =>
        Qualifies(widget) && _ui.Raycast(Centre(widget)) is { } top && UiSystem.WidgetOf(top) == widget;

    /// <summary>Usable and not left out of the focus, wherever it stands.</summary>
    static bool Qualifies(InteractiveWidget widget) =>
        widget.IsInteractable && widget.GetComponent<RectTransform>() is not null && widget.GetComponentInParent<SkipFocus>() is null;

    void Remember(InteractiveWidget covered)
    {
        _covered.Remove(covered);
        _covered.Add(covered);
        if (_covered.Count > MaxCovered)
        {
            _covered.RemoveAt(0);
        }
    }

    static Vector2 Centre(InteractiveWidget widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>The step an arrow key or a d-pad asks for this frame, in window pixels (y down); zero for none.</summary>
    static Vector2 KeyDirection(InputSystem input)
    {
        Gamepads pads = input.Pads;
        return input.GetKeyDown(Key.Up) || pads.GetButtonDown(PadButton.DPadUp) ? -Vector2.UnitY
            : input.GetKeyDown(Key.Down) || pads.GetButtonDown(PadButton.DPadDown) ? Vector2.UnitY
            : input.GetKeyDown(Key.Left) || pads.GetButtonDown(PadButton.DPadLeft) ? -Vector2.UnitX
            : input.GetKeyDown(Key.Right) || pads.GetButtonDown(PadButton.DPadRight) ? Vector2.UnitX
            : Vector2.Zero;
    }

    /// <summary>The way left or right is held by a key, a d-pad or the stick's step (<paramref name="stick"/>): -1 left, 1 right, 0 neither.</summary>
    static int HeldSideways(InputSystem input, Vector2 stick)
    {
        Gamepads pads = input.Pads;
        return input.GetKey(Key.Left) || pads.GetButton(PadButton.DPadLeft) || stick.X < 0f ? -1
            : input.GetKey(Key.Right) || pads.GetButton(PadButton.DPadRight) || stick.X > 0f ? 1
            : 0;
    }

    /// <summary>The step a stick pushed past <see cref="StickStep"/> points to, along its main axis, in window pixels (y down); zero below it.</summary>
    static Vector2 StickDirection(Vector2 stick) =>
        stick.Length() < StickStep ? Vector2.Zero
        : MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f)
        : new Vector2(0f, -MathF.Sign(stick.Y));

    /// <summary>How far <paramref name="at"/> lies outside the span from <paramref name="low"/> to <paramref name="high"/>; 0 within it.</summary>
    static float Outside(float at, float low, float high) => MathF.Max(0f, MathF.Max(low - at, at - high));

    static int ByColumn(Entry a, Entry b)
    {
        int c = a.Centre.X.CompareTo(b.Centre.X);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    /// <summary>A widget the focus may take, where it stands, and its place in drawing order.</summary>
    readonly record struct Entry(InteractiveWidget Widget, PixelRect Rect, Vector2 Centre, int Order);
}
