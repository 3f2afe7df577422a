using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game;

/// <summary>
/// The keys that move between panels, answered in one place: Esc goes back out of the panel on top (in a level it
/// pauses, on the pause panel it resumes), Enter confirms on it. Esc always goes back, whatever else is bound. A press
/// acts once, on the panel on top and on nothing under it (see <see cref="UiSystem.IsOnTop"/> and
/// <see cref="InputSystem.TakeKeyDown"/>).
/// </summary>
public static class PanelKeys
{
    /// <summary>The back key went down this frame over <paramref name="panel"/>, which is on top: the press is the panel's now.</summary>
    public static bool Back(SceneObject panel) => Take(panel, Key.Escape);

    /// <summary>The confirm key went down this frame over <paramref name="panel"/>, which is on top: the press is the panel's now.</summary>
    public static bool Confirm(SceneObject panel) => Take(panel, Key.Enter);

    static bool Take(SceneObject panel, Key key)
    {
        InputSystem input = panel.World.Input;
        return input.GetKeyDown(key) && panel.ActiveInHierarchy && panel.GetComponent<RectTransform>() is { } rect
            && input.Ui.IsOnTop(rect) && input.TakeKeyDown(key);
    }
}
