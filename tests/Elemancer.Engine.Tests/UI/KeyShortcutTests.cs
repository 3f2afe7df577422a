/*
 * Checks that a key bound to an action clicks the button whose KeyShortcut names that action, and
 * that the button's hint text follows the binding. Each test gives UiFixture a small set of
 * bindings, feeds keys through the input system and steps frames, because clicks and hint changes
 * are looked at only after a step.
 */
using System.Numerics;
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class KeyShortcutTests
{
    /// <summary>
    /// One action with two keys: Enter is in slot 0, the one the hint shows and Rebind replaces
    /// below, and Space is in slot 1. Each call builds a new set, so a rebind in one test cannot
    /// reach another.
    /// </summary>
    static KeyBindings Bindings() => new([new InputAction("Confirm", "Confirm", BindingScope.Menus, [Key.Enter, Key.Space])]);


    [Fact]
    public void A_key_clicks_its_button_only_while_the_button_can_be_pressed_and_is_not_covered()
    {
        var ui = new UiFixture(bindings: Bindings());
        Button play = ui.Button("bPlay", Vector2.Zero, new Vector2(400, 200));
        play.SceneObject.AddComponent<KeyShortcut>().Action = "Confirm";
        Func<int> clicks = UiFixture.CountClicks(play);
        void Tap(Key key)
        {
            ui.World.Input.SetKey(key, true);
            ui.Test.Step();
            ui.World.Input.SetKey(key, false);
            ui.Test.Step();
        }

        Tap(Key.Enter);
        Assert.Equal(1, clicks());

        play.Interactable = false;
        Tap(Key.Enter);
        Assert.Equal(1, clicks());
        play.Interactable = true;

        // The panel is drawn above the button and its Image covers it, so the key is blocked as a
        // pointer would be.
        RectTransform panel = ui.NewCanvas("Panel", sortOrder: 10);
        panel.SceneObject.AddComponent<Image>();
        Tap(Key.Enter);
        Assert.Equal(1, clicks());

        panel.SceneObject.SetActive(false);
        Tap(Key.Enter);
        Assert.Equal(2, clicks());


        // The three taps are counted together and add two clicks, from 2 to 4. Space shows that
        // the action's second key works as well as its first.
        Tap(Key.KeypadEnter);
        Tap(Key.Space);
        Tap(Key.D1);
        Assert.Equal(4, clicks());
    }

    [Fact]
    public void The_hint_shows_the_first_key_and_follows_it_and_the_button_answers_to_the_new_key_alone()
    {
        var ui = new UiFixture(bindings: Bindings());
        Button play = ui.Button("bPlay", Vector2.Zero, new Vector2(400, 200));
        Text hint = ui.Rect("Hint", play.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 50)).SceneObject.AddComponent<Text>();
        KeyShortcut shortcut = play.SceneObject.AddComponent<KeyShortcut>();
        shortcut.Action = "Confirm";
        shortcut.Hint = hint;
        Func<int> clicks = UiFixture.CountClicks(play);
        ui.Test.Step();
        Assert.Equal("Enter", hint.Content);

        ui.World.Input.Bindings.Rebind("Confirm", 0, Key.G);
        ui.Test.Step();
        Assert.Equal("G", hint.Content);

        // Enter stays down while G is pressed. One click in total means that the old key gave none
        // and that holding it does not block the new one.
        ui.World.Input.SetKey(Key.Enter, true);
        ui.Test.Step();
        ui.World.Input.SetKey(Key.G, true);
        ui.Test.Step();
        Assert.Equal(1, clicks());
    }
}
