/*
 * Checks PreferenceStore, which keeps ints, floats and strings under text keys in one JSON file. A
 * store loads its file when constructed, changes stay in memory until Save or Tick writes them,
 * and opening a second store on the same path stands for the next run of the game. The tests cover
 * exact round trips, when saves happen, failed saves, damaged or hand-edited files, and odd things
 * standing where the store or its temporary file belongs. A shared log capture shows what the
 * player would be told, and a fixed clock makes the names of files set aside predictable.
 */
using System.Text;
using System.Text.Json;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Both constants describe the same instant: the stamp is the date and the time of Now in
    /// digits, joined by a dash. Change them together, as tests build the names of files set aside
    /// from the stamp.
    /// </summary>
    static readonly DateTimeOffset Now = new(2024, 3, 5, 7, 8, 9, TimeSpan.Zero);
    const string NowStamp = "20240305-070809";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-prefs-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };
    readonly LogCapture _capture;

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // Capturing starts before a store is opened, because warnings about a damaged file are
        // logged while the store is being constructed.
        _capture = _log.Capture();
    }

    string FilePath => Path.Combine(_dir, PreferenceStore.DefaultFileName);

    /// <summary>
    /// Every call builds a fresh store from what is on disk, so unsaved values of an earlier store
    /// are not seen.
    /// </summary>
    PreferenceStore Open(string? path = null) => new(path ?? FilePath, _log, new FixedClock(Now));

    /// <summary>
    /// Lists bare names of files and folders at every depth, sorted, so that a stray temporary or
    /// set-aside file makes a comparison fail.
    /// </summary>
    string[] FolderEntries() =>
        Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// The query is evaluated anew each time it is enumerated, so it covers entries logged up to
    /// that moment.
    /// </summary>
    IEnumerable<LogEntry> At(LogLevel level) => _capture.Entries.Where(e => e.Level == level);

    public void Dispose()
    {
        _capture.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The keys include an empty one, ones that look like paths, a NUL, JSON special characters and
    /// a character outside the basic plane, to show that keys are treated as plain text.
    /// </summary>
    public static TheoryData<string> OddKeys() =>
    [
        "", "LEVEL1", "../../outside", "/etc/passwd", "a\\b:c*?", "\0nul", "quote\" and \n newline", "Élément 火 🔥",
    ];

    [Fact]
    public void ValuesSurviveANewInstance()
    {
        float[] floats = [0.1f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.NegativeInfinity, 1f / 3f];
        var store = Open();
        foreach (string key in OddKeys())
        {
            // The "i" and "s" prefixes keep the two entries apart, because a key holds one value
            // of one type. The length minus 4 gives negative numbers too: the empty key stores -4
            // and "LEVEL1" stores 2.
            store.SetInt("i" + key, key.Length - 4);
            store.SetString("s" + key, key);
        }

        for (int i = 0; i < floats.Length; i++)
        {
            store.SetFloat("f" + i, floats[i]);
        }

        Assert.True(store.Save());

        var reopened = Open();
        foreach (string key in OddKeys())
        {
            Assert.Equal(key.Length - 4, reopened.GetInt("i" + key, defaultValue: 99));
            Assert.Equal(key, reopened.GetString("s" + key, defaultValue: "missing"));
        }

        for (int i = 0; i < floats.Length; i++)
        {
            // The bits are compared because -0f and 0f are equal as floats, so a lost sign would
            // go unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i, 99f)));
        }

        // No key reaches the file system: the one file, no temporary left behind.
        Assert.Equal([PreferenceStore.DefaultFileName], FolderEntries());
        // Loading values must not count as changing them.
        Assert.False(reopened.HasUnsavedChanges);
    }

    [Fact]
    public void FileIsReadableJsonWithOneSectionPerType()
    {
        var store = Open();
        store.SetInt("LEVEL1", 3);
        store.SetFloat("SKINUNLOCK1", 0.25f);
        store.SetString("PSEUDO1", "Zoé");
        store.Save();

        string text = File.ReadAllText(FilePath);
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(3, root.GetProperty("ints").GetProperty("LEVEL1").GetInt32());
        Assert.Equal(0.25f, root.GetProperty("floats").GetProperty("SKINUNLOCK1").GetSingle());
        Assert.Equal("Zoé", root.GetProperty("strings").GetProperty("PSEUDO1").GetString());
        Assert.Contains("\"Zoé\"", text);
        Assert.Contains('\n', text);
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetFloat("k", 1.5f);
        // The key now holds a float, so asking for an int gives the caller's default instead of a
        // converted 1.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(1.5f, store.GetFloat("k"));

        store.SetString("k", "text");
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        store.Save();

        // The file holds the key once, so it reads back instead of being taken for a damaged file.
        var reopened = Open();
        Assert.Equal("text", reopened.GetString("k"));
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Empty(At(LogLevel.Warning));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreSaved()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("b");
        // Deleting a key that is not there is allowed and does nothing.
        store.DeleteKey("absent");
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.HasKey("b"));
        store.Save();

        var reopened = Open();
        Assert.True(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.True(reopened.HasKey("c"));

        reopened.DeleteAll();
        Assert.False(reopened.HasKey("a") || reopened.HasKey("c"));
        reopened.Save();
        // Checks on disk that the cleared store was really written, not just emptied in memory.
        Assert.False(Open().HasKey("a") || Open().HasKey("c"));
    }

    [Fact]
    public void OnlyRealChangesAreUnsaved()
    {
        var store = Open();
        store.SetFloat("f", 0f);
        store.SetInt("i", 1);
        store.Save();

        // Setting the value a key already holds, or deleting an absent key, leaves the store
        // clean, so a game may set values every frame without causing writes.
        store.SetFloat("f", 0f);
        store.SetInt("i", 1);
        store.DeleteKey("absent");
        Assert.False(store.HasUnsavedChanges);

        // -0f equals 0f but has other bits. The store has to treat it as a change, or the sign
        // would not reach the file.
        store.SetFloat("f", -0f);
        Assert.True(store.HasUnsavedChanges);
    }

    /// <summary>
    /// A surrogate without its partner cannot be encoded as UTF-8. It is refused when set, for keys
    /// and values alike, instead of failing later during a save, and the refused call leaves the
    /// store unchanged.
    /// </summary>
    [Fact]
    public void TextThatCannotBeStoredIsRefused()
    {
        var store = Open();

        Assert.Throws<ArgumentException>(() => store.SetInt("lone \uD800", 1));
        Assert.Throws<ArgumentException>(() => store.SetString("k", "lone \uDC00"));
        Assert.False(store.HasKey("k") || store.HasKey("lone \uD800"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreAndNothingIsWrittenUntilAChange()
    {
        string path = Path.Combine(_dir, "not", "yet", PreferenceStore.DefaultFileName);
        var store = Open(path);

        Assert.False(store.HasKey("LEVEL1"));
        Assert.Equal(7, store.GetInt("LEVEL1", 7));
        Assert.DoesNotContain(_capture.Entries, e => e.Level >= LogLevel.Warning);
        // With no change to save, ticking must not even create the missing folders.
        store.Tick(0);
        store.Tick(5);
        Assert.Empty(FolderEntries());

        store.SetInt("LEVEL1", 2);
        // The first change makes the save create both folders and the file.
        store.Tick(6);
        Assert.Equal(2, Open(path).GetInt("LEVEL1"));
    }

    /// <summary>
    /// Times are passed in as seconds, so the test needs no waiting. The first tick with a change
    /// saves at once, those at 100.5 and 100.999 are less than a second later and do not, and the
    /// one at 101.0 does.
    /// </summary>
    [Fact]
    public void TickSavesAtMostOnceASecond()
    {
        var store = Open();
        store.SetInt("n", 1);
        store.Tick(100.0);
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("n", 2);
        store.Tick(100.5);
        store.Tick(100.999);
        Assert.True(store.HasUnsavedChanges);
        // A fresh store still reads the old value, so the second change has not been written yet.
        Assert.Equal(1, Open().GetInt("n"));

        store.Tick(101.0);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Open().GetInt("n"));

        // Nothing to save: the file is left alone.
        File.Delete(FilePath);
        // A tick on a clean store must not bring the deleted file back.
        store.Tick(200.0);
        Assert.False(File.Exists(FilePath));
    }

    public static TheoryData<string> SaveBlockers() => ["file path is a folder", "data folder is a file"];

    [Theory]
    [MemberData(nameof(SaveBlockers))]
    public void FailedSaveKeepsTheOldFileAndTheValues(string blocker)
    {
        // The extra "data" folder gives the second case something to replace without touching the
        // test's own folder.
        string path = Path.Combine(_dir, "data", PreferenceStore.DefaultFileName);
        var store = Open(path);
        store.SetInt("n", 1);
        Assert.True(store.Save());
        byte[] before = File.ReadAllBytes(path);

        // An absent path or a file is replaced by a folder; a folder by a file.
        string blocking = blocker == "file path is a folder" ? path : Path.GetDirectoryName(path)!;
        // Taken before the deletion, since the kind of obstacle depends on what stands there now:
        // the store's file gives way to a folder, the data folder to a file.
        bool folderInTheWay = !Directory.Exists(blocking);
        Delete(blocking);
        if (folderInTheWay)
        {
            Directory.CreateDirectory(blocking);
        }
        else
        {
            File.WriteAllText(blocking, "in the way");
        }

        // The snapshot includes the obstacle, so a failed save that leaves a temporary file behind
        // is noticed.
        string[] entries = FolderEntries();
        store.SetInt("n", 2);
        Assert.False(store.Save());
        // Both ticks are more than a second apart, so the save is tried again each time. Three
        // failures in a row must still log one error, not one per attempt.
        store.Tick(10);
        store.Tick(20);

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.GetInt("n"));
        Assert.Equal(entries, FolderEntries());
        if (File.Exists(path))
        {
            Assert.Equal(before, File.ReadAllBytes(path));
        }

        var error = Assert.Single(At(LogLevel.Error));
        Assert.Contains(path, error.Message);

        // Once the obstacle is gone the next tick saves the value kept in memory, without the game
        // setting it again.
        Delete(blocking);
        store.Tick(30);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Open(path).GetInt("n"));
    }

    /// <summary>
    /// A save writes to TempPath first, so a folder there would block it. The folder is moved aside
    /// with its contents instead of being deleted, since they may belong to someone.
    /// </summary>
    [Fact]
    public void AFolderWhereTheSaveWritesItsTemporaryFileIsSetAsideWithALine()
    {
        var store = Open();
        Directory.CreateDirectory(store.TempPath);
        File.WriteAllText(Path.Combine(store.TempPath, "notes.txt"), "someone's");
        store.SetInt("LEVEL1", 7);

        Assert.True(store.Save());
        // The second save finds the way free, so there is still one folder set aside and one
        // warning.
        store.SetInt("LEVEL1", 8);
        Assert.True(store.Save());

        Assert.Equal(8, Open().GetInt("LEVEL1"));
        string aside = Assert.Single(Directory.GetDirectories(_dir, PreferenceStore.DefaultFileName + ".tmp.damaged-*"));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "notes.txt")));
        LogEntry said = Assert.Single(_capture.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Contains(store.TempPath, said.Message);
        Assert.Contains(aside, said.Message);
    }

    /// <summary>
    /// The two kinds need different calls, as File.Delete refuses a folder.
    /// </summary>
    static void Delete(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The fault here concerns the whole document: it is empty, cut short, not JSON, or its root is
    /// not an object. Nothing is salvaged, not even the key "a" of the truncated file; single bad
    /// values are handled more gently, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    public void DamagedFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);

        var store = Open();

        string aside = FilePath + ".damaged-" + NowStamp;
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasUnsavedChanges);
        // The file is moved, not copied, and its bytes must arrive unchanged so that the player
        // can still recover something by hand.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var warning = Assert.Single(At(LogLevel.Warning));
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(aside, warning.Message);

        store.SetInt("a", 4);
        Assert.True(store.Save());
        Assert.Equal(4, Open().GetInt("a"));
    }

    // Each file holds "keep" (an int 7, a float 0.5 or a text "ok") beside values that cannot all be read.
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"keep\":7,\"bad\":1.5}}", "bad", "1.5")]
    [InlineData("{\"version\":1,\"ints\":{\"keep\":\"7\",\"bad\":\"seven\"}}", "bad", "\"seven\"")]
    [InlineData("{\"version\":1,\"ints\":{\"keep\":7.0,\"bad\":99999999999}}", "bad", "99999999999")]
    [InlineData("{\"version\":1,\"floats\":{\"keep\":\"0.5\",\"bad\":true}}", "bad", "true")]
    [InlineData("{\"version\":1,\"floats\":{\"keep\":0.5,\"bad\":1e300}}", "bad", "1e300")]
    [InlineData("{\"version\":1,\"strings\":{\"keep\":\"ok\",\"bad\":null}}", "bad", "null")]
    [InlineData("{\"version\":1,\"strings\":{\"keep\":\"ok\",\"bad\":[1]}}", "bad", "a list")]
    [InlineData("{\"version\":1,\"strings\":{\"keep\":\"ok\",\"bad\":\"\\ud800\"}}", "bad", "\\ud800")]
    [InlineData("{\"version\":1,\"strings\":{\"keep\":\"ok\",\"\\udc00\":\"x\"}}", "not valid text", "")]
    [InlineData("{\"version\":1,\"ints\":{\"keep\":7},\"strings\":{\"keep\":\"1\"}}", "keep", "\"1\"")]
    [InlineData("{\"version\":1,\"ints\":{\"keep\":7,\"keep\":8}}", "keep", "8")]
    [InlineData("{\"version\":1,\"ints\":[1],\"floats\":{\"keep\":0.5}}", "ints", "a list")]
    [InlineData("{\"ints\":{\"keep\":7}}", "version", "")]
    [InlineData("{\"version\":1,\"ints\":{\"keep\":7},\"intz\":{\"bad\":8}}", "intz", "not a section")]
    [InlineData("{\"version\":\"1\",\"ints\":{\"keep\":7}}", "version", "\"1\"")]
    [InlineData("{\"version\":2,\"strings\":{\"keep\":\"ok\"}}", "version", "2")]
    public void OneBadValueCostsOnlyItself(string content, string named, string quoted)
    {
        // Values are converted where nothing is lost: "7" and 7.0 are read as the int 7, and "0.5"
        // as a float. A fraction or an oversized number for an int, or 1e300 for a float, is
        // dropped. If a key appears twice, the first value stays, so 7 wins over 8. A missing or
        // unfamiliar version draws a warning but does not stop the sections from being read.
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);

        var store = Open();

        // A case stores "keep" as one of the three types, so one match is enough.
        Assert.True(store.GetInt("keep") == 7 || store.GetFloat("keep") == 0.5f || store.GetString("keep") == "ok");
        Assert.False(store.HasKey("bad"));
        // First is used because a case may log more than one warning; the earliest has to name the
        // fault.
        var warning = At(LogLevel.Warning).First();
        Assert.Contains(named, warning.Message);
        Assert.Contains(quoted, warning.Message);

        // The file as it was is kept aside; the store goes on and saves the rest.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".damaged-" + NowStamp));
        // The extra value makes the store dirty, so the save that follows writes a new file, and
        // reopening shows that "keep" was carried over.
        store.SetInt("more", 1);
        Assert.True(store.Save());
        Assert.True(Open().HasKey("keep"));
    }

    [Fact]
    public void ABadValueIsQuotedShort()
    {
        string huge = new('x', 5000);
        File.WriteAllText(FilePath, $"{{\"version\":1,\"ints\":{{\"bad\":\"{huge}\",\"keep\":3}}}}");

        var store = Open();

        Assert.Equal(3, store.GetInt("keep"));
        var warning = At(LogLevel.Warning).First();
        // The text must show 79 of the x's in a row but not 81, so a value of 5000 characters is
        // cut at about 80 and cannot flood the log.
        Assert.Contains(new string('x', 79), warning.Message);
        Assert.DoesNotContain(new string('x', 81), warning.Message);
    }

    public static TheoryData<string, byte[]> EditorFiles()
    {
        // Comments and trailing commas are not strict JSON but are common in files edited by hand.
        // The é makes the encodings differ: it is two bytes in UTF-8 and one in Latin-1, where
        // that lone byte is not valid UTF-8.
        const string text = "{\n  // edited by hand\n  \"version\": 1,\n  \"ints\": { \"LEVEL1\": 4, },\n  \"strings\": { \"PSEUDO1\": \"Zoé\" },\n}\n";
        // Without a mark, UTF-16 has to be recognised from its bytes: the opening brace is 00 7B
        // in big-endian order and 7B 00 in little-endian.
        return new()
        {
            { "UTF-8 with a byte-order mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)] },
            { "UTF-16 little-endian", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)] },
            { "UTF-16 big-endian", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)] },
            { "UTF-16 big-endian without a mark", Encoding.BigEndianUnicode.GetBytes(text) },
            { "UTF-16 little-endian without a mark", Encoding.Unicode.GetBytes(text) },
            { "Latin-1", Encoding.Latin1.GetBytes(text) },
        };
    }

    [Theory]
    [MemberData(nameof(EditorFiles))]
    public void AFileSavedByATextEditorReadsBack(string encoding, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);

        var store = Open();

        // The encoding's name is passed as the message, so that a failure says which file was
        // misread.
        Assert.True(4 == store.GetInt("LEVEL1"), encoding);
        Assert.Equal("Zoé", store.GetString("PSEUDO1"));
        Assert.Empty(At(LogLevel.Warning));
        // The file is taken as good, so no copy is set aside.
        Assert.Equal([PreferenceStore.DefaultFileName], FolderEntries());
    }

    [Fact]
    public void AFailingLogNeverCostsTheProgress()
    {
        File.WriteAllText(FilePath, "{\"version\":1,\"ints\":{\"LEVEL1\":5}}");
        using var log = new Log { WriteToConsole = false };
        // The stream has no room at all, so whatever the store logs while loading fails to be
        // written.
        log.Attach(new Logging.LogTests.FullDiskStream(), Path.Combine(_dir, "elemancer.log"));

        var store = new PreferenceStore(FilePath, log);

        Assert.Equal(5, store.GetInt("LEVEL1"));
        // If a failed log write were mistaken for a damaged file, a set-aside copy would appear
        // here. The log's own path does not, because Attach was handed a stream instead of opening
        // that path.
        Assert.Equal([PreferenceStore.DefaultFileName], FolderEntries());
    }

    /// <summary>
    /// Reading a pipe can wait forever and /dev/zero has no end, so the store must look at the kind
    /// of file before it reads.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to /dev/zero")]
    public void AStoreThatIsNotARegularFileIsLeftAloneAndNeverSavedOver(string kind)
    {
        SpecialFiles.Make(FilePath, kind);

        var store = Open();
        store.SetInt("LEVEL1", 2);

        Assert.False(store.Save());
        // The entry is still what it was, so neither loading nor saving moved or replaced it.
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Special, StoredFile.KindOf(FilePath));
        // Opening and the refused save together log one error, which tells the player that
        // progress will not be kept.
        var error = Assert.Single(At(LogLevel.Error));
        Assert.Contains(FilePath, error.Message);
        Assert.Contains("not be kept", error.Message);
    }

    /// <summary>
    /// Both cases put something at the temporary path before the save. Leftovers of an interrupted
    /// save may be discarded, but a link there must not be written through, or the player's file
    /// would be overwritten.
    /// </summary>
    [Theory]
    [InlineData("link to a file of the player's")]
    [InlineData("stale file")]
    public void ASaveWritesOnlyItsOwnFiles(string left)
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var store = Open();
        if (left == "stale file")
        {
            File.WriteAllText(store.TempPath, "half a save from a killed run");
        }
        else
        {
            File.CreateSymbolicLink(store.TempPath, victim);
        }

        store.SetInt("LEVEL1", 3);

        Assert.True(store.Save());
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(3, Open().GetInt("LEVEL1"));
        // The temporary name is gone in both cases, leaving the store and the untouched file.
        Assert.Equal([PreferenceStore.DefaultFileName, "victim.txt"], FolderEntries());
    }

    [Fact]
    public void DamagedFileNeverReplacesAnEarlierOne()
    {
        // The fixed clock makes the new set-aside name equal to this one, as if two damaged files
        // were found within the same second.
        string earlier = FilePath + ".damaged-" + NowStamp;
        File.WriteAllText(earlier, "earlier");
        File.WriteAllText(FilePath, "later");

        // Constructing the store is enough to load the file and move it aside.
        Open();

        Assert.Equal("earlier", File.ReadAllText(earlier));
        // A name already taken gets "-2" added, so both damaged files survive.
        Assert.Equal("later", File.ReadAllText(earlier + "-2"));
    }
}
