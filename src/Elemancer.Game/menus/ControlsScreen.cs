using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>
/// The controls screen, over the settings panel on a canvas of its own: a <see cref="ControlRow"/> for every
/// action with its two keys and its pad button. Pressing a key's button waits for a key: the next key pressed becomes
/// the action's, unless an action live at the same time has it, which the message line names (nothing is swapped: the
/// player chooses another key, or frees that one first); Esc or a pad's Start gives up waiting, Backspace takes the key
/// away (an action keeps at least one). The pad's place waits for a pad button in the same way (it may be left empty).
/// What pressed the place (Enter, a pad's south button) is not taken as the choice. Reset puts every key and pad
/// button back to its default. Each change is kept at once. The rows stand in two
/// columns in a landscape window and one in a portrait one, and the canvas is scaled so that the whole panel fits.
/// </summary>
public class ControlsScreen : MVBehaviour
{
    static readonly Key[] Choosable = [.. Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.Backspace))];
    static readonly PadButton[] PadChoosable = [.. Enum.GetValues<PadButton>().Where(b => b != PadButton.Start)];

    /// <summary>The screen, shown and hidden as a whole.</summary>
    public SceneObject? content;

    /// <summary>The panel whose size the rows set; the canvas is scaled to fit it.</summary>
    public RectTransform? panel;

    /// <summary>Lays the rows out; its column count follows the window's shape.</summary>
    public GridLayoutGroup? grid;

    /// <summary>The button that opens the screen (on the settings panel).</summary>
    public Button? bOpen;

    public Button? bClose;
    public Button? bReset;
    public Text? tMessage;

    /// <summary>Reference pixels of the panel above the rows (the title) and below them (the message line and the reset button), and beside them.</summary>
    public float headerHeight = 220f;
    public float footerHeight = 330f;
    public float sideMargin = 60f;

    /// <summary>Space kept round the panel, in reference pixels.</summary>
    public float screenMargin = 40f;

    /// <summary>What the message line reads while no key is awaited.</summary>
    public string note = "Esc and a pad's Start always pause the game and go back, whatever is bound.";

    ControlRow[] _rows = [];
    ControlRow? _listening;
    int _listeningSlot;
    int _listeningSince;
    Vector2 _fittedTo;

    /// <summary>The screen is open.</summary>
    public bool IsShown => content is { ActiveInHierarchy: true };

    /// <summary>A key or pad button is awaited for an action.</summary>
    public bool IsListening => _listening is not null;

    /// <summary>The message line's text.</summary>
    public string Message => tMessage?.Content ?? "";

    KeyBindings Bindings => World.Input.Bindings;

    protected override void Awake()
    {
        _rows = GetComponentsInChildren<ControlRow>(includeInactive: true);
        foreach (ControlRow row in _rows)
        {
            row.bFirst?.OnClick.AddListener(() => Listen(row, 0));
            row.bSecond?.OnClick.AddListener(() => Listen(row, 1));
            row.bPad?.OnClick.AddListener(() => Listen(row, ControlRow.PadSlot));
        }

        bOpen?.OnClick.AddListener(Show);
        bClose?.OnClick.AddListener(Hide);
        bReset?.OnClick.AddListener(ResetToDefaults);
    }

    protected override void Update()
    {
        if (!IsShown)
        {
            return;
        }

        Fit();
        if (_listening is { } row && Time.FrameCount != _listeningSince)
        {
            TakeKey(row);
        }
    }

    protected override void OnDisable() => StopListening();

    public void Show()
    {
        content?.SetActive(true);
        _fittedTo = Vector2.Zero;
        Fit();
        Say(note);
        Refresh();
    }

    public void Hide()
    {
        StopListening();
        content?.SetActive(false);
    }

    void Listen(ControlRow row, int slot)
    {
        _listening = row;
        _listeningSlot = slot;
        _listeningSince = Time.FrameCount;
        Bindings.Listening = true;
        Say(slot == ControlRow.PadSlot
            ? $"Press a pad button for {Caption(row)} (Start or Esc: keep it, Backspace: take it away)"
            : $"Press a key for {Caption(row)} (Esc or Start: keep it, Backspace: take it away)");
        Refresh();
    }

    /// <summary>The awaited key or pad button, when one went down this frame: bound, refused with the reason, or given up.</summary>
    void TakeKey(ControlRow row)
    {
        InputSystem input = World.Input;
        if (input.GetKeyDown(Key.Escape) || input.Pads.GetButtonDown(PadButton.Start))
        {
            StopListening();
            Say(note);
            Refresh();
            return;
        }

        bool pad = _listeningSlot == ControlRow.PadSlot;
        bool clear = input.GetKeyDown(Key.Backspace);
        Key key = clear || pad ? Key.None : Array.Find(Choosable, input.GetKeyDown);
        PadButton? button = pad && !clear ? PadPressed(input) : null;
        if (!clear && key == Key.None && button is null)
        {
            return;
        }

        Rebinding result = (pad, clear) switch
        {
            (true, true) => Bindings.ClearPad(row.action),
            (true, false) => Bindings.RebindPad(row.action, button!.Value),
            (false, true) => Bindings.Clear(row.action, _listeningSlot),
            _ => Bindings.Rebind(row.action, _listeningSlot, key),
        };
        string label = button is { } b ? PadLabel.Of(b) : KeyLabel.Of(key == Key.KeypadEnter ? Key.Enter : key);
        switch (result.Outcome)
        {
            case RebindOutcome.Bound:
                StopListening();
                Say($"{Caption(row)}: {(pad ? PadOf(row) : KeysOf(row))}");
                break;
            case RebindOutcome.Taken when result.Holder!.Name == row.action:
                Say($"{label} is already a key of {Caption(row)}: press another");
                break;
            case RebindOutcome.Taken:
                Say($"{label} is already the key of {result.Holder!.Caption}: press another, or change that one first");
                break;
            case RebindOutcome.Reserved:
                Say($"{label} is kept for {result.Holder!.Caption}: press another");
                break;
            case RebindOutcome.LastKey:
                Say($"{Caption(row)} keeps its only key: press a new one, or Esc");
                break;
        }

        Refresh();
    }

    void ResetToDefaults()
    {
        StopListening();
        Bindings.ResetToDefaults();
        Say("Every key and pad button is back to its default.");
        Refresh();
    }

    void StopListening()
    {
        if (_listening is null)
        {
            return;
        }

        _listening = null;
        Bindings.Listening = false;
    }

    void Refresh()
    {
        foreach (ControlRow row in _rows)
        {
            row.Show(Bindings, row == _listening ? _listeningSlot : -1);
        }
    }

    void Say(string text) => tMessage?.Content = text;

    string Caption(ControlRow row) => Bindings.ActionNamed(row.action).Caption;

    /// <summary>The action's keys as the player reads them: "Up or W".</summary>
    string KeysOf(ControlRow row) => string.Join(" or ", Enumerable.Range(0, KeyBindings.KeysPerAction)
        .Select(slot => Bindings.KeyAt(row.action, slot)).Where(k => k != Key.None).Select(KeyLabel.Of));

    /// <summary>The first pad button that can be chosen that went down this frame, or null.</summary>
    static PadButton? PadPressed(InputSystem input)
    {
        foreach (PadButton button in PadChoosable)
        {
            if (input.Pads.GetButtonDown(button))
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The action's pad button as the player reads it, or that it has none.</summary>
    string PadOf(ControlRow row) => Bindings.PadAt(row.action) is { } button ? PadLabel.Of(button) : "no pad button";

    /// <summary>One column of rows or two, whichever draws them larger in this window; the canvas scaled so that the panel fits it.</summary>
    void Fit()
    {
        Vector2 screen = World.Input.ScreenSize;
        if (screen == _fittedTo || grid is null || panel is null || GetComponent<CanvasScaler>() is not { } scaler)
        {
            return;
        }

        _fittedTo = screen;
        new PanelGrid(headerHeight, footerHeight, sideMargin, screenMargin).Fit(grid, panel, scaler, screen, _rows.Length, 2);
    }
}
