using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// Clicks the button on the same object when <see cref="Key"/> goes down, as a pointer click would: only
/// while the button is active and interactable, nothing is drawn over its centre (an open panel or a
/// full-screen overlay takes the key from the screen under it) and no panel took the press first.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key Key = Key.Enter;

    protected internal override void Update()
    {
        if (World.Input.GetKeyDown(Key) && GetComponent<Button>() is { IsInteractable: true } button
            && GetComponent<RectTransform>() is { } rect && World.Input.Ui.IsOnTop(rect) && World.Input.TakeKeyDown(Key))
        {
            button.OnClick.Invoke();
        }
    }
}
