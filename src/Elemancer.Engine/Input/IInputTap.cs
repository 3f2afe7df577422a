using System.Numerics;

namespace Elemancer.Engine.Input;

/// <summary>
/// Sees what the host hands to <see cref="InputSystem"/>, call by call, in the order it comes, and the start of each
/// frame that reads it: all a recorder needs to feed the same input again (see <see cref="InputSystem.Tap"/>).
/// Calls that change nothing (a key set to the state it has, the same screen size) are not passed on.
/// </summary>
public interface IInputTap
{
    /// <summary>A frame starts with this time step (as the clock took it) and reads what was handed over since the last.</summary>
    void BeginFrame(float deltaSeconds, Gamepads pads);

    /// <summary>The window's drawable size changed.</summary>
    void ScreenSize(int width, int height);

    /// <summary>The window's focus and minimised state, as the host said it.</summary>
    void WindowState(bool focused, bool minimised);

    /// <summary>Whether the pointer is a mouse, as the host set it.</summary>
    void PointerIsMouse(bool mouse);

    /// <summary>A pointer sample.</summary>
    void Pointer(Vector2 position, bool down);

    /// <summary>Wheel movement in notches.</summary>
    void Wheel(float notches);

    /// <summary>A key went down or up.</summary>
    void Key(Key key, bool down);

    /// <summary>Characters typed.</summary>
    void Text(string text);
}
