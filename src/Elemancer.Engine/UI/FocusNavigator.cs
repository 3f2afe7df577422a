using System.Numerics;

using Elemancer.Engine.Input;

namespace Elemancer.Engine.UI;

/// <summary>
/// The keyboard's and the pads' focus on the buttons of the topmost panel, for playing every screen without a pointer.
/// The focus rests only on a button that can be pressed where it stands: active, interactable, not under a
/// <see cref="SkipFocus"/>, and with nothing drawn over its centre (so a panel opened over a screen takes the focus
/// from the buttons it covers). When its button stops qualifying the focus moves on: back to the button a closed
/// panel had covered if that one is pressable again, otherwise to the topmost <see cref="Button.Main"/> button, otherwise
/// to the first button in reading order; with no such button at all (the play screen) it leaves every key and pad
/// button alone.
/// The arrow keys, the pads' d-pads and left sticks move it to the nearest button that way, wrapping to the far side
/// when there is none; Tab and Shift+Tab step through reading order (rows top to bottom, each left to right), wrapping.
/// Enter, Space and a pad's south button press the focused button; going back or closing is the panels' own, by the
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

    /// <summary>How many covered buttons are kept to take the focus back when what covers them closes.</summary>
    const int MaxCovered = 8;

    /// <summary>How much a button's distance across the direction of a step counts against it, beside the distance along.</summary>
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
    readonly List<Button> _covered = [];
    Vector2 _stickStep;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The button with the focus, shown or not; null when no button can take it.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The focus is to be drawn (the last input came from the keyboard or a pad).</summary>
    public bool Visible => _ui.Input.LastDevice != InputDevice.Pointer;

    /// <summary>The focused button to draw as focused, or null.</summary>
    public Button? Shown => Visible ? Focused : null;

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
            return;
        }

        Vector2 direction = KeyDirection(input);
        direction = direction != Vector2.Zero ? direction : stickStepped ? stick : Vector2.Zero;
        int tab = input.GetKeyDown(Key.Tab) ? (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1) : 0;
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

        if (wasVisible || focused.Main)
        {
            focused.OnClick.InvokeGuarded(focused);
            _ui.OnCanvasesChanged();
        }
        else
        {
            PressKey = Key.None;
            PressedByPad = false;
        }
    }

    /// <summary>The focus's button for the current screen: a button uncovered again, the topmost main one, the first in reading order.</summary>
    Button? Choose()
    {
        CollectCandidates();
        if (_candidates.Count == 0)
        {
            return null;
        }

        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            Button b = _covered[i];
            if (_candidates.Exists(e => e.Button == b))
            {
                _covered.RemoveAt(i);
                return b;
            }
        }

        if (TopmostMain() is { } main)
        {
            return main;
        }

        SortReadingOrder();
        return _reading[0].Button;
    }

    /// <summary>The main button drawn last among the candidates collected, or null.</summary>
    Button? TopmostMain()
    {
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            if (_candidates[i].Button.Main)
            {
                return _candidates[i].Button;
            }
        }

        return null;
    }

    /// <summary>
    /// The button nearest <paramref name="from"/> in <paramref name="direction"/>; when there is none that way, the
    /// one nearest the far side among those the other way (a row's end steps to its start, the top to the bottom).
    /// </summary>
    Button Nearest(Button from, Vector2 direction)
    {
        SortReadingOrder();
        Vector2 start = Centre(from);
        float far = 2f * (_ui.ScreenSize.X + _ui.ScreenSize.Y);
        return NearestFrom(start, start, direction, from) ?? NearestFrom(start - (direction * far), start, direction, from) ?? from;
    }

    /// <summary>
    /// The button, among those ahead of <paramref name="from"/> (or behind it, when looking from a point behind it),
    /// whose centre is nearest <paramref name="start"/> along <paramref name="direction"/>, its distance across counting double;
    /// of equals, the first in reading order.
    /// </summary>
    Button? NearestFrom(Vector2 start, Vector2 from, Vector2 direction, Button skip)
    {
        bool wrapping = start != from;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Entry e in _reading)
        {
            float ahead = Vector2.Dot(e.Centre - from, direction);
            if (e.Button == skip || (wrapping ? ahead > -1f : ahead < 1f))
            {
                continue;
            }

            Vector2 v = e.Centre - start;
            float score = Vector2.Dot(v, direction) + (AcrossWeight * MathF.Abs((v.X * direction.Y) - (v.Y * direction.X)));
            if (score < bestScore)
            {
                best = e.Button;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>The button <paramref name="by"/> places on in reading order, wrapping.</summary>
    Button Step(Button from, int by)
    {
        SortReadingOrder();
        int at = _reading.FindIndex(e => e.Button == from);
        int n = _reading.Count;
        return at < 0 ? _reading[0].Button : _reading[(((at + by) % n) + n) % n].Button;
    }

    /// <summary>Rows top to bottom (a button whose centre lies within the height of a row's first button joins that row), each row left to right.</summary>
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
        IReadOnlyList<Button> buttons = _ui.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (IsCandidate(buttons[i]))
            {
                PixelRect rect = buttons[i].GetComponent<RectTransform>()!.ScreenRect;
                _candidates.Add(new Entry(buttons[i], rect, rect.Center, i));
            }
        }
    }

    /// <summary>The focus may rest on <paramref name="button"/>: it qualifies and nothing is drawn over its centre.</summary>
    bool IsCandidate(Button button) =>
        Qualifies(button) && _ui.Raycast(Centre(button)) is { } top && UiSystem.WidgetOf(top) == button;

    /// <summary>Pressable and not left out of the focus, wherever it stands.</summary>
    static bool Qualifies(Button button) =>
        button.IsInteractable && button.GetComponent<RectTransform>() is not null && button.GetComponentInParent<SkipFocus>() is null;

    void Remember(Button covered)
    {
        _covered.Remove(covered);
        _covered.Add(covered);
        if (_covered.Count > MaxCovered)
        {
            _covered.RemoveAt(0);
        }
    }

    static Vector2 Centre(Button button) => button.GetComponent<RectTransform>()!.ScreenRect.Center;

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

    /// <summary>The step a stick pushed past <see cref="StickStep"/> points to, along its main axis, in window pixels (y down); zero below it.</summary>
    static Vector2 StickDirection(Vector2 stick) =>
        stick.Length() < StickStep ? Vector2.Zero
        : MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f)
        : new Vector2(0f, -MathF.Sign(stick.Y));

    static int ByColumn(Entry a, Entry b)
    {
        int c = a.Centre.X.CompareTo(b.Centre.X);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    /// <summary>A button the focus may take, where it stands, and its place in drawing order.</summary>
    readonly record struct Entry(Button Button, PixelRect Rect, Vector2 Centre, int Order);
}
