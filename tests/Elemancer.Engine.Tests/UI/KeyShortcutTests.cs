using System.Numerics;
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class KeyShortcutTests
{
    /// <summary>A panel that takes every Enter press it sees.</summary>
    sealed class EnterTaker : Behaviour
    {
        protected internal override void Update() => World.Input.TakeKeyDown(Key.Enter);
    }

    [Fact]
    public void A_key_clicks_its_button_only_while_the_button_can_be_pressed_and_is_not_covered()
    {
        var ui = new UiFixture();
        Button play = ui.Button("bPlay", Vector2.Zero, new Vector2(400, 200));
        play.SceneObject.AddComponent<KeyShortcut>().Key = Key.Enter;
        Func<int> clicks = UiFixture.CountClicks(play);
        void Tap()
        {
            ui.World.Input.SetKey(Key.Enter, true);
            ui.Test.Step();
            ui.World.Input.SetKey(Key.Enter, false);
            ui.Test.Step();
        }

        Tap();
        Assert.Equal(1, clicks());

        play.Interactable = false;
        Tap();
        Assert.Equal(1, clicks());
        play.Interactable = true;

        RectTransform panel = ui.NewCanvas("Panel", sortOrder: 10);
        panel.SceneObject.AddComponent<Image>();
        Tap();
        Assert.Equal(1, clicks());

        panel.SceneObject.SetActive(false);
        Tap();
        Assert.Equal(2, clicks());

        // A press another panel took before the shortcut saw it is not the button's too.
        ui.World.CreateObject("Taker").AddComponent<EnterTaker>();
        ui.Test.Step();
        play.SceneObject.SetActive(false);
        play.SceneObject.SetActive(true); // the shortcut's step now runs after the taker's
        Tap();
        Assert.Equal(2, clicks());
    }
}
