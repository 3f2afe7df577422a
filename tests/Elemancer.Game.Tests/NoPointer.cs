using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Tests;

/// <summary>What a player without a pointer plays with.</summary>
public enum Hands
{
    Keys,
    Pad,
}

/// <summary>A player without a pointer: steps the focus towards a button, presses, goes back, pauses.</summary>
internal sealed class NoPointer(GameFixture game, Hands hands)
{
    public void Step(Key key) => Tap(key, key switch
    {
        Key.Up => PadButton.DPadUp,
        Key.Down => PadButton.DPadDown,
        Key.Left => PadButton.DPadLeft,
        _ => PadButton.DPadRight,
    });

    public void Press() => Tap(Key.Enter, PadButton.South);

    public void Back() => Tap(Key.Escape, PadButton.East);

    public void Pause() => Tap(Key.Escape, PadButton.Start);

    /// <summary>Steps the focus, shown first, towards the named button until it has it, then presses it.</summary>
    public void Choose(string name) => Choose(game.FindButton(name) ?? throw new InvalidOperationException($"no button {name}"));

    /// <summary>Steps the focus, shown first, towards <paramref name="button"/> until it has it, then presses it.</summary>
    public void Choose(Button button)
    {
        FocusNavigator focus = game.World.Input.Ui.Focus;
        if (!focus.Visible)
        {
            Step(Key.Down);
        }

        for (int i = 0; i < 30 && focus.Focused != button; i++)
        {
            Vector2 from = focus.Focused!.GetComponent<RectTransform>()!.ScreenRect.Center;
            Vector2 to = button.GetComponent<RectTransform>()!.ScreenRect.Center - from;
            Step(MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.X > 0 ? Key.Right : Key.Left) : (to.Y > 0 ? Key.Down : Key.Up));
        }

        Assert.Same(button, focus.Focused);
        Press();
    }

    void Tap(Key key, PadButton button)
    {
        if (hands == Hands.Keys)
        {
            game.PressKey(key);
        }
        else
        {
            game.PressPad(button);
        }
    }
}
