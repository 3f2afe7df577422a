using System.Globalization;
using System.Text;
using System.Text.Json;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Storage;

/// <summary>
/// Reads a preferences file leniently: every value that can be read is kept, and each one that cannot is named
/// in a problem line instead of costing the rest. Text in UTF-8 (with or without a byte-order mark), UTF-16 with
/// or without its mark, or a single-byte encoding is accepted, and so are comments and trailing commas.
/// </summary>
internal static class PreferenceReader
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <param name="Values">Keys with an int, a float or a string, each key once, in file order.</param>
    /// <param name="Problems">One line for each value left out, and for a missing or unknown version.</param>
    /// <param name="Unreadable">Why nothing could be read: the file is not a JSON object. Null when it is.</param>
    internal sealed record Result(IReadOnlyList<(string Key, object Value)> Values, IReadOnlyList<string> Problems, string? Unreadable);

    public static Result Read(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(Decode(bytes), ContentJsonReader.Options);
        }
        catch (JsonException e)
        {
            return Fail(ContentJsonReader.NotJson(e));
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Fail($"it holds {Quote(root)}, not an object of values");
            }

            var values = new List<(string, object)>();
            var problems = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            bool versioned = false;
            foreach (JsonProperty section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        versioned = true;
                        if (!(section.Value.ValueKind == JsonValueKind.Number && section.Value.TryGetInt32(out int v) && v == PreferenceStore.FormatVersion))
                        {
                            problems.Add($"version {Quote(section.Value)} is not {PreferenceStore.FormatVersion}; every value that can be read is kept");
                        }

                        break;
                    case "ints":
                        ReadSection(section, "an int", ReadInt, values, problems, seen);
                        break;
                    case "floats":
                        ReadSection(section, "a float", ReadFloat, values, problems, seen);
                        break;
                    case "strings":
                        ReadSection(section, "a text", ReadString, values, problems, seen);
                        break;
                    default:
                        // Not ours to drop unseen: the copy kept aside still has it.
                        problems.Add($"\"{Log.Quote(section.Name)}\" is not a section of a preferences file; it is left out");
                        break;
                }
            }

            if (!versioned)
            {
                problems.Add($"no version; read as version {PreferenceStore.FormatVersion}");
            }

            return new Result(values, problems, null);
        }
    }

    static Result Fail(string reason) => new([], [], reason);

    static void ReadSection(
        JsonProperty section, string what, Func<JsonElement, object?> read, List<(string, object)> values, List<string> problems, HashSet<string> seen)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{section.Name}\" holds {Quote(section.Value)}, not an object of values; it is left out");
            return;
        }

        foreach (JsonProperty p in section.Value.EnumerateObject())
        {
            string key = TextOf(p) ?? "\uD800";
            if (!IsValidText(key))
            {
                problems.Add($"a key in \"{section.Name}\" is not valid text; its value is left out");
            }
            else if (seen.Contains(key))
            {
                problems.Add($"\"{Log.Quote(key)}\" appears again in \"{section.Name}\" with {Quote(p.Value)}; the first value is kept");
            }
            else if (read(p.Value) is { } value)
            {
                seen.Add(key);
                values.Add((key, value));
            }
            else
            {
                problems.Add($"\"{Log.Quote(key)}\" holds {Quote(p.Value)}, which is not {what}; it is left out");
            }
        }
    }

    static object? ReadInt(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt32(out int i))
            {
                return i;
            }

            // 3.0 or 3e2 still names a whole number.
            return e.TryGetDouble(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null;
        }

        return e.ValueKind == JsonValueKind.String && int.TryParse(TextOf(e)?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)
            ? parsed
            : null;
    }

    static object? ReadFloat(JsonElement e)
    {
        double d;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetDouble(out d))
            {
                return null;
            }
        }
        else if (e.ValueKind != JsonValueKind.String
            || !double.TryParse(TextOf(e)?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out d))
        {
            return null;
        }

        // A finite number beyond a float's range cannot be kept as it was written.
        float f = (float)d;
        return float.IsInfinity(f) && double.IsFinite(d) ? null : f;
    }

    static object? ReadString(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String when TextOf(e) is { } text && IsValidText(text) => text,
        JsonValueKind.Number => e.GetRawText(),
        _ => null,
    };

    /// <summary>A string value, or null when its escapes leave half a surrogate pair.</summary>
    static string? TextOf(JsonElement e)
    {
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A key, or null when its escapes leave half a surrogate pair.</summary>
    static string? TextOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="text"/> is valid Unicode (no unpaired surrogate).</summary>
    internal static bool IsValidText(string text)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>The file's text: UTF-8 or UTF-16 after a byte-order mark, UTF-16 told by its zero bytes, else UTF-8, else one byte a character.</summary>
    static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            return Encoding.UTF8.GetString(b[3..]);
        }

        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            return Encoding.Unicode.GetString(b[2..]);
        }

        if (b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return Encoding.BigEndianUnicode.GetString(b[2..]);
        }

        // Without a mark, JSON's first character is plain ASCII: a zero byte beside it tells UTF-16 and its order.
        if (b.Length >= 2 && b.Length % 2 == 0 && (b[0] == 0) != (b[1] == 0))
        {
            return (b[0] == 0 ? Encoding.BigEndianUnicode : Encoding.Unicode).GetString(b);
        }

        try
        {
            return StrictUtf8.GetString(b);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.Latin1.GetString(b);
        }
    }

    static string Quote(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => Log.Quote(e.GetRawText()),
    };

}
