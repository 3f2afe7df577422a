using Elemancer.Engine;
using Elemancer.Engine.Input;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>One line of the controls screen: an action's caption and a button for each of its two keys.</summary>
public class ControlRow : MVBehaviour
{
    /// <summary>The action of <see cref="Controls"/> the line shows.</summary>
    public string action = "";

    public Text? tCaption;
    public Button? bFirst;
    public Button? bSecond;

    /// <summary>What an empty key place and a place waiting for a key read.</summary>
    public string emptyLabel = "—";
    public string listeningLabel = "…";

    public Color keyColor = Color.White;
    public Color listeningColor = Color.FromHex("#ffb347");

    /// <summary>The button of key place <paramref name="slot"/> (0 or 1).</summary>
    public Button? KeyButton(int slot) => slot == 0 ? bFirst : bSecond;

    /// <summary>Shows the action's caption and keys; place <paramref name="listening"/> (-1 for none) waits for a key.</summary>
    public void Show(KeyBindings bindings, int listening)
    {
        tCaption?.Content = bindings.ActionNamed(action).Caption;
        for (int slot = 0; slot < KeyBindings.KeysPerAction; slot++)
        {
            if (KeyButton(slot) is not { } button)
            {
                continue;
            }

            Key key = bindings.KeyAt(action, slot);
            button.GetComponent<Image>()?.Color = slot == listening ? listeningColor : keyColor;
            button.SceneObject.GetComponentInChildren<Text>()?.Content =
                slot == listening ? listeningLabel : key == Key.None ? emptyLabel : KeyLabel.Of(key);
        }
    }
}
