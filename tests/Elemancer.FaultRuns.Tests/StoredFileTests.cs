/*
 * Makes a genuine preference file by playing a short demo game, spoils its bytes in a named way
 * and starts a second game on the result. The theory hands each name in Damages to Damage, which
 * builds the bytes; the test writes them at Prefs before the game starts, then checks the play,
 * the file set aside and the file written since. Each test instance works in its own temporary
 * folder, which Dispose removes.
 */
using System.Text;

using Elemancer.Demo;
using Elemancer.Engine.Storage;

namespace Elemancer.FaultRuns.Tests;

/// <summary>A damaged progress file: the game starts, keeps the damaged file aside as it was, and plays on.</summary>
public sealed class StoredFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("elemancer-stored-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Prefs => Path.Combine(_dir, PreferenceStore.DefaultFileName);

    /// <summary>A real progress file, as a game of a few levels leaves it.</summary>
    static byte[] RealFile()
    {
        string dir = Directory.CreateTempSubdirectory("elemancer-real-").FullName;
        try
        {
            Assert.Empty(DemoRun.Play(new DemoRunOptions { Levels = 2, Seed = 3, DataDir = dir }).ErrorLines);
            return File.ReadAllBytes(Path.Combine(dir, PreferenceStore.DefaultFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// These names are also the keys of the switch in Damage. A name added here without an arm
    /// there falls to the default arm and tests an empty file.
    /// </summary>
    public static TheoryData<string> Damages => new("random bytes", "cut in half", "cut to one byte", "ints of the wrong type", "sections of the wrong type", "not an object", "empty");

    static byte[] Damage(string how, byte[] real)
    {
        string text = Encoding.UTF8.GetString(real);
        // Seeding with the length of the name keeps the bytes the same from run to run: "random
        // bytes" has 12 characters, so its seed is 12.
        var random = new Random(how.Length);
        // The "LEVEL1" replacement turns a number n into "three" and moves n to a new key "X", so
        // the text stays well-formed and only the type is wrong. It relies on the file having one
        // space after the colon.
        return how switch
        {
            "random bytes" => [.. Enumerable.Range(0, 3000).Select(_ => (byte)random.Next(256))],
            "cut in half" => real[..(real.Length / 2)],
            "cut to one byte" => real[..1],
            "ints of the wrong type" => Encoding.UTF8.GetBytes(text.Replace("\"LEVEL1\": ", "\"LEVEL1\": \"three\", \"X\": ", StringComparison.Ordinal)),
            "sections of the wrong type" => Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": [1, 2], \"floats\": \"none\", \"strings\": { \"a\": 5 } }"),
            "not an object" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
            _ => [],
        };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_on_a_damaged_progress_file_keeps_it_aside_and_plays(string how)
    {
        byte[] damaged = Damage(how, RealFile());
        File.WriteAllBytes(Prefs, damaged);

        DemoRun run = DemoRun.Play(new DemoRunOptions { Levels = 2, Seed = 5, DataDir = _dir });

        Assert.Empty(run.ErrorLines);
        Assert.Equal(2, run.Summary.Levels);
        string aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.DefaultFileName + ".damaged*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // What the game stored since reads back whole.
        using var log = new Elemancer.Engine.Logging.Log { WriteToConsole = false };
        using Elemancer.Engine.Logging.LogCapture lines = log.Capture();
        // Opening the store is the whole check: the capture is already running, so an entry at a
        // level other than Info fails the test.
        _ = new PreferenceStore(Prefs, log);
        Assert.DoesNotContain(lines.Entries, e => e.Level != Elemancer.Engine.Logging.LogLevel.Info);
    }
}
