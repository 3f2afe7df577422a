using System.Numerics;
using System.Text;

using Elemancer.Engine;
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Util;

namespace Elemancer.Game;

/// <summary>
/// The desktop's text-entry keyboard: a panel over the game with the entry, OK and Cancel. Letters (Shift for
/// capitals), digits and space are typed on the keyboard; Backspace deletes, Enter confirms (in a single-line
/// entry), Escape cancels. Opening a keyboard takes the focus from one already open. Its buttons take no keyboard
/// focus (<see cref="SkipFocus"/>): Enter and Space belong to the entry.
/// </summary>
public sealed class KeyboardOverlay : Behaviour, IKeyboard
{
    /// <summary>Canvas order of the overlay: over the menus and the settings panel, under advertisements.</summary>
    public const int SortOrder = 900;

    static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    static readonly Color PanelColor = Color.FromHex("#f4efe6");
    static readonly Color Ink = Color.FromHex("#2b2b33");
    static readonly Color Hint = Color.FromHex("#8a8a94");
    static readonly Color Confirm = Color.FromHex("#3f9b57");
    static readonly Color Cancel = Color.FromHex("#b0473f");

    readonly StringBuilder _text = new();
    KeyboardRequest _request = new("");
    Text? _entry;

    public bool Visible => Status == KeyboardStatus.Visible;

    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    public string Text => _text.ToString();

    /// <summary>Opens a keyboard for <paramref name="request"/>, closing any other one as having lost focus.</summary>
    public static KeyboardOverlay Open(World world, KeyboardRequest request)
    {
        foreach (KeyboardOverlay open in world.Scene.FindObjectsOfType<KeyboardOverlay>())
        {
            open.Close(KeyboardStatus.LostFocus);
        }

        RectTransform canvas = UiKit.Canvas(world, "Keyboard", SortOrder);
        KeyboardOverlay keyboard = canvas.SceneObject.AddComponent<KeyboardOverlay>();
        canvas.SceneObject.AddComponent<SkipFocus>();
        keyboard.Build(request);
        return keyboard;
    }

    /// <summary>Confirms the entry (as the OK button does).</summary>
    public void Submit() => Close(KeyboardStatus.Done);

    public void Dismiss() => Close(KeyboardStatus.Canceled);

    /// <summary>Types <paramref name="c"/> as if from the keyboard, within the request's kind and length limit.</summary>
    public void Type(char c)
    {
        bool allowed = _request.Type == KeyboardType.NumberPad ? char.IsAsciiDigit(c) : !char.IsControl(c) || (c == '\n' && _request.Multiline);
        if (Visible && allowed && (_request.CharacterLimit <= 0 || _text.Length < _request.CharacterLimit))
        {
            _text.Append(c);
            Refresh();
        }
    }

    protected override void Update()
    {
        InputSystem input = World.Input;
        if (PanelKeys.Key(SceneObject, Key.Escape))
        {
            Dismiss();
            return;
        }

        // Characters typed in the same frame as Enter belong to the entry.
        foreach (char c in input.TypedText)
        {
            Type(c);
        }

        if (PanelKeys.Key(SceneObject, Key.Enter))
        {
            if (_request.Multiline)
            {
                Type('\n');
            }
            else
            {
                Submit();
            }

            return;
        }

        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            _text.Length--;
            Refresh();
        }
    }

    void Build(KeyboardRequest request)
    {
        _request = request;
        _text.Append(request.CharacterLimit > 0 && request.Text.Length > request.CharacterLimit ? request.Text[..request.CharacterLimit] : request.Text);
        Transform root = Transform;
        UiKit.Panel(root, "Backdrop", Vector2.Zero, Vector2.One, Backdrop);
        Transform panel = UiKit.Panel(root, "Panel", new Vector2(0.08f, 0.40f), new Vector2(0.92f, 0.62f), PanelColor, 40f).Transform;
        Image field = UiKit.Panel(panel, "Field", new Vector2(0.06f, 0.45f), new Vector2(0.94f, 0.85f), Color.White, 20f);
        _entry = UiKit.Label(field.Transform, "Entry", "", new Vector2(0.04f, 0f), new Vector2(0.96f, 1f), 56f, Ink, Alignment.MiddleLeft);
        UiKit.Button(panel, "bCancel", "Cancel", new Vector2(0.06f, 0.08f), new Vector2(0.47f, 0.35f), Cancel, Color.White, Dismiss);
        UiKit.Button(panel, "bConfirm", "OK", new Vector2(0.53f, 0.08f), new Vector2(0.94f, 0.35f), Confirm, Color.White, Submit);
        Refresh();
    }

    void Refresh()
    {
        if (_entry is null)
        {
            return;
        }

        bool empty = _text.Length == 0;
        _entry.Color = empty ? Hint : Ink;
        _entry.Content = empty ? _request.Placeholder : _request.Secure ? new string('•', _text.Length) : _text.ToString();
    }

    void Close(KeyboardStatus status)
    {
        if (!Visible)
        {
            return;
        }

        Status = status;
        World.Destroy(SceneObject);
    }
}
