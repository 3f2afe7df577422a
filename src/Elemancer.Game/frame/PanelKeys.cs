using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game;

/// <summary>
/// The keys that move between panels, answered in one place: the keys of going back (Esc always, whatever else is
/// bound) leave the panel on top, the keys of pausing stop a level (Esc always too), the keys of confirming confirm
/// on the panel on top. A press acts once, on the panel on top and on nothing under it (see
/// <see cref="UiSystem.IsOnTop"/> and <see cref="InputSystem.TakeActionDown"/>).
/// </summary>
public static class PanelKeys
{
    /// <summary>A key of going back went down this frame over <paramref name="panel"/>, which is on top: the press is the panel's now.</summary>
    public static bool Back(SceneObject panel) => Take(panel, Controls.Back);

    /// <summary>A key of pausing went down this frame over <paramref name="panel"/>, which is on top: the press is the panel's now.</summary>
    public static bool Pause(SceneObject panel) => Take(panel, Controls.Pause);

    /// <summary>A key of confirming went down this frame over <paramref name="panel"/>, which is on top: the press is the panel's now.</summary>
    public static bool Confirm(SceneObject panel) => Take(panel, Controls.Confirm);

    /// <summary>
    /// <paramref name="key"/> itself went down this frame over <paramref name="panel"/>, which is on top: for a text
    /// entry, whose Esc and Enter are editing keys rather than the player's bound ones.
    /// </summary>
    public static bool Key(SceneObject panel, Key key)
    {
        InputSystem input = panel.World.Input;
        return input.GetKeyDown(key) && OnTop(panel) && input.TakeKeyDown(key);
    }

    static bool Take(SceneObject panel, string action)
    {
        InputSystem input = panel.World.Input;
        return input.GetActionDown(action) && OnTop(panel) && input.TakeActionDown(action);
    }

    static bool OnTop(SceneObject panel) =>
        panel.ActiveInHierarchy && panel.GetComponent<RectTransform>() is { } rect && panel.World.Input.Ui.IsOnTop(rect);
}
