using System.Numerics;
using System.Text;
using Elemancer.Engine.Input;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Hands the window's input to the engine before each frame: the drawable size, whether the window has the focus
/// and whether it is minimised, the pointer (the first touch
/// where the platform reports touches, the mouse otherwise), the wheel, every key the engine knows and the
/// characters typed. No press is lost however short: a key pressed and released between two frames is found in
/// raylib's queue of pressed keys, and a click whose press and release both fell between two frames (which leaves
/// the button's state as it was) is found by <see cref="X11ClickCounter"/> and replayed; the engine then shows each
/// such press for a frame before its release.
/// </summary>
internal static class InputFeeder
{
    static readonly (Key Engine, KeyboardKey Raylib)[] Keys = BuildKeyTable();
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

    /// <summary>A mouse button, a touch or a key the engine knows is held down.</summary>
    public static bool AnyHeld() =>
        Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.GetTouchPointCount() > 0
        || Array.Exists(Keys, k => Raylib.IsKeyDown(k.Raylib));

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

        table.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. table];
    }
}
