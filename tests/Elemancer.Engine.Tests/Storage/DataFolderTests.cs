/*
 * Checks how the game's data folder is chosen, tested for use and locked against a second game.
 * DataFolder.Resolve gets its environment through delegates, so the choice is tested without
 * touching the real one. DataFolder.Prepare then works on real folders and returns null for a
 * usable one or a one-line problem. DataFolderLock.TryTake gives back a lock to dispose, or null
 * with a problem. The cases rely on Unix permissions, pipes and /proc, hence the platform mark on
 * the class.
 */
using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Prepare is told which files the game will write, so that it can notice something unusable
    /// already standing at one of those names.
    /// </summary>
    static readonly string[] GameFiles = ["prefs.json", "elemancer.log"];

    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-data-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The read-only case leaves a folder without write permission, and entries inside such a
        // folder cannot be deleted. The permissions are given back first so that the clean-up
        // succeeds.
        foreach (string d in Directory.EnumerateDirectories(_dir, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A non-empty override wins and is returned as it is, without "Elemancer" added. Next, on
    /// Linux, comes XDG_DATA_HOME if it is an absolute path, else .local/share under the home
    /// folder. On other platforms the application data folder is used and XDG_DATA_HOME is ignored.
    /// An empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/custom/prefs", "/xdg", true, "/custom/prefs")]
    [InlineData("/custom/prefs", null, false, "/custom/prefs")]
    [InlineData("", "/xdg", true, "/xdg/Elemancer")]
    [InlineData(null, "/xdg", true, "/xdg/Elemancer")]
    [InlineData(null, null, true, "/home/p/.local/share/Elemancer")]
    [InlineData(null, "", true, "/home/p/.local/share/Elemancer")]
    [InlineData(null, "relative/data", true, "/home/p/.local/share/Elemancer")]
    [InlineData(null, "/xdg", false, "/appdata/Elemancer")]
    [InlineData("", null, false, "/appdata/Elemancer")]
    public void ResolvesOverrideThenPlatformFolder(string? overrideDir, string? xdgDataHome, bool isLinux, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.OverrideVariable] = overrideDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
        };
        // Asking for a special folder other than these two throws from the dictionary, which fails
        // the test.
        var folders = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.ApplicationData] = "/appdata",
            [Environment.SpecialFolder.UserProfile] = "/home/p",
        };

        string folder = DataFolder.Resolve(name => variables.GetValueOrDefault(name), isLinux, f => folders[f], _ => true);

        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// The home folder is empty, relative or absent from the disk. Building a path on the first two
    /// would land in the working folder, so Resolve throws instead.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("relative/home", true)]
    [InlineData("/no/such/home", false)]
    public void WithoutAHomeThereIsNoDefaultFolderRatherThanOneInTheWorkingFolder(string home, bool exists)
    {
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(_ => null, true, _ => home, _ => exists));

        Assert.Contains("HOME", e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// Pairs a fault with a piece of text that the message must contain.
    /// </summary>
    public static TheoryData<string, string> Unusable() => new()
    {
        { "empty text", "empty text" },
        { "a file", "not a folder" },
        { "a folder inside a file", "cannot be written" },
        { "read-only", "cannot be written" },
        { "under /proc", "system folder" },
        { "too long", "cannot be written" },
        { "a folder where the log goes", "elemancer.log" },
        { "a pipe where the store goes", "prefs.json" },
        { "a name that is not UTF-8", "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AnUnusableFolderIsOneClearLine(string fault, string said)
    {
        string path = Path.Combine(_dir, "data");
        switch (fault)
        {
            case "empty text":
                path = " ";
                break;
            case "a file":
                File.WriteAllText(path, "");
                break;
            case "a folder inside a file":
                File.WriteAllText(path, "");
                path = Path.Combine(path, "inner");
                break;
            case "read-only":
                Directory.CreateDirectory(path);
                // Reading and entering stay allowed, so the folder looks fine until something is
                // written in it.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "under /proc":
                path = "/proc/self/elemancer";
                break;
            case "a name that is not UTF-8":
                // How the runtime hands over the bytes 0xFF 0xFE of a name given on the command line.
                path = Path.Combine(_dir, "data\uFFFD\uFFFD");
                break;
            case "too long":
                // A single name of 300 characters is over the 255-byte limit of common Unix file
                // systems.
                path = Path.Combine(_dir, new string('d', 300), "data");
                break;
            case "a folder where the log goes":
                // This also makes the data folder itself, leaving the blocked log name as the one
                // fault.
                Directory.CreateDirectory(Path.Combine(path, "elemancer.log"));
                break;
            // The case left over is the pipe where the store goes.
            default:
                Directory.CreateDirectory(path);
                SpecialFiles.Make(Path.Combine(path, "prefs.json"), "fifo");
                break;
        }

        if (fault == "read-only" && Environment.UserName == "root")
        {
            // The superuser writes anywhere; the folder is usable.
            Assert.Null(DataFolder.Prepare(path, GameFiles));
            return;
        }

        string? problem = DataFolder.Prepare(path, GameFiles);

        Assert.NotNull(problem);
        Assert.Contains(said, problem);
        // Whatever the fault, the message names the option that lets the player choose another
        // folder.
        Assert.Contains("--data-dir", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void AGoodFolderIsMadeAndLeftClean()
    {
        // Neither level exists yet, so both have to be made. The folder must then be empty, so
        // nothing used to test it may stay behind.
        string path = Path.Combine(_dir, "new", "data");

        Assert.Null(DataFolder.Prepare(path, GameFiles));
        Assert.Empty(Directory.EnumerateFileSystemEntries(path));
    }

    [Fact]
    public void OneGameAtATimeOnAFolder()
    {
        using (DataFolderLock? first = DataFolderLock.TryTake(_dir, out string? none))
        {
            Assert.NotNull(first);
            Assert.Null(none);

            // The second attempt comes from the same process, so the lock must also hold between
            // two takers inside one process.
            Assert.Null(DataFolderLock.TryTake(_dir, out string? problem));
            Assert.Contains("already running", problem);
        }

        // A lock left as a file by an ended game does not block the next one.
        Assert.True(File.Exists(Path.Combine(_dir, DataFolderLock.FileName)));
        using DataFolderLock? next = DataFolderLock.TryTake(_dir, out _);
        Assert.NotNull(next);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("someone's file")]
    public void TheLockIsTakenWithoutWritingIntoTheFile(string before)
    {
        string path = Path.Combine(_dir, DataFolderLock.FileName);
        if (before != "nothing")
        {
            File.WriteAllText(path, "someone's bytes");
        }

        using (DataFolderLock? held = DataFolderLock.TryTake(_dir, out _))
        {
            Assert.NotNull(held);
        }

        // A missing lock file is created empty, and one that exists keeps its content: taking the
        // lock must not truncate it.
        Assert.Equal(before == "nothing" ? "" : "someone's bytes", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("link to ", "symbolic link")]
    [InlineData("hard link to ", "hard link")]
    [InlineData("link to a missing ", "symbolic link")]
    public void ALinkWhereTheLockBelongsIsRefusedInOneLineAndNeverWrittenThrough(string kind, string said)
    {
        // The target stands for another folder's saved progress, which would be lost if the lock
        // were opened through the link.
        string target = Path.Combine(_dir, "progress-of-another-folder.json");
        if (kind != "link to a missing ")
        {
            File.WriteAllText(target, "{ \"ints\": { \"LEVEL1\": 40 } }");
        }

        string path = Path.Combine(_dir, DataFolderLock.FileName);
        // Dropping "a missing " leaves an ordinary link request. The link dangles because the
        // target was not written above.
        SpecialFiles.Make(path, kind.Replace("a missing ", "", StringComparison.Ordinal) + target);

        Assert.Null(DataFolderLock.TryTake(_dir, out string? problem));

        Assert.NotNull(problem);
        Assert.Contains(path, problem);
        Assert.Contains(said, problem);
        Assert.DoesNotContain('\n', problem);
        // For the dangling link the target must still be absent, since opening through such a link
        // with permission to create would make the file.
        Assert.Equal(kind == "link to a missing " ? null : "{ \"ints\": { \"LEVEL1\": 40 } }", File.Exists(target) ? File.ReadAllText(target) : null);
    }
}
