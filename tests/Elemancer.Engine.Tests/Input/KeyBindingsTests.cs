/*
 * Exercises KeyBindings from its default table through rebinding, saving and loading. Tests open
 * the bindings from a file in a temporary folder, change them, and open them again to see what was
 * really stored, while captured log entries show whether a warning was given. The rules checked
 * are that actions live at the same time share no key or button, that fixed ones cannot be given
 * away, and that a file breaking the format or the rules is set aside whole. Two tests also go
 * from Bindings to InputSystem or the constructor, to check listening and refused defaults.
 */
using System.Text;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;
using Elemancer.Engine.Tests.Storage;

namespace Elemancer.Engine.Tests.Input;

public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// NowStamp below is this time as it appears in the name of a file set aside, so the two must
    /// be changed together.
    /// </summary>
    static readonly DateTimeOffset Now = new(2024, 3, 5, 7, 8, 9, TimeSpan.Zero);
    const string NowStamp = "20240305-070809";

    /// <summary>
    /// The rows are chosen for their clashes: Escape and Start are fixed for both Pause and Back,
    /// South and Escape are shared between play and menus, and Screenshot is live everywhere and so
    /// clashes with either side. Order matters too, since Pause comes before Back and is the holder
    /// named when a fixed key is refused.
    /// </summary>
    static readonly InputAction[] Table =
    [
        new("Fire", "Fire", BindingScope.Play, [Key.D1], Pad: PadButton.South),
        new("Meteor", "Meteor skill", BindingScope.Play, [Key.Q], Pad: PadButton.DPadUp),
        new("AimUp", "Aim up", BindingScope.Play, [Key.Up, Key.W]),
        new("Pause", "Pause", BindingScope.Play, [Key.Escape], Fixed: Key.Escape, Pad: PadButton.Start, PadFixed: PadButton.Start),
        new("Confirm", "Confirm", BindingScope.Menus, [Key.Enter, Key.Space], Pad: PadButton.South),
        new("Back", "Back", BindingScope.Menus, [Key.Escape], Fixed: Key.Escape, Pad: PadButton.East, PadFixed: PadButton.Start),
        new("Screenshot", "Screenshot", BindingScope.Everywhere, [Key.F12]),
    ];

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no saved file
    /// leaks into another case.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-keys-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };
    readonly LogCapture _capture;

    public KeyBindingsTests()
    {
        Directory.CreateDirectory(_dir);
        _capture = _log.Capture();
    }

    string FilePath => Path.Combine(_dir, KeyBindings.DefaultFileName);

    /// <summary>
    /// Builds new bindings from the file on disk. Calling it a second time in a test therefore
    /// shows what was saved, not what the first object remembers.
    /// </summary>
    KeyBindings Open() => KeyBindings.Load(FilePath, Table, _log, new FixedClock(Now));

    /// <summary>
    /// Info entries are left out, so an empty result means no warning or error, not that nothing
    /// was logged.
    /// </summary>
    IEnumerable<LogEntry> Said => _capture.Entries.Where(e => e.Level != LogLevel.Info);

    /// <summary>
    /// A snapshot of both key slots and the pad button of every action in Table. Comparing two of
    /// them also catches a change to an action the test did not mean to touch.
    /// </summary>
    static string[] Keys(KeyBindings bindings) =>
        [.. Table.Select(a => $"{a.Name}={bindings.KeyAt(a.Name, 0)},{bindings.KeyAt(a.Name, 1)},{bindings.PadAt(a.Name)}")];

    public void Dispose()
    {
        _capture.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The columns are action, slot, key tried, outcome, the action holding the key, and the key in
    /// that slot afterwards. A refusal leaves the old key, which is None for Fire's empty slot 1.
    /// AimUp is refused W because its own other slot has it. Confirm is refused Escape although
    /// Pause belongs to play: a fixed key is reserved across scopes, while an ordinary key clashes
    /// only between actions live together. KeypadEnter becomes Enter first, so Confirm already has
    /// it.
    /// </summary>
    public static TheoryData<string, int, Key, RebindOutcome, string?, Key> Rebindings() => new()
    {
        { "Fire", 0, Key.D7, RebindOutcome.Bound, null, Key.D7 },
        { "Fire", 0, Key.Q, RebindOutcome.Taken, "Meteor", Key.D1 },
        { "Fire", 0, Key.F12, RebindOutcome.Taken, "Screenshot", Key.D1 },
        { "Screenshot", 0, Key.Space, RebindOutcome.Taken, "Confirm", Key.F12 },
        { "Screenshot", 0, Key.D1, RebindOutcome.Taken, "Fire", Key.F12 },
        { "AimUp", 0, Key.W, RebindOutcome.Taken, "AimUp", Key.Up },
        { "Fire", 1, Key.Escape, RebindOutcome.Reserved, "Pause", Key.None },
        { "Confirm", 1, Key.Escape, RebindOutcome.Reserved, "Pause", Key.Space },

        // Actions never live at the same time share keys.
        { "Fire", 1, Key.Enter, RebindOutcome.Bound, null, Key.Enter },
        { "Confirm", 0, Key.Q, RebindOutcome.Bound, null, Key.Q },

        // The keypad's Enter is kept as Enter.
        { "Fire", 1, Key.KeypadEnter, RebindOutcome.Bound, null, Key.Enter },
        { "Confirm", 1, Key.KeypadEnter, RebindOutcome.Taken, "Confirm", Key.Space },
    };

    [Theory]
    [MemberData(nameof(Rebindings))]
    public void AKeyIsBoundUnlessAnActionLiveAtTheSameTimeHasIt(string action, int slot, Key key, RebindOutcome outcome, string? holder, Key after)
    {
        KeyBindings bindings = Open();
        string[] before = Keys(bindings);

        Rebinding result = bindings.Rebind(action, slot, key);

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(holder, result.Holder?.Name);
        Assert.Equal(after, bindings.KeyAt(action, slot));
        if (outcome == RebindOutcome.Bound)
        {
            // One change counts as one version, and it is already on disk, as the fresh Open
            // shows, without a separate save call.
            Assert.Equal(1, bindings.Version);
            Assert.Equal(Keys(bindings), Keys(Open()));
        }
        else
        {
            // A refusal must have no side effect: same bindings, same version, and no file
            // created.
            Assert.Equal(before, Keys(bindings));
            Assert.Equal(0, bindings.Version);
            Assert.False(File.Exists(FilePath));
        }

        Assert.Empty(Said);
    }

    /// <summary>
    /// The last column is the button afterwards, with null for an action that has none. Start is
    /// refused to Confirm across scopes because it is fixed, while East is refused to Screenshot as
    /// an ordinary clash with Back.
    /// </summary>
    public static TheoryData<string, PadButton, RebindOutcome, string?, PadButton?> PadRebindings() => new()
    {
        { "Fire", PadButton.West, RebindOutcome.Bound, null, PadButton.West },
        { "AimUp", PadButton.DPadLeft, RebindOutcome.Bound, null, PadButton.DPadLeft },
        { "Fire", PadButton.DPadUp, RebindOutcome.Taken, "Meteor", PadButton.South },
        { "Screenshot", PadButton.East, RebindOutcome.Taken, "Back", null },
        { "Fire", PadButton.Start, RebindOutcome.Reserved, "Pause", PadButton.South },
        { "Confirm", PadButton.Start, RebindOutcome.Reserved, "Pause", PadButton.South },

        // Play and the menus share pad buttons as they share keys.
        { "Fire", PadButton.East, RebindOutcome.Bound, null, PadButton.East },
        { "Back", PadButton.DPadUp, RebindOutcome.Bound, null, PadButton.DPadUp },
    };

    [Theory]
    [MemberData(nameof(PadRebindings))]
    public void APadButtonIsBoundUnlessAnActionLiveAtTheSameTimeHasItOrItIsFixed(string action, PadButton button, RebindOutcome outcome, string? holder, PadButton? after)
    {
        KeyBindings bindings = Open();
        string[] before = Keys(bindings);

        Rebinding result = bindings.RebindPad(action, button);

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(holder, result.Holder?.Name);
        Assert.Equal(after, bindings.PadAt(action));
        // After a refusal, opening again must still give the bindings from before; after a success
        // it must give the changed ones.
        Assert.Equal(outcome == RebindOutcome.Bound ? Keys(bindings) : before, Keys(Open()));
        Assert.Empty(Said);
    }

    [Fact]
    public void APadButtonTakenAwayFreesItAndTheFixedOneStillAnswers()
    {
        KeyBindings bindings = Open();

        Assert.Equal(RebindOutcome.Bound, bindings.ClearPad("Pause").Outcome);
        // This has to come before the next line: while Back holds East, Screenshot would be
        // refused it as Taken.
        Assert.Equal(RebindOutcome.Bound, bindings.ClearPad("Back").Outcome);
        Assert.Equal(RebindOutcome.Bound, bindings.RebindPad("Screenshot", PadButton.East).Outcome);

        KeyBindings read = Open();
        Assert.Null(read.PadAt("Pause"));
        Assert.Equal(PadButton.East, read.PadAt("Screenshot"));
        // The key test answers false throughout, so only the pad button can make the action
        // answer. Start still does because it is Back's fixed button, which ClearPad does not
        // remove.
        Assert.True(read.Answers("Back", _ => false, b => b == PadButton.Start));
        Assert.False(read.Answers("Back", _ => false, b => b == PadButton.East));
        // With its own button cleared, Pause is labelled by its fixed one, so the player still
        // sees a button that works.
        Assert.Equal("Start", read.Label("Pause", pad: true));
        Assert.Equal("East", read.Label("Screenshot", pad: true));
        Assert.Equal("", read.Label("AimUp", pad: true));
    }

    [Fact]
    public void AKeyTakenAwayFreesItAndAnActionKeepsItsLastKey()
    {
        KeyBindings bindings = Open();

        // W sits in AimUp's slot 1, so Fire gets it only after that slot is cleared. Clearing
        // AimUp's remaining key is then refused with LastKey; pad buttons have no such rule, as an
        // action may be left without one.
        Assert.Equal(RebindOutcome.Taken, bindings.Rebind("Fire", 1, Key.W).Outcome);
        Assert.Equal(RebindOutcome.Bound, bindings.Clear("AimUp", 1).Outcome);
        Assert.Equal(RebindOutcome.LastKey, bindings.Clear("AimUp", 0).Outcome);
        Assert.Equal(RebindOutcome.Bound, bindings.Rebind("Fire", 1, Key.W).Outcome);

        KeyBindings read = Open();
        Assert.Equal([Key.Up, Key.None], new[] { read.KeyAt("AimUp", 0), read.KeyAt("AimUp", 1) });
        Assert.Equal([Key.D1, Key.W], new[] { read.KeyAt("Fire", 0), read.KeyAt("Fire", 1) });
    }

    [Fact]
    public void ResetPutsEveryDefaultBackAndKeepsIt()
    {
        KeyBindings bindings = Open();
        bindings.Rebind("Fire", 0, Key.D7);
        bindings.Clear("AimUp", 1);
        bindings.Rebind("Pause", 0, Key.P);
        bindings.RebindPad("Fire", PadButton.North);

        bindings.ResetToDefaults();

        string[] defaults = Keys(new KeyBindings(Table));
        Assert.Equal(defaults, Keys(bindings));
        Assert.Equal(defaults, Keys(Open()));
        // Four changes and the reset itself each add one to the version.
        Assert.Equal(5, bindings.Version);
    }

    [Fact]
    public void AnActionAnswersToItsKeysItsFixedKeyAndTheKeypadsEnterForEnter()
    {
        var bindings = new KeyBindings(Table);
        // Pause and Back move away from Escape, so when they answer to it below, it is through the
        // fixed key.
        bindings.Rebind("Pause", 0, Key.P);
        bindings.Rebind("Back", 0, Key.B);
        // Stands for a keyboard with exactly one key down.
        bool Answers(string action, Key key) => bindings.Answers(action, k => k == key);

        Assert.True(Answers("Pause", Key.P));
        Assert.True(Answers("Pause", Key.Escape));
        Assert.True(Answers("Back", Key.Escape));
        Assert.True(Answers("Confirm", Key.KeypadEnter));
        Assert.True(Answers("Confirm", Key.Space));
        Assert.True(Answers("AimUp", Key.W));
        Assert.False(Answers("Fire", Key.KeypadEnter));
        Assert.False(Answers("Fire", Key.Escape));
        // An unknown name answers false and has an empty label; neither throws.
        Assert.False(Answers("No such action", Key.D1));
        // The label names the key in slot 0, not the fixed Escape, and for AimUp not the second
        // key W.
        Assert.Equal("P", bindings.Label("Pause"));
        Assert.Equal("Up", bindings.Label("AimUp"));
        Assert.Equal("", bindings.Label("No such action"));
    }

    [Fact]
    public void WhileAKeyIsChosenNoActionAnswersUntilTheFrameAfterTheChoice()
    {
        var test = new TestWorld(bindings: new KeyBindings(Table));
        InputSystem input = test.World.Input;
        KeyBindings bindings = input.Bindings;

        // Set before the step, so the whole coming frame is closed to actions. Raw reads such as
        // GetKeyDown keep working, which lets the key being chosen be seen.
        bindings.Listening = true;
        input.SetKey(Key.D1, true);
        test.Step();
        Assert.True(input.GetKeyDown(Key.D1));
        Assert.False(input.GetActionDown("Fire"));

        // The choice is made within the frame: the key chosen still does nothing in that frame.
        bindings.Listening = false;
        Assert.False(input.GetActionDown("Fire"));
        Assert.False(input.GetAction("Fire"));

        // The key has to be let go and pressed again: GetActionDown needs a new press, and the
        // earlier one fell in the closed frame.
        input.SetKey(Key.D1, false);
        test.Step();
        input.SetKey(Key.D1, true);
        test.Step();
        Assert.True(input.GetActionDown("Fire"));
    }

    /// <summary>
    /// One fault anywhere rejects the whole file. Besides broken JSON, the rows cover a missing,
    /// wrong or repeated version, unknown members and actions, and keys that are numbers, wrongly
    /// cased, doubled or too many. Others are well formed but break a binding rule: Q belongs to
    /// Meteor, Space clashes with Screenshot being live everywhere, and Escape and Start are fixed.
    /// KeypadEnter is refused in a file, although Rebind accepts it and stores Enter. An empty list
    /// is a fault for keys but not for the pad button of a known action.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"keys\":{}}")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":2,\"keys\":{}}")]
    [InlineData("{\"version\":\"1\",\"keys\":{}}")]
    [InlineData("{\"version\":1,\"keys\":{},\"version\":1}")]
    [InlineData("{\"version\":1,\"keys\":{},\"more\":true}")]
    [InlineData("{\"version\":1,\"keys\":[]}")]
    [InlineData("{\"version\":1,\"keys\":{\"Nothing\":[\"D1\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":\"D7\"}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[7]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"7\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"d7\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"None\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"D7\",\"D8\",\"D9\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"D7\",\"D7\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"D7\"],\"Fire\":[\"D8\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"Q\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Screenshot\":[\"Space\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"Escape\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"KeypadEnter\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[[[[[[[[[[\"D1\"]]]]]]]]]]}}")]
    [InlineData("{\"version\":1,\"keys\":{\"Fire\":[\"D1\"]}}\u0000")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":[]}")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":{\"Fire\":\"West\"}}")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":{\"Fire\":[\"West\",\"North\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":{\"Fire\":[\"Jump\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":{\"Fire\":[\"DPadUp\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":{\"Confirm\":[\"Start\"]}}")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":{\"Nothing\":[]}}")]
    [InlineData("{\"version\":1,\"keys\":{},\"pads\":{},\"pads\":{}}")]
    [InlineData("too large")]
    public void ADamagedFileIsSetAsideAndTheDefaultsUsedWithOneWarning(string content)
    {
        // The JSON is valid and the padding is plain spaces, so the size is the one reason to
        // refuse this file.
        byte[] bytes = content == "too large"
            ? Encoding.UTF8.GetBytes("{\"version\":1,\"keys\":{\"Fire\":[\"D7\"]}}" + new string(' ', 70_000))
            : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);

        KeyBindings bindings = Open();

        string aside = FilePath + ".damaged-" + NowStamp;
        Assert.Equal(Keys(new KeyBindings(Table)), Keys(bindings));
        Assert.False(File.Exists(FilePath));
        // The file is moved with its bytes unchanged, so a player can still recover what was in
        // it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        LogEntry warning = Assert.Single(Said);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(aside, warning.Message);
        // One row ends in a NUL character; the warning must not carry it into the log.
        Assert.DoesNotContain("\0", warning.Message);

        // The next start finds no file and says nothing; the first change is kept.
        Open().Rebind("Fire", 0, Key.D7);
        // The name is free again after the move, so a new file can be saved and read back. The
        // count of one warning below covers the whole test, including these later opens.
        Assert.Equal(Key.D7, Open().KeyAt("Fire", 0));
        Assert.Single(Said);
    }

    [Fact]
    public void AFileWrittenByHandOrByAnEarlierVersionReads()
    {
        File.WriteAllText(FilePath, """
            // mine
            {
              "version": 1,
              "keys": {
                "Fire": ["D7"],
                "AimUp": ["Keypad8", "I"],
              },
            }
            """);

        // The comment and the trailing commas are accepted, unlike the faults in the damaged rows.
        // What the file leaves out keeps its default: Meteor stays on Q, and without a pads
        // section Fire stays on South.
        KeyBindings bindings = Open();

        Assert.Equal(Key.D7, bindings.KeyAt("Fire", 0));
        Assert.Equal([Key.Keypad8, Key.I], new[] { bindings.KeyAt("AimUp", 0), bindings.KeyAt("AimUp", 1) });
        Assert.Equal(Key.Q, bindings.KeyAt("Meteor", 0));
        Assert.Equal(PadButton.South, bindings.PadAt("Fire"));
        Assert.Empty(Said);
        Assert.True(File.Exists(FilePath));

        // One that names pad buttons reads them, and an empty list leaves the action without one.
        File.WriteAllText(FilePath, """{ "version": 1, "keys": {}, "pads": { "Fire": ["RightTrigger"], "Meteor": [] } }""");
        bindings = Open();
        Assert.Equal(PadButton.RightTrigger, bindings.PadAt("Fire"));
        Assert.Null(bindings.PadAt("Meteor"));
        // Back is not named in the pads section and keeps East, whereas Meteor, named with an
        // empty list, has no button.
        Assert.Equal(PadButton.East, bindings.PadAt("Back"));
        Assert.Empty(Said);
    }

    /// <summary>
    /// The kind has to be checked before reading: opening a fifo can block until something writes
    /// to it, and /dev/zero never ends.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to /dev/zero")]
    public void AFileThatIsNotARegularFileIsNeverReadNorSavedOver(string kind)
    {
        SpecialFiles.Make(FilePath, kind);

        KeyBindings bindings = Open();
        // The change still succeeds in memory. The check on the kind of file further down shows
        // that saving did not replace what stands at the path.
        Assert.Equal(RebindOutcome.Bound, bindings.Rebind("Fire", 0, Key.D7).Outcome);

        Assert.Equal(Key.D7, bindings.KeyAt("Fire", 0));
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Special, StoredFile.KindOf(FilePath));
        // Loading and the later change together give a single warning, not one each.
        LogEntry warning = Assert.Single(Said);
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains("default keys", warning.Message);
    }

    [Fact]
    public void ASaveThatFailsSaysSoOnceAndTheKeysHoldForTheRun()
    {
        string folder = Path.Combine(_dir, "data");
        KeyBindings bindings = KeyBindings.Load(Path.Combine(folder, KeyBindings.DefaultFileName), Table, _log);
        // Loading came first, while the folder did not exist, so it found no file and had nothing
        // to warn about. A file now stands where the folder would have to be, which makes the
        // saves below fail.
        File.WriteAllText(folder, "a file where the folder should be");

        bindings.Rebind("Fire", 0, Key.D7);
        // A second failing save shows that the warning is not repeated and that both changes hold
        // in memory.
        bindings.Rebind("Meteor", 0, Key.D8);

        Assert.Equal(Key.D7, bindings.KeyAt("Fire", 0));
        Assert.Equal(Key.D8, bindings.KeyAt("Meteor", 0));
        Assert.Contains(folder, Assert.Single(Said).Message);
    }

    [Fact]
    public void DefaultsThatBreakTheRulesAreRefused()
    {
        // Wind wants Q, which Meteor has in the same scope. In the next line key and scope are
        // free of clashes, so the repeated name Fire alone causes the refusal.
        Assert.Throws<ArgumentException>(() => new KeyBindings([.. Table, new InputAction("Wind", "Wind", BindingScope.Play, [Key.Q])]));
        Assert.Throws<ArgumentException>(() => new KeyBindings([.. Table, new InputAction("Fire", "Fire again", BindingScope.Menus, [Key.Z])]));
    }
}
