using System.Globalization;
using System.Text.Json;
using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Content;

/// <summary>
/// Reads the JSON of one content file (comments and trailing commas allowed) and collects every problem as a
/// <see cref="ContentError"/>: the file, the JSON path of the faulty value ("layers[2].pitch.start", "$" for the
/// whole file) and what is wrong, with the file's keys and values quoted through <see cref="Log.Quote"/>. Each reader
/// records its problem and returns null, so the caller reads on with a fallback and finds the next one; once the
/// file is read, <see cref="Result{T}"/> gives the value or throws the whole list. The template reader, the sound
/// recipe reader and the other readers of content files share it, so their problems read alike.
/// </summary>
internal class ContentJsonReader(string file)
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    readonly List<ContentError> _errors = [];

    /// <summary>The file the problems name, relative to the content root and with its extension.</summary>
    public string File { get; } = file;

    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>What is wrong with text that is not JSON at all.</summary>
    public static string NotJson(JsonException e) => $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";

    /// <summary>The path of <paramref name="key"/> in the object at <paramref name="path"/>.</summary>
    public static string Join(string path, string key) => path.Length == 0 ? Log.Quote(key) : $"{path}.{Log.Quote(key)}";

    /// <summary>The parsed text, or null (with the problem recorded) when it is not JSON.</summary>
    public JsonDocument? Document(string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            Error("", NotJson(e));
            return null;
        }
    }

    /// <summary>The root of <paramref name="document"/>, for readers that look values up by key.</summary>
    public Node Root(JsonDocument document) => new(this, document.RootElement, "");

    /// <summary>The value read when no problem was found; otherwise a <see cref="ContentException"/> that lists them all.</summary>
    public T Result<T>(T? value)
        where T : class => _errors.Count == 0 && value is not null ? value : throw new ContentException(_errors);

    public void Error(string path, string problem) => Add(new ContentError(File, path.Length == 0 ? "$" : path, problem));

    protected void Add(ContentError error) => _errors.Add(error);

    /// <summary>The properties of an object, reporting repeated keys and (with <paramref name="allowed"/>) unknown ones.</summary>
    public List<JsonProperty> Properties(JsonElement e, string path, string[]? allowed)
    {
        var result = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                Error(Join(path, p.Name), "appears twice");
            }
            else if (allowed is not null && Array.IndexOf(allowed, p.Name) < 0)
            {
                Error(Join(path, p.Name), $"unknown key (expected one of {string.Join(", ", allowed)})");
            }
            else
            {
                result.Add(p);
            }
        }

        return result;
    }

    /// <summary>Whether the value is an object or an array, as <paramref name="kind"/> says.</summary>
    public bool Expect(JsonElement e, JsonValueKind kind, string path) =>
        e.ValueKind == kind || Mismatch<bool>(e, kind == JsonValueKind.Object ? "an object" : "an array", path);

    public double? Number(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) ? d : Mismatch<double?>(e, "a number", path);

    public float? Float(JsonElement e, string path)
    {
        double? d = Number(e, path);
        if (d is { } v && Math.Abs(v) > float.MaxValue)
        {
            Error(path, $"{v} is out of range");
            return null;
        }

        return (float?)d;
    }

    /// <summary>A number within <paramref name="bounds"/> (checked before it is rounded to a float).</summary>
    public float? Float(JsonElement e, string path, Bounds bounds) => Number(e, path) is { } v && InBounds(v, bounds, path) ? (float)v : null;

    public long? Whole(JsonElement e, string path, long min, long max)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v))
        {
            return InBounds(v, new Bounds(min, max), path) ? v : null;
        }

        return Mismatch<long?>(e, "a whole number", path);
    }

    public bool? Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => Mismatch<bool?>(e, "true or false", path),
    };

    public string? String(JsonElement e, string path) => e.ValueKind == JsonValueKind.String ? e.GetString() : Mismatch<string?>(e, "a string", path);

    /// <summary>The index in <paramref name="names"/> of the string at <paramref name="path"/>.</summary>
    public int? Choice(JsonElement e, string path, IReadOnlyList<string> names)
    {
        if (String(e, path) is not { } name)
        {
            return null;
        }

        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        Error(path, $"'{Log.Quote(name)}' is not one of {string.Join(", ", names)}");
        return null;
    }

    /// <summary>Whether <paramref name="number"/> (a float, double, int or long) lies within <paramref name="bounds"/>; an error names them when not.</summary>
    public bool InBounds(object number, Bounds bounds, string path)
    {
        if (bounds.Hold(Convert.ToDouble(number, CultureInfo.InvariantCulture)))
        {
            return true;
        }

        Error(path, $"{Convert.ToString(number, CultureInfo.InvariantCulture)} is out of range ({bounds})");
        return false;
    }

    public T Mismatch<T>(JsonElement e, string expected, string path)
    {
        Error(path, $"expected {expected}, got {Describe(e)}");
        return default!;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Log.Quote(e.GetString())}\"",
        JsonValueKind.Number => $"the number {Log.Quote(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// A value of the file with its path, for readers that look values up by key (<c>root.Get("gain")?.Float(...)</c>);
    /// its readers record their problems in the file's reader.
    /// </summary>
    public readonly struct Node(ContentJsonReader reader, JsonElement element, string path)
    {
        public JsonElement Element { get; } = element;

        public string Path { get; } = path;

        public JsonValueKind Kind => Element.ValueKind;

        public void Error(string problem) => reader.Error(Path, problem);

        /// <summary>The place of <paramref name="key"/> in this object, present or not (to name a missing value).</summary>
        public Node Child(string key) => new(reader, default, Join(Path, key));

        /// <summary>The value of <paramref name="key"/>; null when this is not an object or the key is missing or null.</summary>
        public Node? Get(string key) =>
            Kind == JsonValueKind.Object && Element.TryGetProperty(key, out JsonElement value) && value.ValueKind != JsonValueKind.Null
                ? new Node(reader, value, Join(Path, key))
                : null;

        /// <summary>As <see cref="Get"/>, with a missing value reported as required.</summary>
        public Node? Require(string key)
        {
            Node? value = Get(key);
            if (value is null && Kind == JsonValueKind.Object)
            {
                Child(key).Error("required");
            }

            return value;
        }

        /// <summary>Whether this is an object, reporting its repeated keys and those not in <paramref name="keys"/>.</summary>
        public bool HasOnly(params string[] keys)
        {
            if (!reader.Expect(Element, JsonValueKind.Object, Path))
            {
                return false;
            }

            reader.Properties(Element, Path, keys);
            return true;
        }

        /// <summary>The items of an array; null (reported) when this is not one.</summary>
        public Node[]? Items()
        {
            if (!reader.Expect(Element, JsonValueKind.Array, Path))
            {
                return null;
            }

            var items = new Node[Element.GetArrayLength()];
            int i = 0;
            foreach (JsonElement item in Element.EnumerateArray())
            {
                items[i] = new Node(reader, item, $"{Path}[{i}]");
                i++;
            }

            return items;
        }

        /// <summary>The items of an array of at most <paramref name="most"/> <paramref name="what"/>; null (reported) when this is not one.</summary>
        public Node[]? Items(int most, string what)
        {
            if (Kind == JsonValueKind.Array && Element.GetArrayLength() > most)
            {
                Error($"has {Element.GetArrayLength()} {what}, more than {most}");
                return null;
            }

            return Items();
        }

        public float? Float(Bounds bounds) => reader.Float(Element, Path, bounds);

        public int? Int(int min, int max) => (int?)reader.Whole(Element, Path, min, max);

        public bool? Bool() => reader.Bool(Element, Path);

        public string? String() => reader.String(Element, Path);

        /// <summary>The value paired with this string's name.</summary>
        public T? OneOf<T>(params ReadOnlySpan<(string Name, T Value)> choices)
            where T : struct
        {
            var names = new string[choices.Length];
            for (int i = 0; i < choices.Length; i++)
            {
                names[i] = choices[i].Name;
            }

            return reader.Choice(Element, Path, names) is { } chosen ? choices[chosen].Value : null;
        }
    }
}

/// <summary>The range a number must lie in, from <see cref="Min"/> to <see cref="Max"/>; either end is left out when it says so.</summary>
internal readonly record struct Bounds(double Min, double Max, bool AboveMin = false, bool BelowMax = false)
{
    /// <summary>Any number above zero.</summary>
    public static readonly Bounds Positive = new(0, double.PositiveInfinity, AboveMin: true);

    public bool Hold(double v) => (AboveMin ? v > Min : v >= Min) && (BelowMax ? v < Max : v <= Max);

    /// <summary>"0 to 20" when both ends are in; otherwise "above 0, up to 4", "above 0, below 1", "above 0".</summary>
    public override string ToString()
    {
        if (!AboveMin && !BelowMax)
        {
            return $"{Min} to {Max}";
        }

        string low = AboveMin ? $"above {Min}" : $"from {Min}";
        return double.IsPositiveInfinity(Max) ? low : $"{low}, {(BelowMax ? "below" : "up to")} {Max}";
    }
}
