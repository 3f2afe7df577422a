using Elemancer.Engine;
using Elemancer.Engine.Input;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>One line of the controls screen: an action's caption, a button for each of its two keys and one for its pad button.</summary>
public class ControlRow : MVBehaviour
{
    /// <summary>The place of the pad button, after the key places 0 and 1.</summary>
    public const int PadSlot = KeyBindings.KeysPerAction;

    /// <summary>The action of <see cref="Controls"/> the line shows.</summary>
    public string action = "";

    public Text? tCaption;
    public Button? bFirst;
    public Button? bSecond;
    public Button? bPad;

    /// <summary>What an empty place and a place waiting for a key or pad button read.</summary>
    public string emptyLabel = "—";
    public string listeningLabel = "…";

    public Color keyColor = Color.White;
    public Color padColor = Color.FromHex("#e4ecf7");
    public Color listeningColor = Color.FromHex("#ffb347");

    /// <summary>The button of place <paramref name="slot"/>: key place 0 or 1, or <see cref="PadSlot"/>.</summary>
    public Button? KeyButton(int slot) => slot switch
    {
        0 => bFirst,
        1 => bSecond,
        PadSlot => bPad,
        _ => null,
    };

    /// <summary>Shows the action's caption, keys and pad button; place <paramref name="listening"/> (-1 for none) waits for one.</summary>
    public void Show(KeyBindings bindings, int listening)
    {
        tCaption?.Content = bindings.ActionNamed(action).Caption;
        for (int slot = 0; slot <= PadSlot; slot++)
        {
            if (KeyButton(slot) is not { } button)
            {
                continue;
            }

            string label = slot == PadSlot
                ? bindings.PadAt(action) is { } pad ? PadLabel.Of(pad) : emptyLabel
                : bindings.KeyAt(action, slot) is var key && key != Key.None ? KeyLabel.Of(key) : emptyLabel;
            button.GetComponent<Image>()?.Color = slot == listening ? listeningColor : slot == PadSlot ? padColor : keyColor;
            button.SceneObject.GetComponentInChildren<Text>()?.Content = slot == listening ? listeningLabel : label;
        }
    }
}
