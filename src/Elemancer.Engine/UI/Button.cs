using System.Numerics;

namespace Elemancer.Engine.UI;

/// <summary>The look a button shows.</summary>
public enum ButtonState
{
    /// <summary>Interactable, with nothing pressing or hovering it.</summary>
    Normal,
    /// <summary>Under the pointer, with no press under way.</summary>
    Highlighted,
    /// <summary>Pressed, with the pointer still over it.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}

/// <summary>
/// A pressable widget: <see cref="OnClick"/> fires when a press that began on the button is released over it
/// while it is interactable. It tints its <see cref="TargetGraphic"/> with the colour of its state.
/// </summary>
public sealed class Button : InteractiveWidget
{
    /// <summary>
    /// The main button of its panel (Play, Retry, Next): the keyboard's and the pads' focus starts on it, and Enter
    /// presses it while the focus is hidden (see <see cref="FocusNavigator"/>).
    /// </summary>
    public bool Main;

    /// <summary>The graphic tinted by the state; null: the first graphic on the button's own object.</summary>
    public Graphic? TargetGraphic;

    /// <summary>The tint of <see cref="ButtonState.Normal"/>.</summary>
    public Color NormalColor = Color.White;
    /// <summary>The tint of <see cref="ButtonState.Highlighted"/>.</summary>
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    /// <summary>The tint of <see cref="ButtonState.Pressed"/>.</summary>
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    /// <summary>The tint of <see cref="ButtonState.Disabled"/>.</summary>
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Fires on a completed click; the game adds its listeners in code.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The look the button shows now, from its interactable flag and the pointer.</summary>
    public ButtonState State
    {
        get
        {
            if (!IsInteractable)
            {
                return ButtonState.Disabled;
            }

            UiSystem ui = World.Input.Ui;
            if (ui.PressedWidget == this)
            {
                return ui.PressedWidgetUnderPointer ? ButtonState.Pressed : ButtonState.Normal;
            }

            return ui.HoveredWidget == this && ui.PressedWidget is null ? ButtonState.Highlighted : ButtonState.Normal;
        }
    }

    /// <summary>The colour of the current state, applied to the target graphic.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>The graphic that is tinted: <see cref="TargetGraphic"/> or the graphic on this object.</summary>
    public Graphic? ResolvedTarget => TargetGraphic is { IsAlive: true } ? TargetGraphic : GetComponent<Graphic>();

    internal void ApplyTint()
    {
        if (ResolvedTarget is { } target)
        {
            target.Tint = CurrentTint;
        }
    }

    internal override void PointerUp(Vector2 position, bool over)
    {
        if (over && IsInteractable)
        {
            OnClick.InvokeGuarded(this);
        }
    }
}
