using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// Clicks the button on the same object when <see cref="Key"/> goes down, as a pointer click would: only
/// while the button is active and interactable and nothing is drawn over its centre (an open panel or a
/// full-screen overlay takes the key from the screen under it), and not when the key pressed the focused button
/// (see <see cref="FocusNavigator"/>).
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key Key = Key.Enter;

    protected internal override void Update()
    {
        if (!World.Input.GetKeyDown(Key) || World.Input.Ui.Focus.PressKey == Key || GetComponent<Button>() is not { IsInteractable: true } button
            || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        Graphic? top = World.Input.Ui.Raycast(rect.ScreenRect.Center);
        if (top is not null && top.SceneObject.GetComponentInParent<InteractiveWidget>() == button)
        {
            button.OnClick.Invoke();
        }
    }
}
