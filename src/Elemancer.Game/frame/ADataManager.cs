using System.Globalization;
using System.Numerics;
using System.Text.Json;

using Elemancer.Engine.Storage;

namespace Elemancer.Game;

/// <summary>
/// A keyed store over the device preference store. Every key is stored as prefix + key + version, so
/// stores that differ in prefix or version never see each other's values. Bools are stored as ints
/// (1 true, 0 false), objects and arrays as JSON text. Nothing is cached: every call reads or writes the store.
/// </summary>
public abstract class ADataManager : MVBehaviour
{
    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    readonly string _prefix;
    readonly int _version;

    protected ADataManager(string p = "", int v = 1)
    {
        _prefix = p;
        _version = v;
    }

    PreferenceStore Store => World.Preferences ?? throw new InvalidOperationException("the world has no preference store");

    /// <summary>The stored key for <paramref name="key"/>.</summary>
    public string GetKey(string key) => _prefix + key + _version.ToString(CultureInfo.InvariantCulture);

    public bool HasKey(string key) => Store.HasKey(GetKey(key));

    public void DeleteKey(string key) => Store.DeleteKey(GetKey(key));

    /// <summary>Erases the whole device store, every key of every prefix, but only when <paramref name="forceDeletion"/> is set.</summary>
    public void DeleteAll(bool forceDeletion = false)
    {
        if (forceDeletion)
        {
            Store.DeleteAll();
        }
    }

    /// <summary>Writes the device store to disk now.</summary>
    public void ForceSave() => Store.Save();

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(GetKey(key), defaultValue);

    public void SetInt(string key, int value) => Store.SetInt(GetKey(key), value);

    /// <summary>One more than <paramref name="count"/>, stopping at the highest int instead of wrapping round to a negative one.</summary>
    protected static int PlusOne(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>True only when the stored int is exactly 1; the default when the key is absent.</summary>
    public bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(GetKey(key), defaultValue);

    public void SetFloat(string key, float value) => Store.SetFloat(GetKey(key), value);

    /// <summary>
    /// A setting kept as an int from <paramref name="min"/> to <paramref name="max"/>: the stored int, or
    /// <paramref name="defaultValue"/> when there is none. A stored value of another type or out of that range (a
    /// damaged file, or one edited by hand) is named in a warning and replaced by the default.
    /// </summary>
    public int GetIntSetting(string key, int defaultValue, int min, int max) => GetSetting(key, defaultValue, min, max, Store.TryGetInt, SetInt);

    /// <summary>A setting kept as a float from <paramref name="min"/> to <paramref name="max"/>, read as <see cref="GetIntSetting"/> reads an int.</summary>
    public float GetFloatSetting(string key, float defaultValue, float min, float max) => GetSetting(key, defaultValue, min, max, Store.TryGetFloat, SetFloat);

    public string GetString(string key, string value = "") => Store.GetString(GetKey(key), value);

    public void SetString(string key, string value) => Store.SetString(GetKey(key), value);

    /// <summary>
    /// The stored JSON text (or <paramref name="value"/> when absent) read as a <typeparamref name="T"/>. A stored
    /// text that is not valid JSON for the type is logged and the default text is read instead.
    /// </summary>
    public T? GetObject<T>(string key, string value = "{}") => Parse<T>(key, value);

    public void SetObject<T>(string key, T value) => SetString(key, JsonSerializer.Serialize(value, JsonOptions));

    public T[] GetArray<T>(string key, string value = "[]") => Parse<T[]>(key, value) ?? [];

    public void SetArray<T>(string key, T[] value) => SetObject(key, value);

    delegate bool TryRead<T>(string storedKey, out T value);

    T GetSetting<T>(string key, T defaultValue, T min, T max, TryRead<T> read, Action<string, T> write)
        where T : INumber<T>
    {
        if (!HasKey(key))
        {
            return defaultValue;
        }

        if (read(GetKey(key), out T value) && value >= min && value <= max)
        {
            return value;
        }

        Damaged(key, string.Create(CultureInfo.InvariantCulture, $"not a number from {min} to {max}"));
        write(key, defaultValue);
        return defaultValue;
    }

    void Damaged(string key, string expected) =>
        World.Log.Warning($"Stored value {GetKey(key)} could not be read ({expected}); using its default.");

    T? Parse<T>(string key, string defaultText)
    {
        string text = GetString(key, defaultText);
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException e) when (text != defaultText)
        {
            Damaged(key, e.Message);
            return JsonSerializer.Deserialize<T>(defaultText, JsonOptions);
        }
    }
}
