using System.Globalization;
using System.Text.Json.Nodes;

using Morvalen.VezaRezer;

using Xunit.Abstractions;

namespace Elemancer.FaultRuns.Tests;

/// <summary>
/// The headless demo in separate processes: one seed plays one game, event for event. An in-process replay cannot show
/// this: what differs between processes (the seeds of string and pair hashes, object hash codes, which thread did
/// what first) stays the same within one.
/// </summary>
public sealed class ReplayTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("elemancer-replays-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Separate_processes_with_one_seed_write_the_same_event_stream()
    {
        // While the physics queries answered in the order of Jitter2's tree, each of the short form's seeds parted in a
        // quarter to half of all pairs of processes within 30 levels: with three processes a seed, the five of them
        // showed that fault every time.
        int[] seeds = FaultScale.Full ? [9173, 77, 19, 22, 23] : [19, 22, 23, 30, 112];
        int levels = FaultScale.Pick(30, 150);
        int copies = FaultScale.Pick(3, 2);
        var runs = new List<(int Seed, string Dir, ProgramRun Run)>();
        try
        {
            foreach (int seed in seeds)
            {
                for (int copy = 0; copy < copies; copy++)
                {
                    string dir = Path.Combine(_dir, $"{seed}-{copy}");
                    string n = seed.ToString(CultureInfo.InvariantCulture);
                    runs.Add((seed, dir, new ProgramRun("--headless", "--demo", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", n, "--data-dir", dir)));
                }
            }

            var streams = new Dictionary<int, (string Summary, List<string> Events)>();
            foreach ((int seed, string dir, ProgramRun run) in runs)
            {
                (int code, string text, string errors) = run.Finish();
                Assert.True(code == 0, $"seed {seed}: exit code {code}: {text}{errors}");
                (string Summary, List<string> Events) mine = (Outcome(text), Events(dir));
                if (!streams.TryAdd(seed, mine))
                {
                    (string summary, List<string> events) = streams[seed];
                    int parted = Enumerable.Range(0, Math.Min(events.Count, mine.Events.Count)).FirstOrDefault(i => events[i] != mine.Events[i], -1);
                    Assert.True(parted < 0 && events.Count == mine.Events.Count, parted < 0
                        ? $"seed {seed}: {events.Count} events in one process, {mine.Events.Count} in another"
                        : $"seed {seed}: the processes part at event {parted + 1}:\n{events[parted]}\n{mine.Events[parted]}");
                    Assert.Equal(summary, mine.Summary);
                }
            }

            foreach ((int seed, (string summary, List<string> events)) in streams)
            {
                output.WriteLine($"seed {seed}: {copies} processes, {events.Count} events alike; {summary}");
            }
        }
        finally
        {
            foreach ((_, _, ProgramRun run) in runs)
            {
                if (!run.Ended(0))
                {
                    run.Kill();
                }

                run.Dispose();
            }
        }
    }

    /// <summary>The summary line without the two timings, which are the machine's.</summary>
    static string Outcome(string text) => text.Split(" sim_ms_median:")[0].Trim();

    /// <summary>The run's events, each without the wall-clock time it was written at.</summary>
    static List<string> Events(string dir)
    {
        var events = new List<string>();
        foreach (string line in File.ReadLines(Path.Combine(dir, EventsFile.FileName)))
        {
            JsonObject record = JsonNode.Parse(line)!.AsObject();
            Assert.True(record.Remove("time"), line);
            events.Add(record.ToJsonString());
        }

        Assert.NotEmpty(events);
        return events;
    }
}
