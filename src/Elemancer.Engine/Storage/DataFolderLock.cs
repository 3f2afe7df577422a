namespace Elemancer.Engine.Storage;

/// <summary>
/// Keeps a data folder to one running game, so that two never overwrite each other's progress or mix their logs.
/// The lock is the operating system's on an open file: it ends with the process, however the process ends. Nothing
/// is ever written into the lock file, and a link where it belongs is refused, never followed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The name of the lock file in the data folder.</summary>
    public const string FileName = "elemancer.lock";

    // What opening a file another process holds without sharing fails with: the sharing violation on Windows,
    // "would block" (Linux, then macOS) where the lock is an advisory one.
    static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), 11, 35];

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="folder"/>, or null with the reason when another game holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        problem = null;
        FileKind kind = StoredFile.KindOf(path);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            problem = $"{path} is {StoredFile.Describe(kind)}, where the game keeps its lock: move it away";
            return null;
        }

        try
        {
            return new DataFolderLock(StoredFile.OpenToLock(path));
        }
        catch (IOException e) when (HeldElsewhere.Contains(e.HResult))
        {
            problem = $"another Elemancer is already running with the data folder {Path.GetDirectoryName(path)} ({e.Message}): " +
                "close it first, or give this one another folder with --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the lock in the data folder cannot be taken ({e.Message}): move it away, or choose another data folder with --data-dir";
            return null;
        }
    }

    /// <summary>Lets go of the lock.</summary>
    public void Dispose() => _file.Dispose();
}
