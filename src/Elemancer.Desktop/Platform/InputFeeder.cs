using System.Numerics;
using System.Text;
using Elemancer.Engine.Input;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Hands the window's input to the engine before each frame: the drawable size, whether the window has the focus
/// and whether it is minimised, the pointer (the first touch where the platform reports touches, the mouse
/// otherwise), the wheel, every key the engine knows, the characters typed and the gamepads (<see cref="ReadPad"/>).
/// No press is lost however short: a key pressed and released between two frames is found in
/// raylib's queue of pressed keys, and a click whose press and release both fell between two frames (which leaves
/// the button's state as it was) is found by <see cref="X11ClickCounter"/> and replayed; the engine then shows each
/// such press for a frame before its release.
/// </summary>
internal static class InputFeeder
{
    static readonly (Key Engine, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    static readonly KeyboardKey[] RaylibKeys = BuildRaylibKeys();

    /// <summary>raylib's pad buttons, laid out as on a common controller, and the engine's names for them.</summary>
    static readonly (PadButton Engine, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    /// <summary>raylib's pad axes, in the order of <see cref="GamepadAxis"/>: the sticks' x and y, then the triggers.</summary>
    const int PadAxes = 6;
    static readonly bool[] PressedThisFrame = new bool[512];
    static readonly char[] Typed = new char[64];
    static readonly X11ClickCounter? Clicks = X11ClickCounter.TryOpen();

    /// <summary>
    /// Reads the keys pressed since the last frame from raylib's queue, which keeps a press even when the key
    /// was already released again (a key's down state alone misses a tap shorter than a frame). Call once a
    /// frame, before <see cref="WasPressed"/> and <see cref="Feed"/>.
    /// </summary>
    public static void ReadKeyPresses()
    {
        Array.Clear(PressedThisFrame);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if ((uint)key < PressedThisFrame.Length)
            {
                PressedThisFrame[key] = true;
            }
        }
    }

    public static bool WasPressed(KeyboardKey key) => PressedThisFrame[(int)key];

    /// <summary>The engine's <paramref name="key"/> was pressed since the last frame, as <see cref="WasPressed(KeyboardKey)"/> reads it.</summary>
    public static bool WasPressed(Key key) => RaylibKey(key) is var raylibKey && raylibKey != KeyboardKey.Null && WasPressed(raylibKey);

    /// <summary>The raylib key that reports the engine's <paramref name="key"/>.</summary>
    internal static KeyboardKey RaylibKey(Key key) => RaylibKeys[(int)key];

    /// <summary>The engine's name of a raylib key; <see cref="Key.None"/> for one the engine does not know.</summary>
    public static Key EngineKey(KeyboardKey key) => Array.Find(Keys, k => k.Raylib == key).Engine;

    /// <summary>A button of a pad was pressed since the last frame.</summary>
    public static bool AnyPadPressed() => AnyPadButton(Raylib.IsGamepadButtonPressed);

    /// <summary>The engine's pad <paramref name="button"/> was pressed on some pad since the last frame.</summary>
    public static bool PadWasPressed(PadButton button)
    {
        GamepadButton raylib = Array.Find(PadButtons, b => b.Engine == button).Raylib;
        for (int pad = 0; pad < Gamepads.MaxPads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, raylib))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A mouse button, a touch, a key the engine knows or a pad's button is held down.</summary>
    public static bool AnyHeld() =>
        Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.GetTouchPointCount() > 0
        || Array.Exists(Keys, k => Raylib.IsKeyDown(k.Raylib)) || AnyPadButton(Raylib.IsGamepadButtonDown);

    static bool AnyPadButton(Func<int, GamepadButton, CBool> test)
    {
        for (int pad = 0; pad < Gamepads.MaxPads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad) && Array.Exists(PadButtons, b => test(pad, b.Raylib)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Throws away the clicks and characters that arrived since the last frame, for a frame fed from elsewhere (the
    /// demo); returns how many presses there were, counting those too short for the button's state to show.
    /// </summary>
    public static int Discard()
    {
        int presses = Clicks?.Take().Presses ?? 0;
        while (Raylib.GetCharPressed() != 0)
        {
        }

        return presses + (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right) ? 1 : 0);
    }

    public static void Feed(InputSystem input)
    {
        input.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        input.SetWindowState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        input.PointerIsMouse = true;
        (int presses, int releases) = Clicks?.Take() ?? (0, 0);
        if (Raylib.GetTouchPointCount() > 0)
        {
            input.SetPointer(Raylib.GetTouchPosition(0), true);
        }
        else
        {
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            System.Numerics.Vector2 at = Raylib.GetMousePosition();
            bool stateMoved = down || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (!stateMoved && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
            {
                for (int i = 0; i < Math.Min(presses, releases); i++)
                {
                    input.SetPointer(at, true);
                    input.SetPointer(at, false);
                }
            }

            input.SetPointer(at, down);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddWheel(wheel);
        }

        int typed = 0;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(c, out Rune rune) && typed + 2 <= Typed.Length)
            {
                typed += rune.EncodeToUtf16(Typed.AsSpan(typed));
            }
        }

        if (typed > 0)
        {
            input.AddText(new string(Typed, 0, typed));
        }

        foreach ((Key key, KeyboardKey raylibKey) in Keys)
        {
            bool down = Raylib.IsKeyDown(raylibKey);
            if (!down && WasPressed(raylibKey))
            {
                input.SetKey(key, true);
            }

            input.SetKey(key, down);
        }

        FeedPads(input.Pads);
    }

    static void FeedPads(Gamepads pads)
    {
        Span<float> axes = stackalloc float[PadAxes];
        for (int pad = 0; pad < Gamepads.MaxPads; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            uint down = 0;
            if (available)
            {
                foreach ((_, GamepadButton button) in PadButtons)
                {
                    down |= Raylib.IsGamepadButtonDown(pad, button) ? 1u << (int)button : 0;
                }

                for (int axis = 0; axis < PadAxes; axis++)
                {
                    axes[axis] = Raylib.GetGamepadAxisMovement(pad, (GamepadAxis)axis);
                }
            }

            pads.Set(pad, ReadPad(available, down, axes));
        }
    }

    /// <summary>
    /// One pad as the engine takes it from raylib's readings: <paramref name="raylibButtonsDown"/> has a bit per
    /// <see cref="GamepadButton"/> held; <paramref name="axes"/> are in <see cref="GamepadAxis"/> order, the sticks -1 to
    /// 1 with y down, the triggers -1 at rest to 1 fully pulled. The engine's sticks have y up and its triggers run from
    /// 0 to 1; a pad that is not available reads as unplugged, whatever its readings.
    /// </summary>
    internal static PadState ReadPad(bool available, uint raylibButtonsDown, ReadOnlySpan<float> axes)
    {
        if (!available)
        {
            return default;
        }

        uint buttons = 0;
        foreach ((PadButton engine, GamepadButton raylib) in PadButtons)
        {
            buttons |= (raylibButtonsDown & (1u << (int)raylib)) != 0 ? PadState.Bit(engine) : 0;
        }

        return new PadState
        {
            Connected = true,
            Buttons = buttons,
            LeftStick = Stick(axes[(int)GamepadAxis.LeftX], axes[(int)GamepadAxis.LeftY]),
            RightStick = Stick(axes[(int)GamepadAxis.RightX], axes[(int)GamepadAxis.RightY]),
            LeftTrigger = Trigger(axes[(int)GamepadAxis.LeftTrigger]),
            RightTrigger = Trigger(axes[(int)GamepadAxis.RightTrigger]),
        };

        static System.Numerics.Vector2 Stick(float x, float y) => new(Math.Clamp(x, -1f, 1f), -Math.Clamp(y, -1f, 1f));

        static float Trigger(float axis) => Math.Clamp((axis + 1f) / 2f, 0f, 1f);
    }

    static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (int i = 0; i <= 9; i++)
        {
            table.Add((Key.D0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        for (int i = 0; i <= 9; i++)
        {
            table.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        table.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadDecimal, KeyboardKey.KpDecimal),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        ]);
        return [.. table];
    }

    /// <summary>The raylib key of each engine key, by the engine key's value.</summary>
    static KeyboardKey[] BuildRaylibKeys()
    {
        var keys = new KeyboardKey[Enum.GetValues<Key>().Length];
        foreach ((Key key, KeyboardKey raylibKey) in Keys)
        {
            keys[(int)key] = raylibKey;
        }

        return keys;
    }
}
