using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// Clicks the button on the same object when a key or pad button of <see cref="Action"/> goes down, as a pointer click would: only
/// while the button is active and interactable, nothing is drawn over its centre (an open panel or a full-screen
/// overlay takes the key from the screen under it), no panel took the press first, and not when the key or pad button
/// pressed the focused button (see <see cref="FocusNavigator"/>). <see cref="Hint"/>, when set, shows the action's first
/// key, or its pad button while a pad is in use (<see cref="InputSystem.PadInUse"/>), and follows them as they change.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    /// <summary>The action of <see cref="InputSystem.Bindings"/> whose keys click the button.</summary>
    public string Action = "";

    /// <summary>A label showing the action's first key or its pad button; none when left empty.</summary>
    public Text? Hint;

    int _hintVersion = -1;
    bool _hintForPad;

    /// <summary>Clicks the button when the key went down this frame and the button is on top at its centre.</summary>
    protected internal override void Update()
    {
        KeyBindings bindings = World.Input.Bindings;
        bool pad = World.Input.PadInUse;
        if (Hint is not null && (_hintVersion != bindings.Version || _hintForPad != pad))
        {
            Hint.Content = bindings.Label(Action, pad);
            _hintVersion = bindings.Version;
            _hintForPad = pad;
        }

        if (World.Input.GetActionDown(Action) && !PressedTheFocus(bindings) && GetComponent<Button>() is { IsInteractable: true } button
            && GetComponent<RectTransform>() is { } rect && World.Input.Ui.IsOnTop(rect) && World.Input.TakeActionDown(Action))
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>The key or pad button that pressed the focused button this frame is one of the action's: that press is the one click.</summary>
    bool PressedTheFocus(KeyBindings bindings)
    {
        FocusNavigator focus = World.Input.Ui.Focus;
        Key pressed = focus.PressKey;
        return (pressed != Key.None && bindings.Answers(Action, k => k == pressed))
            || (focus.PressedByPad && bindings.Answers(Action, _ => false, b => b == PadButton.South));
    }
}
