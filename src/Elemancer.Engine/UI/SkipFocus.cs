using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// The buttons on this object and below it take no keyboard or pad focus (see <see cref="FocusNavigator"/>); the
/// pointer presses them as ever. For a screen that plays by its own keys (the play screen), a backdrop that closes
/// its panel when clicked, or a panel that types text.
/// </summary>
public sealed class SkipFocus : Component
{
}
