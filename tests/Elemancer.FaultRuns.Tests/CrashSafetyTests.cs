/*
 * Checks the demo from outside, by running the program as a separate process and judging it by the
 * files and text it leaves. The kill test runs it again and again on one data folder, and after
 * each kill opens the preference file in the test's own process to compare the stored level with
 * the last one seen. The other test lets two runs with the same seed finish and compares their
 * output.
 */
using System.Text.RegularExpressions;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

using Xunit.Abstractions;

namespace Elemancer.FaultRuns.Tests;

/// <summary>The headless demo killed at random moments: what it stored always reads back, and progress never goes back.</summary>
public sealed partial class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("elemancer-kills-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The stored level, read as the game reads it; fails when the file did not read back whole.</summary>
    int StoredLevel()
    {
        string file = Path.Combine(_dir, PreferenceStore.DefaultFileName);
        if (!File.Exists(file))
        {
            // A kill can land before anything was stored; that counts as level 1, the same default
            // GetInt gets below.
            return 1;
        }

        // Capturing has to start before the store is built, or what it logs while reading the file
        // would be missed.
        using var log = new Log { WriteToConsole = false };
        using LogCapture lines = log.Capture();
        var store = new PreferenceStore(file, log);
        Assert.DoesNotContain(lines.Entries, e => e.Level != LogLevel.Info);
        Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.DefaultFileName + ".damaged*"));
        return store.GetInt("LEVEL1", 1);
    }

    [Fact]
    public void A_demo_killed_at_random_moments_leaves_progress_that_reads_back_and_never_goes_back()
    {
        int kills = FaultScale.Pick(6, 50);
        var random = new Random(17);
        int first = StoredLevel(), level = first;
        for (int k = 0; k < kills; k++)
        {
            // Every run shares the folder, so each starts on what the last kill left, while the
            // seed changes with k.
            using var run = new ProgramRun("--headless", "--demo", "--levels", "100000", "--seed", k.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir);

            // The random moment of the crash: the run is given this long, then killed wherever it is.
            Assert.False(run.Ended(random.Next(400, 3000)), $"the run ended by itself: {run.Errors}");
            run.Kill();

            int now = StoredLevel();
            Assert.True(now >= level, $"kill {k}: the stored level went back from {level} to {now}");
            // The bar rises with each kill: 1, 3, 3, 5 passes, but 3 then 2 fails.
            level = now;
        }

        output.WriteLine($"{kills} kills: level {first} to {level}");
        // Without this, a demo that never stored anything would pass, since 1 >= 1 holds each
        // time.
        Assert.True(level > first, "no progress was stored between the kills");
    }

    [Fact]
    public void The_headless_demo_prints_a_line_per_level_first_tried_then_one_summary_line_that_a_seed_repeats()
    {
        string[] args = ["--headless", "--demo", "--levels", "2", "--seed", "4"];
        (int code, string text, string errors) = new ProgramRun(args).Finish();
        (int againCode, string again, _) = new ProgramRun(args).Finish();

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        string[] lines = text.Trim().Split('\n');
        Match line = SummaryLine().Match(lines[^1]);
        Assert.True(line.Success, text);
        Assert.NotEmpty(lines[..^1]);
        Assert.All(lines[..^1].Select((first, i) => (first, i)), t => Assert.Matches($"^level {t.i + 1} first try: (won|lost)$", t.first));
        Assert.Equal(0, againCode);
        // Only the outcome group is compared, because the timings after it differ from run to run.
        Assert.Equal(line.Groups["outcome"].Value, SummaryLine().Match(again).Groups["outcome"].Value);
        Assert.Equal(lines[..^1], again.Trim().Split('\n')[..^1]);
    }

    /// <summary>
    /// Multiline lets ^ and $ match at line breaks, so the summary is found within the whole text
    /// of the second run.
    /// </summary>
    [GeneratedRegex(@"^(?<outcome>levels: 2 won: \d+ lost: \d+ errors: 0 frames: \d+) sim_ms_median: \d+\.\d{3} sim_ms_p99: \d+\.\d{3}$", RegexOptions.Multiline)]
    private static partial Regex SummaryLine();
}
