using System.Text;
using System.Text.Json;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Input;

/// <summary>When an action's keys are live. Two actions live at the same time never share a key.</summary>
public enum BindingScope
{
    /// <summary>In a level, while it is played.</summary>
    Play,

    /// <summary>On the screens and panels.</summary>
    Menus,

    /// <summary>At all times: such an action shares a key with no other.</summary>
    Everywhere,
}

/// <summary>
/// Something the player does by key or pad button. <paramref name="Name"/> names it in code, in content and in the
/// bindings file; <paramref name="Caption"/> is what the player reads. <paramref name="Fixed"/>, when there is one, does
/// it too whatever is bound and can be bound to no other action (Esc always goes back); <paramref name="PadFixed"/> is
/// the same for the pads (Start always pauses and goes back). <paramref name="Pad"/> is the pad button it has until
/// the player changes it, if any.
/// </summary>
public sealed record InputAction(string Name, string Caption, BindingScope Scope, Key[] Defaults, Key Fixed = Key.None, PadButton? Pad = null, PadButton? PadFixed = null)
{
    /// <summary>Whether the two can be live at the same time, so that one key cannot do both.</summary>
    public bool LiveWith(InputAction other) =>
        Scope == other.Scope || Scope == BindingScope.Everywhere || other.Scope == BindingScope.Everywhere;
}

/// <summary>What became of a key chosen for an action.</summary>
public enum RebindOutcome
{
    /// <summary>The action has the key now, in the place asked for.</summary>
    Bound,

    /// <summary>An action live at the same time has it (the same action, in its other place, too): nothing changed.</summary>
    Taken,

    /// <summary>It is an action's fixed key, which no other action may have: nothing changed.</summary>
    Reserved,

    /// <summary>A key to take away was the action's only key, which it keeps.</summary>
    LastKey,
}

/// <summary>The outcome of a change of keys, with the action that has the key when it is <see cref="RebindOutcome.Taken"/> or <see cref="RebindOutcome.Reserved"/>.</summary>
public readonly record struct Rebinding(RebindOutcome Outcome, InputAction? Holder = null);

/// <summary>
/// The one table of keys and pad buttons the game reads: for each action, up to <see cref="KeysPerAction"/> keys and
/// its fixed key, and one pad button (or none) and its fixed pad button. Keys and pad buttons follow the same rules:
/// two actions live at the same time never share one, and a fixed one belongs to its action alone; only an action's
/// last key cannot be taken away, as an action may do without a pad button. It starts from the actions' defaults; a table loaded from a file saves itself after every change, atomically, and
/// a file that cannot be used is set aside and the defaults used, with one warning. The keypad's Enter is Enter: an
/// action bound to Enter answers to either, and a key chosen as Enter is kept as Enter. While <see cref="Listening"/>
/// (a key or a pad button is being chosen), and for the rest of the frame it ends in, no action answers to any key or
/// pad button. The file keeps the keys under "keys" and the pad buttons under "pads"; a file without "pads" (one an
/// earlier version wrote) reads with the default pad buttons.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>The usual file name inside the data folder.</summary>
    public const string DefaultFileName = "bindings.json";

    /// <summary>How many keys one action can have.</summary>
    public const int KeysPerAction = 2;

    internal const int FormatVersion = 1;

    /// <summary>Most bytes a bindings file is read to; it holds a few dozen names.</summary>
    const long MaxFileBytes = 64 << 10;

    static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 };
    static readonly Dictionary<string, Key> KeysByName = Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.Ordinal);
    static readonly Dictionary<string, PadButton> PadsByName = Enum.GetValues<PadButton>().ToDictionary(b => b.ToString(), StringComparer.Ordinal);

    readonly InputAction[] _actions;
    readonly Dictionary<string, int> _index;
    readonly Key[][] _keys;
    readonly PadButton?[] _pads;
    readonly string? _path;
    readonly Log? _log;

    // Set when the file could not be read for a reason outside it, or could not be set aside: a save would replace it.
    bool _keptOff;
    bool _saveFailing;
    bool _listening;
    bool _quiet;

    /// <summary>The defaults of <paramref name="actions"/>, kept nowhere.</summary>
    /// <exception cref="ArgumentException">Two actions have one name, or the defaults break the table's rules.</exception>
    public KeyBindings(IReadOnlyList<InputAction> actions)
        : this(actions, null, null)
    {
    }

    KeyBindings(IReadOnlyList<InputAction> actions, string? path, Log? log)
    {
        _actions = [.. actions];
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _actions.Length; i++)
        {
            if (!_index.TryAdd(_actions[i].Name, i))
            {
                throw new ArgumentException($"two actions are named {_actions[i].Name}", nameof(actions));
            }
        }

        _keys = [.. _actions.Select(_ => new Key[KeysPerAction])];
        _pads = new PadButton?[_actions.Length];
        _path = path;
        _log = log;
        if (Problem(Defaults(), PadDefaults()) is { } problem)
        {
            throw new ArgumentException($"the default keys: {problem}", nameof(actions));
        }

        SetAll(Defaults(), PadDefaults());
    }

    /// <summary>Counts the changes of keys, so that what shows a key can tell when to show it anew.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A key or a pad button is being chosen for an action: no action answers to any key or pad button meanwhile, nor
    /// in the rest of the frame in which it ends, so the one chosen does nothing else.
    /// </summary>
    public bool Listening
    {
        get => _listening;
        set
        {
            _listening = value;
            _quiet |= value;
        }
    }

    /// <summary>
    /// The bindings kept in the file at <paramref name="path"/>, the defaults of <paramref name="actions"/> where it
    /// names none; the defaults alone when there is no file. A file that is not a bindings file this table could have
    /// written (not JSON, a key or action it does not know, a key twice where both are live, ...) is moved aside with a
    /// time stamp and one warning; one that cannot be read at all is left as it is, and nothing is saved over it.
    /// </summary>
    /// <param name="path">The bindings file.</param>
    /// <param name="actions">Every action, with its default keys.</param>
    /// <param name="log">Takes the warning about a damaged file.</param>
    /// <param name="clock">Names moved-aside damaged files.</param>
    public static KeyBindings Load(string path, IReadOnlyList<InputAction> actions, Log log, TimeProvider? clock = null)
    {
        var bindings = new KeyBindings(actions, Path.GetFullPath(path), log);
        bindings.ReadFile(clock ?? TimeProvider.System);
        return bindings;
    }

    /// <summary>Whether there is an action named <paramref name="action"/>.</summary>
    public bool Has(string action) => _index.ContainsKey(action);

    /// <exception cref="KeyNotFoundException">There is no such action.</exception>
    public InputAction ActionNamed(string action) => _actions[IndexOf(action)];

    /// <summary>The key in place <paramref name="slot"/> (0 or 1) of the action; <see cref="Key.None"/> for an empty place.</summary>
    public Key KeyAt(string action, int slot) => _keys[IndexOf(action)][slot];

    /// <summary>The action's pad button; null when it has none.</summary>
    /// <exception cref="KeyNotFoundException">There is no such action.</exception>
    public PadButton? PadAt(string action) => _pads[IndexOf(action)];

    /// <summary>
    /// The action's first key as the player reads it, or with <paramref name="pad"/> its pad button (its fixed one when
    /// none is bound); empty for an action the table does not have, or one without a pad button.
    /// </summary>
    public string Label(string action, bool pad = false)
    {
        if (!_index.TryGetValue(action, out int i))
        {
            return "";
        }

        return !pad ? KeyLabel.Of(Array.Find(_keys[i], k => k != Key.None))
            : (_pads[i] ?? _actions[i].PadFixed) is { } button ? PadLabel.Of(button) : "";
    }

    /// <summary>
    /// Whether one of the action's keys, or its fixed key, is <paramref name="pressed"/>, or its pad button or fixed
    /// pad button is <paramref name="padPressed"/>; never while the table is quiet (see <see cref="Listening"/>), nor
    /// for an action it does not have. The keys are asked first, and nothing is asked once one answers.
    /// </summary>
    public bool Answers(string action, Func<Key, bool> pressed, Func<PadButton, bool>? padPressed = null)
    {
        if (_quiet || !_index.TryGetValue(action, out int i))
        {
            return false;
        }

        foreach (Key key in _keys[i])
        {
            if (key != Key.None && (pressed(key) || (key == Key.Enter && pressed(Key.KeypadEnter))))
            {
                return true;
            }
        }

        if (_actions[i].Fixed != Key.None && pressed(_actions[i].Fixed))
        {
            return true;
        }

        PadButton? bound = _pads[i];
        return padPressed is not null
            && ((bound is { } b && padPressed(b)) || (_actions[i].PadFixed is { } f && f != bound && padPressed(f)));
    }

    /// <summary>
    /// Gives the action <paramref name="key"/> in place <paramref name="slot"/>, unless an action live at the same
    /// time has it or it is another action's fixed key; a table kept in a file saves the change.
    /// </summary>
    /// <exception cref="KeyNotFoundException">There is no such action.</exception>
    /// <exception cref="ArgumentException"><paramref name="key"/> is <see cref="Key.None"/>.</exception>
    public Rebinding Rebind(string action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfEqual(key, Key.None);
        int i = IndexOf(action);
        key = key == Key.KeypadEnter ? Key.Enter : key;
        if (_keys[i][slot] == key)
        {
            return new Rebinding(RebindOutcome.Bound);
        }

        if (FixedOwner(key, _actions[i]) is { } owner)
        {
            return new Rebinding(RebindOutcome.Reserved, owner);
        }

        for (int j = 0; j < _actions.Length; j++)
        {
            if ((j == i || _actions[j].LiveWith(_actions[i])) && Array.IndexOf(_keys[j], key) >= 0)
            {
                return new Rebinding(RebindOutcome.Taken, _actions[j]);
            }
        }

        _keys[i][slot] = key;
        Changed();
        return new Rebinding(RebindOutcome.Bound);
    }

    /// <summary>Takes away the key in place <paramref name="slot"/>, unless it is the action's only key.</summary>
    /// <exception cref="KeyNotFoundException">There is no such action.</exception>
    public Rebinding Clear(string action, int slot)
    {
        Key[] keys = _keys[IndexOf(action)];
        if (keys[slot] == Key.None)
        {
            return new Rebinding(RebindOutcome.Bound);
        }

        if (keys.Count(k => k != Key.None) == 1)
        {
            return new Rebinding(RebindOutcome.LastKey);
        }

        keys[slot] = Key.None;
        Changed();
        return new Rebinding(RebindOutcome.Bound);
    }

    /// <summary>
    /// Gives the action the pad button <paramref name="button"/>, unless an action live at the same time has it or it is
    /// another action's fixed pad button; a table kept in a file saves the change.
    /// </summary>
    /// <exception cref="KeyNotFoundException">There is no such action.</exception>
    public Rebinding RebindPad(string action, PadButton button)
    {
        int i = IndexOf(action);
        if (_pads[i] == button)
        {
            return new Rebinding(RebindOutcome.Bound);
        }

        if (PadFixedOwner(button, _actions[i]) is { } owner)
        {
            return new Rebinding(RebindOutcome.Reserved, owner);
        }

        for (int j = 0; j < _actions.Length; j++)
        {
            if (_actions[j].LiveWith(_actions[i]) && _pads[j] == button)
            {
                return new Rebinding(RebindOutcome.Taken, _actions[j]);
            }
        }

        _pads[i] = button;
        Changed();
        return new Rebinding(RebindOutcome.Bound);
    }

    /// <summary>Takes the action's pad button away (its fixed one stays).</summary>
    /// <exception cref="KeyNotFoundException">There is no such action.</exception>
    public Rebinding ClearPad(string action)
    {
        int i = IndexOf(action);
        if (_pads[i] is not null)
        {
            _pads[i] = null;
            Changed();
        }

        return new Rebinding(RebindOutcome.Bound);
    }

    /// <summary>Every action back to its default keys and pad buttons; a table kept in a file saves them.</summary>
    public void ResetToDefaults()
    {
        SetAll(Defaults(), PadDefaults());
        Changed();
    }

    /// <summary>Start of a frame: the table is quiet in this frame only while a key is being chosen.</summary>
    internal void BeginFrame() => _quiet = _listening;

    int IndexOf(string action) =>
        _index.TryGetValue(action, out int i) ? i : throw new KeyNotFoundException($"there is no action named {Log.Quote(action)}");

    Key[][] Defaults() => [.. _actions.Select(a => a.Defaults)];

    PadButton?[] PadDefaults() => [.. _actions.Select(a => a.Pad)];

    void SetAll(Key[][] keys, PadButton?[] pads)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            Array.Fill(_keys[i], Key.None);
            keys[i].CopyTo(_keys[i], 0);
        }

        pads.CopyTo(_pads, 0);
    }

    void Changed()
    {
        Version++;
        Save();
    }

    /// <summary>The action whose fixed key <paramref name="key"/> is, when it is not also <paramref name="action"/>'s own; such a key is not the action's to have.</summary>
    InputAction? FixedOwner(Key key, InputAction action) =>
        action.Fixed == key ? null : Array.Find(_actions, a => a.Fixed == key);

    /// <summary>The action whose fixed pad button <paramref name="button"/> is, when it is not also <paramref name="action"/>'s own.</summary>
    InputAction? PadFixedOwner(PadButton button, InputAction action) =>
        action.PadFixed == button ? null : Array.Find(_actions, a => a.PadFixed == button);

    /// <summary>Why <paramref name="keys"/> and <paramref name="pads"/> (by action) are not a table the rules allow; null when they are.</summary>
    string? Problem(Key[][] keys, PadButton?[] pads)
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            InputAction action = _actions[i];
            if (keys[i].Length is 0 or > KeysPerAction || keys[i].Contains(Key.None))
            {
                return $"{action.Name} has {keys[i].Length} keys, where it takes 1 to {KeysPerAction}";
            }

            foreach (Key key in keys[i])
            {
                if (key == Key.KeypadEnter)
                {
                    return $"{action.Name} has KeypadEnter, which is kept as Enter";
                }

                if (FixedOwner(key, action) is { } owner)
                {
                    return $"{action.Name} has {key}, the fixed key of {owner.Name}";
                }

                if (keys[i].Count(k => k == key) > 1)
                {
                    return $"{action.Name} has {key} twice";
                }

                for (int j = 0; j < i; j++)
                {
                    if (_actions[j].LiveWith(action) && keys[j].Contains(key))
                    {
                        return $"{_actions[j].Name} and {action.Name} both have {key}";
                    }
                }
            }

            if (pads[i] is not { } button)
            {
                continue;
            }

            if (PadFixedOwner(button, action) is { } padOwner)
            {
                return $"{action.Name} has the pad's {button}, the fixed pad button of {padOwner.Name}";
            }

            for (int j = 0; j < i; j++)
            {
                if (_actions[j].LiveWith(action) && pads[j] == button)
                {
                    return $"{_actions[j].Name} and {action.Name} both have the pad's {button}";
                }
            }
        }

        return null;
    }

    void ReadFile(TimeProvider clock)
    {
        FileKind kind = StoredFile.KindOf(_path!);
        if (kind == FileKind.Missing)
        {
            return;
        }

        string reason;
        try
        {
            Key[][] keys = Defaults();
            PadButton?[] pads = PadDefaults();
            reason = Parse(StoredFile.ReadAllText(_path!, MaxFileBytes), keys, pads) ?? Problem(keys, pads) ?? "";
            if (reason.Length == 0)
            {
                SetAll(keys, pads);
                return;
            }
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (FileTooLargeException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keptOff = true;
            _log!.Warning($"key bindings in {_path} cannot be read ({e.Message}); using the default keys, and the file is left as it is");
            return;
        }

        string aside = StoredFile.AsidePath(_path!, clock);
        try
        {
            File.Move(_path!, aside);
            _log!.Warning($"key bindings in {_path} could not be used ({Log.Quote(reason)}); the file was moved to {aside}, using the default keys");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keptOff = true;
            _log!.Warning($"key bindings in {_path} could not be used ({Log.Quote(reason)}) nor moved aside ({e.Message}); using the default keys, and the file is left as it is");
        }
    }

    /// <summary>Reads the keys and pad buttons the file gives into <paramref name="keys"/> and <paramref name="pads"/> (by action); why it cannot be read, or null.</summary>
    string? Parse(string text, Key[][] keys, PadButton?[] pads)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            return $"not valid JSON (line {e.LineNumber + 1})";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"it holds {root.ValueKind}, not an object";
            }

            bool versioned = false;
            bool listed = false;
            bool padded = false;
            foreach (JsonProperty part in root.EnumerateObject())
            {
                switch (part.Name)
                {
                    case "version" when !versioned:
                        versioned = true;
                        if (!(part.Value.ValueKind == JsonValueKind.Number && part.Value.TryGetInt32(out int v) && v == FormatVersion))
                        {
                            return $"version {part.Value.GetRawText()} is not {FormatVersion}";
                        }

                        break;
                    case "keys" when !listed:
                        listed = true;
                        if (ParseKeys(part.Value, keys) is { } problem)
                        {
                            return problem;
                        }

                        break;
                    case "pads" when !padded:
                        padded = true;
                        if (ParsePads(part.Value, pads) is { } padProblem)
                        {
                            return padProblem;
                        }

                        break;
                    default:
                        return $"\"{part.Name}\" is not a part of a bindings file, or is there twice";
                }
            }

            return !versioned ? "no version" : !listed ? "no keys" : null;
        }
    }

    string? ParseKeys(JsonElement list, Key[][] keys)
    {
        if (list.ValueKind != JsonValueKind.Object)
        {
            return "the keys are not an object of actions";
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty entry in list.EnumerateObject())
        {
            if (!_index.TryGetValue(entry.Name, out int i))
            {
                return $"there is no action named \"{entry.Name}\"";
            }

            if (!seen.Add(entry.Name))
            {
                return $"{entry.Name} is there twice";
            }

            if (entry.Value.ValueKind != JsonValueKind.Array)
            {
                return $"the keys of {entry.Name} are not a list";
            }

            var read = new List<Key>();
            foreach (JsonElement name in entry.Value.EnumerateArray())
            {
                if (name.ValueKind != JsonValueKind.String || !KeysByName.TryGetValue(name.GetString()!, out Key key))
                {
                    return $"{entry.Name} has {name.GetRawText()}, which is not a key";
                }

                read.Add(key);
            }

            keys[i] = [.. read];
        }

        return null;
    }

    string? ParsePads(JsonElement list, PadButton?[] pads)
    {
        if (list.ValueKind != JsonValueKind.Object)
        {
            return "the pad buttons are not an object of actions";
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty entry in list.EnumerateObject())
        {
            if (!_index.TryGetValue(entry.Name, out int i))
            {
                return $"there is no action named \"{entry.Name}\"";
            }

            if (!seen.Add(entry.Name))
            {
                return $"the pad buttons of {entry.Name} are there twice";
            }

            if (entry.Value.ValueKind != JsonValueKind.Array || entry.Value.GetArrayLength() > 1)
            {
                return $"the pad buttons of {entry.Name} are not a list of one or none";
            }

            pads[i] = null;
            foreach (JsonElement name in entry.Value.EnumerateArray())
            {
                if (name.ValueKind != JsonValueKind.String || !PadsByName.TryGetValue(name.GetString()!, out PadButton button))
                {
                    return $"{entry.Name} has {name.GetRawText()}, which is not a pad button";
                }

                pads[i] = button;
            }
        }

        return null;
    }

    void Save()
    {
        if (_path is null || _keptOff)
        {
            return;
        }

        try
        {
            StoredFile.WriteAtomically(_path, Serialize(), _log!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the first of consecutive failures is logged.
            if (!_saveFailing)
            {
                _log!.Warning($"key bindings could not be saved to {_path}: {e.Message}; they hold for this run");
            }

            _saveFailing = true;
            return;
        }

        _saveFailing = false;
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("keys");
            for (int i = 0; i < _actions.Length; i++)
            {
                json.WriteStartArray(_actions[i].Name);
                foreach (Key key in _keys[i])
                {
                    if (key != Key.None)
                    {
                        json.WriteStringValue(key.ToString());
                    }
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteStartObject("pads");
            for (int i = 0; i < _actions.Length; i++)
            {
                json.WriteStartArray(_actions[i].Name);
                if (_pads[i] is { } button)
                {
                    json.WriteStringValue(button.ToString());
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.Write(Encoding.UTF8.GetBytes(Environment.NewLine));
        return buffer.ToArray();
    }
}
