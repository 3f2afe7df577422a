using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Storage;

/// <summary>
/// A fresh data folder of its own under the system's temporary folder, for a run that must never touch the player's
/// progress (the demo's): held by the folder lock while in use, removed on dispose. A run that is killed leaves its
/// folder behind, so each new one first removes those left by earlier runs: folders of its own name pattern and
/// mode, holding its lock file that no process holds and nothing but plain files beside it.
/// </summary>
public sealed class TemporaryDataFolder : IDisposable
{
    const string Prefix = "elemancer-demo-";

    // What the runtime makes a temporary subfolder with on Unix.
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    readonly DataFolderLock _lock;

    TemporaryDataFolder(string path, DataFolderLock folderLock)
    {
        Path = path;
        _lock = folderLock;
    }

    /// <summary>Full path of the folder.</summary>
    public string Path { get; }

    /// <summary>A new folder, after those left behind by killed runs are removed.</summary>
    /// <exception cref="IOException">No folder can be made in the temporary folder; the message names it.</exception>
    public static TemporaryDataFolder Create()
    {
        string temporary = System.IO.Path.GetTempPath();
        RemoveLeftBehind(temporary);
        string path;
        try
        {
            path = Directory.CreateTempSubdirectory(Prefix).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = Directory.Exists(temporary) ? e.Message : "it does not exist";
            throw new IOException($"no folder can be made in the temporary folder {Log.Quote(temporary)} ({reason}): set TMPDIR to a folder that can be written", e);
        }

        DataFolderLock? held = DataFolderLock.TryTake(path, out string? problem);
        if (held is null)
        {
            Directory.Delete(path, recursive: true);
            throw new IOException(problem);
        }

        return new TemporaryDataFolder(path, held);
    }

    /// <summary>Lets go of the folder's lock and removes the folder; one still in use is left for the next run to remove.</summary>
    public void Dispose()
    {
        _lock.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere: the folder is left, and the next run removes it.
        }
    }

    /// <summary>Removes the folders in <paramref name="temporary"/> that earlier runs left behind, and only those.</summary>
    internal static void RemoveLeftBehind(string temporary)
    {
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(temporary, Prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string folder in folders)
        {
            try
            {
                RemoveIfLeftBehind(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile, or not ours to remove: left as it is.
            }
        }
    }

    static void RemoveIfLeftBehind(string folder)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null || (!OperatingSystem.IsWindows() && info.UnixFileMode != OwnerOnly))
        {
            return;
        }

        string lockFile = System.IO.Path.Combine(folder, DataFolderLock.FileName);
        FileSystemInfo[] entries = info.GetFileSystemInfos();
        if (!entries.Any(e => e.FullName == lockFile) || entries.Any(e => e is not FileInfo || e.LinkTarget is not null))
        {
            return;
        }

        using (DataFolderLock? unused = DataFolderLock.TryTake(folder, out _))
        {
            if (unused is null)
            {
                return;
            }

            foreach (FileSystemInfo entry in entries.Where(e => e.FullName != lockFile))
            {
                entry.Delete();
            }
        }

        Directory.Delete(folder, recursive: true);
    }
}
