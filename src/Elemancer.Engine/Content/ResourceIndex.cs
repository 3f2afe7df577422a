namespace Elemancer.Engine.Content;

/// <summary>The files under the content root, by resource path (the relative path without extension, '/'-separated).</summary>
internal sealed class ResourceIndex
{
    static readonly string[] NoFiles = [];

    readonly Dictionary<string, string[]> _files = new(StringComparer.Ordinal);

    public ResourceIndex(string? root)
    {
        if (root is null || !Directory.Exists(root))
        {
            Paths = [];
            return;
        }

        var byPath = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string file = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
            if (file.Split('/').Any(static part => part.StartsWith('.')))
            {
                continue;
            }

            string path = file[..^Path.GetExtension(file).Length];
            if (!byPath.TryGetValue(path, out List<string>? files))
            {
                byPath[path] = files = [];
            }

            files.Add(file);
        }

        foreach ((string path, List<string> files) in byPath)
        {
            files.Sort(StringComparer.Ordinal);
            _files[path] = [.. files];
        }

        Paths = [.. _files.Keys.Order(StringComparer.Ordinal)];
    }

    /// <summary>Every resource path, sorted.</summary>
    public IReadOnlyList<string> Paths { get; }

    /// <summary>The files (relative, with extension) of a resource path: usually one, none when it does not exist.</summary>
    public IReadOnlyList<string> FilesOf(string path) => _files.GetValueOrDefault(path, NoFiles);
}
