using System.Text.Json;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Node = Elemancer.Engine.Content.ContentJsonReader.Node;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// Reads textures from the content: pixel pictures written as text, one string per row and one character per
/// pixel, each character standing for a colour of the palette.
/// <code>
/// { "filter": "Point", "readable": false,
///   "palette": { ".": "#00000000", "h": "#3b2a7a" },
///   "rows": [ "..h..", ".hhh.", "hhhhh" ] }
/// </code>
/// "filter" (Point by default) and "readable" (false by default) are optional. Every problem of a picture is listed.
/// </summary>
public static class TextureLoader
{
    /// <summary>The texture of <paramref name="path"/> from its file's <paramref name="json"/>.</summary>
    /// <exception cref="ContentException">The text is not such a picture; every problem is listed, naming the faulty value.</exception>
    public static Texture FromJson(string path, string json)
    {
        var reader = new ContentJsonReader(path + ".json");
        Texture? texture = null;
        if (reader.Document(json) is { } document)
        {
            using (document)
            {
                texture = Read(reader, reader.Root(document), path);
            }
        }

        return reader.Result(texture);
    }

    static Texture? Read(ContentJsonReader reader, Node root, string path)
    {
        if (!root.HasOnly("palette", "rows", "filter", "readable"))
        {
            return null;
        }

        var palette = new Dictionary<char, Color>();
        if (root.Require("palette") is { } paletteNode && reader.Expect(paletteNode.Element, JsonValueKind.Object, paletteNode.Path))
        {
            foreach (JsonProperty entry in reader.Properties(paletteNode.Element, paletteNode.Path, null))
            {
                string at = ContentJsonReader.Join(paletteNode.Path, entry.Name);
                if (entry.Name.Length != 1)
                {
                    reader.Error(at, "a palette key is one character");
                }
                else if (entry.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(entry.Value.GetString()!, out Color color))
                {
                    palette[entry.Name[0]] = color;
                }
                else
                {
                    reader.Mismatch<Color?>(entry.Value, "a colour (\"#rrggbb\" or \"#rrggbbaa\")", at);
                }
            }
        }

        // A pixel is looked up only in a palette read whole, so a faulty colour is not met again in every row.
        bool paletteRead = reader.Errors.Count == 0;
        Node[] rows = root.Require("rows")?.Items() ?? [];
        if (rows.Length == 0 && root.Get("rows") is { Kind: JsonValueKind.Array } empty)
        {
            empty.Error("needs at least one row of pixels");
        }

        int width = -1;
        var pixels = new List<Color>();
        foreach (Node row in rows)
        {
            if (row.String() is not { } text)
            {
                continue;
            }

            if (text.Length == 0)
            {
                row.Error("a row holds at least one pixel");
                continue;
            }

            if (width < 0)
            {
                width = text.Length;
            }

            if (text.Length != width)
            {
                row.Error($"this row is {text.Length} pixels wide, the first one {width}");
            }
            else if (paletteRead)
            {
                for (int x = 0; x < text.Length; x++)
                {
                    if (palette.TryGetValue(text[x], out Color c))
                    {
                        pixels.Add(c);
                    }
                    else
                    {
                        row.Error($"'{Log.Quote(text[x].ToString())}' (pixel {x}) is not in the palette");
                        break;
                    }
                }
            }
        }

        bool readable = root.Get("readable")?.Bool() ?? false;
        FilterMode filter = root.Get("filter")?.OneOf(("Point", FilterMode.Point), ("Bilinear", FilterMode.Bilinear)) ?? FilterMode.Point;
        if (reader.Errors.Count > 0)
        {
            return null;
        }

        var texture = new Texture(width, rows.Length, readable)
        {
            Name = path[(path.LastIndexOf('/') + 1)..],
            FilterMode = filter,
        };
        texture.SetPixels(pixels.ToArray());
        texture.Apply();
        return texture;
    }
}
