using System.Text.Json;

namespace Elemancer.Game.Util;

/// <summary>Writes and reads a bare JSON array through a one-field wrapper record.</summary>
public static class JsonUtilityArray
{
    const string Prefix = "{\"data\":";

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public sealed class ObjectJson<T>
    {
        public T[]? data;
    }

    /// <summary>The JSON array text of <paramref name="data"/>, for example "[1,2]".</summary>
    public static string ToJson<T>(T[] data)
    {
        string wrapped = JsonSerializer.Serialize(new ObjectJson<T> { data = data }, Options);
        return wrapped[Prefix.Length..^1];
    }

    /// <summary>The elements of the JSON array text <paramref name="str"/>; "null" gives an empty array.</summary>
    /// <exception cref="JsonException">The text is not a JSON array of <typeparamref name="T"/>.</exception>
    public static T[] FromJson<T>(string str) =>
        JsonSerializer.Deserialize<ObjectJson<T>>(Prefix + str + "}", Options)?.data ?? [];
}
