using System.Text.Json;

namespace Elemancer.Engine.Content;

/// <summary>Checks the whole content folder, so that bad content is found before a player meets it.</summary>
public static class ContentValidator
{
    /// <summary>
    /// Loads every file under the library's root, each as its kind: the files under a registered loader's folder
    /// (sounds under "Sounds/") as that kind, other JSON files that hold an object hierarchy ("components",
    /// "children" or "template") as templates, the rest as text (JSON files must still be well formed).
    /// Last, the sounds' loudness is weighed against the set's (<see cref="Audio.SoundLevels"/>).
    /// Returns every problem found, in file order; none when the content is sound.
    /// </summary>
    public static IReadOnlyList<ContentError> ValidateAll(ContentLibrary library)
    {
        var errors = new List<ContentError>(library.Index.Refused);
        var seen = new HashSet<ContentError>(errors);
        foreach (string path in library.Index.Paths)
        {
            foreach (string file in library.Index.FilesOf(path))
            {
                try
                {
                    library.Load(KindOf(library, path, file), path);
                }
                catch (ContentException e)
                {
                    errors.AddRange(e.Errors.Where(seen.Add));
                }
            }
        }

        errors.AddRange(Audio.SoundLevels.Problems(Audio.SoundLevels.Measure(library)).Where(seen.Add));
        return errors;
    }

    internal static Type KindOf(ContentLibrary library, string path, string file)
    {
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            return typeof(TextAsset);
        }

        if (library.RegisteredKindOf(path) is { } kind)
        {
            return kind;
        }

        string text;
        try
        {
            text = library.ReadText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new ContentError(file, "$", e.Message));
        }

        var reader = new ContentJsonReader(file);
        using JsonDocument document = reader.Result(reader.Document(text));
        JsonElement root = document.RootElement;
        bool isTemplate = root.ValueKind == JsonValueKind.Object
            && (root.TryGetProperty("components", out _) || root.TryGetProperty("children", out _) || root.TryGetProperty("template", out _));
        return isTemplate ? typeof(Template) : typeof(TextAsset);
    }
}
