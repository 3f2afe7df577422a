namespace Elemancer.Game;

/// <summary>The kinds of text-entry keyboard.</summary>
public enum KeyboardType
{
    Default,

    /// <summary>Digits only.</summary>
    NumberPad,
}

public enum KeyboardStatus
{
    Visible,

    /// <summary>The player confirmed the entry.</summary>
    Done,

    Canceled,

    /// <summary>Another keyboard or the game took the focus away.</summary>
    LostFocus,
}

/// <summary>What <see cref="MVBehaviour.OpenKeyboard"/> asks the keyboard for.</summary>
public sealed record KeyboardRequest(
    string Text,
    KeyboardType Type = KeyboardType.Default,
    bool Autocorrection = true,
    bool Multiline = false,
    bool Secure = false,
    bool Alert = false,
    string Placeholder = "",
    int CharacterLimit = 0);

/// <summary>An open text-entry keyboard.</summary>
public interface IKeyboard
{
    bool Visible { get; }

    KeyboardStatus Status { get; }

    /// <summary>The text entered so far.</summary>
    string Text { get; }
}
