/*
 * Turns the JSON text of one pixel picture into a Texture, checking its values on the way.
 * FromJson reads the palette before the rows, because each row character is looked up in it, and
 * collects the colours in one flat list. Bool and Filter then read the optional settings; they
 * receive FromJson's error builder as a delegate, so their errors name the same file.
 */
using System.Text.Json;
using Elemancer.Engine.Content;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// Reads textures from the content: pixel pictures written as text, one string per row and one character per
/// pixel, each character standing for a colour of the palette.
/// <code>
/// { "filter": "Point", "readable": false,
///   "palette": { ".": "#00000000", "h": "#3b2a7a" },
///   "rows": [ "..h..", ".hhh.", "hhhhh" ] }
/// </code>
/// "filter" (Point by default) and "readable" (false by default) are optional.
/// </summary>
public static class TextureLoader
{
    /// <summary>
    /// Strict parsing would reject comments and trailing commas; these options let picture files
    /// contain both.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The texture of <paramref name="path"/> from its file's <paramref name="json"/>.</summary>
    /// <exception cref="ContentException">The text is not such a picture; the error names the faulty value.</exception>
    public static Texture FromJson(string path, string json)
    {
        // The path arrives without its extension; the full file name is used only in errors.
        string file = path + ".json";
        // Returns the exception instead of throwing it, so callers can write "throw Bad(...)"
        // inside conditional expressions.
        ContentException Bad(string jsonPath, string problem) => new(new ContentError(file, jsonPath, problem));

        using JsonDocument document = JsonDocument.Parse(json, Options);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Bad("$", "a texture is an object with \"palette\" and \"rows\"");
        }

        var palette = new Dictionary<char, Color>();
        if (!root.TryGetProperty("palette", out JsonElement paletteElement) || paletteElement.ValueKind != JsonValueKind.Object)
        {
            throw Bad("$.palette", "missing: an object from one-character keys to colours");
        }

        foreach (JsonProperty entry in paletteElement.EnumerateObject())
        {
            // Length counts UTF-16 units, so an empty key and a character stored as a surrogate
            // pair are both refused.
            if (entry.Name.Length != 1)
            {
                throw Bad($"$.palette['{entry.Name}']", "a palette key is one character");
            }

            if (entry.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(entry.Value.GetString()!, out Color color))
            {
                throw Bad($"$.palette['{entry.Name}']", "expected a colour such as \"#rrggbb\" or \"#rrggbbaa\"");
            }

            // A repeated key replaces the earlier colour.
            palette[entry.Name[0]] = color;
        }

        if (!root.TryGetProperty("rows", out JsonElement rows) || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0)
        {
            throw Bad("$.rows", "missing: a non-empty array of strings, one per row of pixels");
        }

        int height = rows.GetArrayLength();
        // -1 means no row has been read; the first row sets the width that later rows must match.
        int width = -1;
        var pixels = new List<Color>();
        int y = 0;
        foreach (JsonElement row in rows.EnumerateArray())
        {
            string jsonPath = $"$.rows[{y}]";
            string text = row.ValueKind == JsonValueKind.String ? row.GetString()! : throw Bad(jsonPath, "a row is a string");
            if (width < 0)
            {
                width = text.Length;
                if (width == 0)
                {
                    throw Bad(jsonPath, "a row holds at least one pixel");
                }
            }
            else if (text.Length != width)
            {
                throw Bad(jsonPath, $"this row is {text.Length} pixels wide, the first one {width}");
            }

            for (int x = 0; x < text.Length; x++)
            {
                // Colours are added row by row, so pixel (x, y) lands at y * width + x, the layout
                // Texture uses: in a picture 5 wide, (1, 1) is entry 6.
                pixels.Add(palette.TryGetValue(text[x], out Color c) ? c : throw Bad(jsonPath, $"'{text[x]}' (pixel {x}) is not in the palette"));
            }

            y++;
        }

        // Name is the part after the last slash: "a/gem" gives "gem", and without a slash
        // LastIndexOf's -1 becomes 0, keeping the whole path.
        var texture = new Texture(width, height, Bool(root, "readable", false, Bad))
        {
            Name = path[(path.LastIndexOf('/') + 1)..],
            FilterMode = Filter(root, Bad),
        };
        // The equal row widths guarantee width * height colours, the exact count SetPixels
        // demands. It works on unreadable textures too.
        texture.SetPixels(pixels.ToArray());
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The fallback covers only a missing property; null or the string "true" is an error.
    /// </summary>
    static bool Bool(JsonElement root, string name, bool fallback, Func<string, string, ContentException> bad)
    {
        if (!root.TryGetProperty(name, out JsonElement value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw bad("$." + name, "expected true or false"),
        };
    }

    static FilterMode Filter(JsonElement root, Func<string, string, ContentException> bad)
    {
        if (!root.TryGetProperty("filter", out JsonElement value))
        {
            return FilterMode.Point;
        }

        // TryParse also accepts numeric text, so IsDefined is needed to refuse values such as "7".
        // Case matters: "point" fails.
        return value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: false, out FilterMode mode) && Enum.IsDefined(mode)
            ? mode
            : throw bad("$.filter", "expected \"Point\" or \"Bilinear\"");
    }
}
