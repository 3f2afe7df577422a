/*
 * Runs the cleanup of abandoned demo folders against a scratch folder holding one true leftover
 * and a set of near misses, each differing from it in one respect, and checks that only true
 * leftovers go. LeftBehind builds the model leftover and the first test then alters its copies. A
 * second test follows a folder from TemporaryDataFolder.Create to disposal in the system's temp
 * folder. xUnit makes a new instance for each test, so every test gets its own _root, which
 * Dispose deletes.
 */
using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class TemporaryDataFolderTests : IDisposable
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    readonly string _root = Directory.CreateTempSubdirectory("elemancer-tmp-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A folder as a killed demo leaves it: its lock file and the game's files, readable by its owner alone.</summary>
    string LeftBehind(string name)
    {
        // The "elemancer-demo-" prefix matters: "elemancer-other" below also holds a lock file but
        // lacks the prefix, and must be kept.
        string folder = Path.Combine(_root, "elemancer-demo-" + name);
        Directory.CreateDirectory(folder, OwnerOnly);
        foreach (string file in new[] { DataFolderLock.FileName, "prefs.json", "elemancer.log", "events.jsonl" })
        {
            File.WriteAllText(Path.Combine(folder, file), "");
        }

        return folder;
    }

    [Fact]
    public void OnlyFoldersLeftByKilledRunsAreRemoved()
    {
        string stale = LeftBehind("killed");
        string inUse = LeftBehind("running");
        string withFolder = LeftBehind("with-a-folder");
        Directory.CreateDirectory(Path.Combine(withFolder, "photos"));
        string withLink = LeftBehind("with-a-link");
        File.CreateSymbolicLink(Path.Combine(withLink, "notes"), "/etc/hostname");
        string withoutLock = LeftBehind("without-its-lock");
        File.Delete(Path.Combine(withoutLock, DataFolderLock.FileName));
        string shared = LeftBehind("open-to-all");
        // Set after creation because the umask can strip group and other bits from a mode passed
        // to CreateDirectory, while this call sets them exactly.
        File.SetUnixFileMode(shared, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        string other = Path.Combine(_root, "elemancer-other");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, DataFolderLock.FileName), "");
        string linked = Path.Combine(_root, "elemancer-demo-linked");
        // The link's target is itself a true leftover, so "elemancer-demo-linked-to" is missing
        // from the expected list while the link stays, now pointing at nothing.
        Directory.CreateSymbolicLink(linked, LeftBehind("linked-to"));

        using (DataFolderLock? running = DataFolderLock.TryTake(inUse, out _))
        {
            Assert.NotNull(running);
            // The lock on inUse is held during this call; without it that folder would look the
            // same as the stale one. The trailing slash matches the form Path.GetTempPath returns.
            TemporaryDataFolder.RemoveLeftBehind(_root + "/");
        }

        Assert.False(Directory.Exists(stale));
        // Sorted because the file system lists entries in no fixed order.
        string[] kept = [.. Directory.EnumerateFileSystemEntries(_root).Select(Path.GetFileName).Order()!];
        Assert.Equal(
            ["elemancer-demo-linked", "elemancer-demo-open-to-all", "elemancer-demo-running", "elemancer-demo-with-a-folder", "elemancer-demo-with-a-link", "elemancer-demo-without-its-lock", "elemancer-other"],
            kept);
        Assert.True(File.Exists("/etc/hostname"));
    }

    [Fact]
    public void AFolderIsRemovedWhenItsRunEnds()
    {
        string path;
        using (var folder = TemporaryDataFolder.Create())
        {
            path = folder.Path;
            File.WriteAllText(Path.Combine(path, "prefs.json"), "{}");
            // The cleanup runs while the folder is still in use, so its file must survive; only
            // the end of the using block removes it.
            TemporaryDataFolder.RemoveLeftBehind(Path.GetTempPath());
            Assert.True(File.Exists(Path.Combine(path, "prefs.json")));
        }

        Assert.False(Directory.Exists(path));
    }
}
