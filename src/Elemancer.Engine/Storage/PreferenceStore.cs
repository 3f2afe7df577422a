using System.Globalization;
using System.Text;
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

    const int FormatVersion = 1;

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // Keeps non-ASCII keys readable; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // NaN and the infinities are written as "NaN", "Infinity", "-Infinity".
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    // Throws on unpaired surrogates, which the JSON writer would silently replace.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly Log _log;
    readonly TimeProvider _clock;
    readonly Dictionary<string, int> _ints = [];
    readonly Dictionary<string, float> _floats = [];
    readonly Dictionary<string, string> _strings = [];
    double _nextTickSave = double.NegativeInfinity;
    bool _saveFailing;

    /// <summary>Opens the store kept at <paramref name="filePath"/>, loading it when the file exists.</summary>
    public PreferenceStore(string filePath, Log log)
        : this(filePath, log, TimeProvider.System)
    {
    }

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
    internal string TempPath => FilePath + ".tmp";

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => _floats.GetValueOrDefault(key, defaultValue);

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
    /// On failure the error is logged, the values stay in memory and unsaved, and nothing is thrown.
    /// </summary>
    /// <returns>Whether the file was written.</returns>
    public bool Save()
    {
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
        try
        {
            StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("Text with an unpaired surrogate cannot be stored.", paramName);
        }
    }

    void WriteFile()
    {
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(new PreferenceFile(FormatVersion, _ints, _floats, _strings), JsonOptions);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
        }
        finally
        {
            // Left behind only when the write or the rename failed.
            if (File.Exists(TempPath))
            {
                File.Delete(TempPath);
            }
        }
    }

    void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            Read(File.ReadAllBytes(FilePath));
            _log.Info($"Preferences loaded from {FilePath} ({_ints.Count + _floats.Count + _strings.Count} keys).");
        }
        catch (FileNotFoundException)
        {
            // Deleted since the check: the same as no file.
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            MoveAside(e.Message);
        }
    }

    /// <exception cref="JsonException">Not JSON or values of the wrong type.</exception>
    /// <exception cref="InvalidDataException">JSON that is not a preference file.</exception>
    void Read(byte[] json)
    {
        var file = JsonSerializer.Deserialize<PreferenceFile>(json, JsonOptions)
            ?? throw new InvalidDataException("The file holds null.");
        if (file.Version != FormatVersion)
        {
            throw new InvalidDataException($"Unsupported version {file.Version}.");
        }

        Fill(_ints, file.Ints);
        Fill(_floats, file.Floats);
        Fill(_strings, file.Strings);
    }

    void Fill<T>(Dictionary<string, T> section, Dictionary<string, T>? values)
    {
        foreach (var (key, value) in values ?? [])
        {
            if (value is null || HasKey(key))
            {
                throw new InvalidDataException($"Key \"{key}\" holds null or more than one value.");
            }

            section[key] = value;
        }
    }

    void MoveAside(string reason)
    {
        string stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{FilePath}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, aside);
            _log.Warning($"Preferences in {FilePath} could not be read ({reason}). The file was moved to {aside}; starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences in {FilePath} could not be read ({reason}) nor moved to {aside} ({e.Message}); starting with empty preferences.");
        }
    }

    /// <summary>The file's layout: one object per value type.</summary>
    sealed record PreferenceFile(
        int Version,
        Dictionary<string, int>? Ints,
        Dictionary<string, float>? Floats,
        Dictionary<string, string>? Strings);
}
