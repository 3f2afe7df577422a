namespace Elemancer.Engine.Content;

/// <summary>
/// The files under the content root, by resource path (the relative path without extension, '/'-separated).
/// A symbolic link is followed only when it stays inside the root; one that leads out is refused, and each
/// folder is read once, so a link back up the tree ends nothing.
/// </summary>
internal sealed class ResourceIndex
{
    static readonly string[] NoFiles = [];

    readonly Dictionary<string, string[]> _files = new(StringComparer.Ordinal);
    readonly List<ContentError> _refused = [];
    readonly string _root = "";
    readonly string _realRoot = "";

    public ResourceIndex(string? root)
    {
        if (root is null || !Directory.Exists(root))
        {
            Paths = [];
            return;
        }

        var byPath = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        _root = root;
        _realRoot = RealPath(root);
        foreach (string full in Walk(root, new HashSet<string>(StringComparer.Ordinal) { _realRoot }))
        {
            string file = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');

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

    /// <summary>Files that are not read: links that lead out of the content folder.</summary>
    public IReadOnlyList<ContentError> Refused => _refused;

    /// <summary>Every resource path, sorted.</summary>
    public IReadOnlyList<string> Paths { get; }

    /// <summary>The files (relative, with extension) of a resource path: usually one, none when it does not exist.</summary>
    public IReadOnlyList<string> FilesOf(string path) => _files.GetValueOrDefault(path, NoFiles);

    /// <summary>The files under <paramref name="folder"/>, hidden ones (a name starting with '.') left out.</summary>
    IEnumerable<string> Walk(string folder, HashSet<string> seen)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = false };
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(folder, "*", options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _refused.Add(new ContentError(Relative(folder), "$", $"the folder cannot be read: {e.Message}"));
            yield break;
        }

        Array.Sort(entries, StringComparer.Ordinal);
        foreach (string entry in entries)
        {
            if (Path.GetFileName(entry).StartsWith('.'))
            {
                continue;
            }

            string real;
            try
            {
                real = RealPath(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _refused.Add(new ContentError(Relative(entry), "$", $"the link cannot be followed: {e.Message}"));
                continue;
            }

            if (real != _realRoot && !real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                _refused.Add(new ContentError(Relative(entry), "$", "a link to outside the content folder, which is not read"));
                continue;
            }

            if (Directory.Exists(entry))
            {
                if (seen.Add(real))
                {
                    foreach (string file in Walk(entry, seen))
                    {
                        yield return file;
                    }
                }
            }
            else
            {
                yield return entry;
            }
        }
    }

    /// <summary>The path with every link in it resolved (a path that is no link is itself, made absolute).</summary>
    static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        FileSystemInfo info = Directory.Exists(full) ? new DirectoryInfo(full) : new FileInfo(full);
        FileSystemInfo? target = info.LinkTarget is null ? null : info.ResolveLinkTarget(returnFinalTarget: true);
        string resolved = target?.FullName ?? full;

        // Links in the folders above are resolved too, so that the root and its entries compare alike.
        string? parent = Path.GetDirectoryName(resolved);
        return parent is null || parent == resolved ? resolved : Path.Combine(RealParent(parent), Path.GetFileName(resolved));
    }

    static string RealParent(string folder)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            return RealPath(target.FullName);
        }

        string? parent = Path.GetDirectoryName(folder);
        return parent is null ? folder : Path.Combine(RealParent(parent), info.Name);
    }

    string Relative(string path) => Path.GetRelativePath(_root, path).Replace(Path.DirectorySeparatorChar, '/');
}
