using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Storage;

/// <summary>
/// The device preference store: ints, floats and texts under text keys, kept in one JSON file.
/// A key holds one value of one type; setting it with another type replaces the old value, and a
/// getter of another type sees the key as absent. Changes stay in memory until <see cref="Save"/>
/// (or <see cref="Tick"/>) writes the whole file atomically. Not thread-safe: use it from the game loop.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The usual file name inside the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    /// <summary>Shortest time between two saves made by <see cref="Tick"/>.</summary>
    public const double TickSaveInterval = 1.0;

    internal const int FormatVersion = 1;

    /// <summary>Most bytes a preferences file may hold; a larger one is taken for damaged.</summary>
    const long MaxFileBytes = 16L << 20;

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // Keeps non-ASCII keys readable; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // NaN and the infinities are written as "NaN", "Infinity", "-Infinity".
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    readonly Log _log;
    readonly TimeProvider _clock;
    readonly Dictionary<string, int> _ints = [];
    readonly Dictionary<string, float> _floats = [];
    readonly Dictionary<string, string> _strings = [];
    double _nextTickSave = double.NegativeInfinity;
    bool _saveFailing;

    // Set when the file could not be read for a reason outside it: saving would overwrite the player's progress.
    bool _keptOff;

    /// <summary>
    /// Opens the store kept at <paramref name="filePath"/>, loading it when the file exists. A value that cannot be
    /// read is left out with a warning and the file as it was is copied aside; a file that is not a preference
    /// file at all is moved aside. A file that cannot be opened is left alone, and then nothing is saved over it.
    /// </summary>
    public PreferenceStore(string filePath, Log log)
        : this(filePath, log, TimeProvider.System)
    {
    }

    /// <param name="filePath">The store's file.</param>
    /// <param name="log">Where warnings about a damaged file go.</param>
    /// <param name="clock">Names moved-aside damaged files.</param>
    internal PreferenceStore(string filePath, Log log, TimeProvider clock)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clock;
        Load();
    }

    /// <summary>Absolute path of the file.</summary>
    public string FilePath { get; }

    /// <summary>Whether values changed since the last successful save (a failed save leaves it true).</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Where a save writes before it renames over <see cref="FilePath"/>.</summary>
    internal string TempPath => StoredFile.TempPathOf(FilePath);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => _floats.GetValueOrDefault(key, defaultValue);

    /// <summary>Whether <paramref name="key"/> holds an int, and which.</summary>
    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);

    /// <summary>Whether <paramref name="key"/> holds a float, and which.</summary>
    public bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    /// <exception cref="ArgumentException">The key is not valid Unicode text.</exception>
    public void SetInt(string key, int value)
    {
        if (!_ints.TryGetValue(key, out int old) || old != value)
        {
            Put(_ints, key, value);
        }
    }

    /// <summary>Stores <paramref name="value"/> bit for bit (negative zero and NaN included).</summary>
    /// <exception cref="ArgumentException">The key is not valid Unicode text.</exception>
    public void SetFloat(string key, float value)
    {
        if (!_floats.TryGetValue(key, out float old) || BitConverter.SingleToInt32Bits(old) != BitConverter.SingleToInt32Bits(value))
        {
            Put(_floats, key, value);
        }
    }

    /// <exception cref="ArgumentException">The key or the value is not valid Unicode text.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!_strings.TryGetValue(key, out string? old) || old != value)
        {
            RequireValidText(value, nameof(value));
            Put(_strings, key, value);
        }
    }

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Removes <paramref name="key"/>, of whatever type; the change is kept from the next save on.</summary>
    public void DeleteKey(string key)
    {
        if (Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0)
        {
            return;
        }

        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// Saves when there are unsaved changes and the last save made here is at least
    /// <see cref="TickSaveInterval"/> old. Called every frame with the unscaled time.
    /// </summary>
    public void Tick(double unscaledTimeSeconds)
    {
        if (!HasUnsavedChanges || unscaledTimeSeconds < _nextTickSave)
        {
            return;
        }

        _nextTickSave = unscaledTimeSeconds + TickSaveInterval;
        Save();
    }

    /// <summary>
    /// Writes every value to <see cref="FilePath"/> now, through a temporary file flushed to disk and
    /// renamed over the old file, so a reader sees the old file or the new one, never a part of one.
    /// On failure the error is logged, the values stay in memory and unsaved, and nothing is thrown. Nothing is
    /// written while the file found at the start could not be opened: saving would overwrite the player's progress.
    /// </summary>
    /// <returns>Whether the file was written.</returns>
    public bool Save()
    {
        if (_keptOff)
        {
            return false;
        }

        try
        {
            WriteFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the first of consecutive failures is logged, so a read-only folder does not flood the log.
            if (!_saveFailing)
            {
                _log.Error($"Could not save preferences to {FilePath}: {e.Message} They are kept in memory and saved again later.");
            }

            _saveFailing = true;
            return false;
        }

        if (_saveFailing)
        {
            _log.Info($"Preferences saved to {FilePath} again.");
        }

        _saveFailing = false;
        HasUnsavedChanges = false;
        return true;
    }

    void Put<T>(Dictionary<string, T> section, string key, T value)
    {
        if (!Remove(key))
        {
            RequireValidText(key, nameof(key));
        }

        section[key] = value;
        HasUnsavedChanges = true;
    }

    bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    static void RequireValidText(string text, string paramName)
    {
        // Unpaired surrogates would be silently replaced by the JSON writer.
        if (!PreferenceReader.IsValidText(text))
        {
            throw new ArgumentException("Text with an unpaired surrogate cannot be stored.", paramName);
        }
    }

    void WriteFile()
    {
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(new PreferenceFile(FormatVersion, _ints, _floats, _strings), JsonOptions);
        StoredFile.WriteAtomically(FilePath, json, _log);
    }

    void Load()
    {
        FileKind kind = StoredFile.KindOf(FilePath);
        if (kind == FileKind.Missing)
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = StoredFile.ReadAll(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            // Deleted since the check: the same as no file.
            return;
        }
        catch (FileTooLargeException e)
        {
            MoveAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The fault is not in the file: it is left as it is, and nothing is saved over it.
            _keptOff = true;
            _log.Error($"Preferences in {FilePath} cannot be read ({e.Message}). The file is left as it is; progress made in this run will not be kept.");
            return;
        }

        PreferenceReader.Result read = PreferenceReader.Read(bytes);
        if (read.Unreadable is { } reason)
        {
            MoveAside(reason);
            return;
        }

        foreach ((string key, object value) in read.Values)
        {
            switch (value)
            {
                case int i:
                    _ints[key] = i;
                    break;
                case float f:
                    _floats[key] = f;
                    break;
                case string text:
                    _strings[key] = text;
                    break;
            }
        }

        foreach (string problem in read.Problems)
        {
            _log.Warning($"Preferences in {FilePath}: {problem}");
        }

        if (read.Problems.Count > 0)
        {
            CopyAside();
        }

        _log.Info($"Preferences loaded from {FilePath} ({_ints.Count + _floats.Count + _strings.Count} keys).");
    }

    void MoveAside(string reason)
    {
        string aside = StoredFile.AsidePath(FilePath, _clock);
        try
        {
            File.Move(FilePath, aside);
            _log.Warning($"Preferences in {FilePath} could not be read ({reason}). The file was moved to {aside}; starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keptOff = true;
            _log.Error($"Preferences in {FilePath} could not be read ({reason}) nor moved to {aside} ({e.Message}); starting with empty preferences, which will not be saved over the file.");
        }
    }

    /// <summary>Keeps the file as it was before values were dropped from it; the store goes on with the rest.</summary>
    void CopyAside()
    {
        string aside = StoredFile.AsidePath(FilePath, _clock);
        try
        {
            File.Copy(FilePath, aside);
            _log.Warning($"The preferences file as it was is kept in {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keptOff = true;
            _log.Error($"The preferences file could not be copied to {aside} ({e.Message}); it is left as it is, and progress made in this run will not be kept.");
        }
    }

    /// <summary>The file's layout: one object per value type.</summary>
    sealed record PreferenceFile(
        int Version,
        Dictionary<string, int>? Ints,
        Dictionary<string, float>? Floats,
        Dictionary<string, string>? Strings);
}
