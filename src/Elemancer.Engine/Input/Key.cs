namespace Elemancer.Engine.Input;

/// <summary>
/// The keyboard keys the host reports, each named by its label; D0 to D9 are the digits of the main row, and the
/// left and right modifier keys are told apart.
/// </summary>
public enum Key
{
    // A key's name says all its doc would: the names go undocumented, one by one.
#pragma warning disable CS1591
    None,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Space, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
#pragma warning restore CS1591
}
