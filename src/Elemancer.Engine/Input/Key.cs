namespace Elemancer.Engine.Input;

/// <summary>The keyboard keys the host reports. Their names are what the bindings file stores: keep them.</summary>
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
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadAdd, KeypadSubtract, KeypadMultiply, KeypadDivide, KeypadDecimal,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Insert, Home, End, PageUp, PageDown,
#pragma warning restore CS1591
}

/// <summary>How keys are named to the player.</summary>
public static class KeyLabel
{
    static readonly string[] Labels = BuildLabels();

    /// <summary>The key's name as the player reads it on a keycap, short enough for a button's corner ("1", "Q", "Esc", "Num 4", "PgDn", "["); empty for none.</summary>
    public static string Of(Key key) => (uint)key < (uint)Labels.Length ? Labels[(int)key] : "";

    static string[] BuildLabels()
    {
        var labels = new string[Enum.GetValues<Key>().Length];
        foreach (Key key in Enum.GetValues<Key>())
        {
            labels[(int)key] = key switch
            {
                Key.None => "",
                >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
                >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
                Key.Escape => "Esc",
                Key.LeftShift => "L Shift",
                Key.RightShift => "R Shift",
                Key.LeftControl => "L Ctrl",
                Key.RightControl => "R Ctrl",
                Key.LeftAlt => "L Alt",
                Key.RightAlt => "R Alt",
                Key.KeypadEnter => "Num Enter",
                Key.KeypadAdd => "Num +",
                Key.KeypadSubtract => "Num -",
                Key.KeypadMultiply => "Num *",
                Key.KeypadDivide => "Num /",
                Key.KeypadDecimal => "Num .",
                Key.Minus => "-",
                Key.Equal => "=",
                Key.LeftBracket => "[",
                Key.RightBracket => "]",
                Key.Semicolon => ";",
                Key.Apostrophe => "'",
                Key.Comma => ",",
                Key.Period => ".",
                Key.Slash => "/",
                Key.Backslash => "\\",
                Key.Grave => "`",
                Key.Delete => "Del",
                Key.Insert => "Ins",
                Key.PageUp => "PgUp",
                Key.PageDown => "PgDn",
                _ => key.ToString(),
            };
        }

        return labels;
    }
}
