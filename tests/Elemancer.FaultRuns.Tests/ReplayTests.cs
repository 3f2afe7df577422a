using System.Globalization;
using System.Text.Json.Nodes;

using Elemancer.Demo;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Logging;
using Elemancer.Game;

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

    /// <summary>
    /// Levels the demo player plays in this process, each kept as a replay as the player's are, then each replayed by
    /// the program in a process of its own: every one must end as it was recorded, in the same frame, with everyone in
    /// the same place. The table holds a level won, one lost, one with a skill, one with companions and one after an
    /// advertisement.
    /// </summary>
    [Fact]
    public void Recorded_levels_replayed_in_other_processes_end_as_recorded()
    {
        string dataDir = Record(seed: 5, ReplayShelf.RecentKept);
        using var log = new Log { WriteToConsole = false };

        // However the maps are tuned, a level where the player presses play and nothing more is lost.
        string idleDir = Path.Combine(_dir, "idle");
        using (HeadlessSession idle = HeadlessSession.Start(RecordedWorld, 7, idleDir))
        {
            idle.StepFrames(2);
            idle.Press("bPlay");
            Assert.True(idle.StepUntil(() => MVBehaviour.GAME?.state == Game.Game.States.Lose, 600f), "the idle level was not lost");
            idle.StepFrames(2);
        }

        IReadOnlyList<ReplayEntry> kept = [.. new ReplayShelf(dataDir, log).List(), .. new ReplayShelf(idleDir, log).List()];
        foreach (ReplayEntry entry in kept)
        {
            output.WriteLine($"{Path.GetFileName(entry.Path)}: {new FileInfo(entry.Path).Length} bytes, {LevelReplays.Describe(entry.Replay.Level)}");
        }

        (string Kind, Func<ReplayLevel, bool> Fits)[] table =
        [
            ("won", l => l.Outcome == "won"),
            ("lost", l => l.Outcome == "lost"),
            ("with skills", l => l.Tags.Contains("skills", StringComparison.Ordinal)),
            ("with companions", l => l.Tags.Contains("companions", StringComparison.Ordinal)),
            ("with an advertisement", l => l.Tags.Contains("ad", StringComparison.Ordinal)),
        ];
        var runs = new List<(string Kind, ReplayEntry Entry, ProgramRun Run)>();
        string otherContent = Path.Combine(_dir, "other-content.replay");
        File.WriteAllBytes(otherContent, (kept[0].Replay with { Content = "000000000000" }).ToBytes());
        using var refused = new ProgramRun("--replay", otherContent, "--headless");
        try
        {
            foreach ((string kind, Func<ReplayLevel, bool> fits) in table)
            {
                ReplayEntry? entry = kept.FirstOrDefault(e => fits(e.Replay.Level));
                Assert.True(entry is not null, $"no level {kind} among the {kept.Count} recorded");
                runs.Add((kind, entry, new ProgramRun("--replay", entry.Path, "--headless")));
            }

            foreach ((string kind, ReplayEntry entry, ProgramRun run) in runs)
            {
                (int code, string text, string errors) = run.Finish();
                Assert.True(code == 0, $"{kind}: exit code {code}: {text}{errors}");
                Assert.Equal($"replay: {LevelReplays.Describe(entry.Replay.Level)}", text.Trim());
                output.WriteLine($"{kind}: {text.Trim()}");
            }

            (int refusedCode, string refusedText, string refusedErrors) = refused.Finish();
            Assert.Equal(1, refusedCode);
            Assert.Empty(refusedText);
            Assert.Contains($"the replay {otherContent} was recorded with other content (content version 000000000000", refusedErrors, StringComparison.Ordinal);
        }
        finally
        {
            foreach ((_, _, ProgramRun run) in runs)
            {
                run.Dispose();
            }
        }
    }

    /// <summary>
    /// A level played in the window under a virtual display, by keys, a drag and clicks as a player's are (the real input
    /// path: the window's feeder, its focus, its size, its varying frame times), kept as a replay and replayed headless
    /// in another process: it ends as it was recorded. Skipped where there is no virtual display or key sender.
    /// </summary>
    [Fact]
    public void A_level_recorded_in_the_window_replays_as_it_was_played()
    {
        if (!OnPath("xvfb-run") || !OnPath("xdotool"))
        {
            output.WriteLine("no xvfb-run or xdotool: the window is not tried");
            return;
        }

        string dataDir = Path.Combine(_dir, "window");
        string program = Path.Combine(AppContext.BaseDirectory, "Elemancer");
        string script = $$"""
            '{{program}}' --data-dir '{{dataDir}}' --size 720x1000 >'{{_dir}}/window.log' 2>&1 &
            game=$!
            for i in $(seq 100); do w=$(xdotool search --name '^Elemancer$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.2; done
            sleep 2
            key() { xdotool key $1; sleep 0.3; }
            key Return; sleep 1.5
            key 1; key 3
            xdotool mousemove --window $w 360 590; sleep 0.4; xdotool mousedown 1
            for x in $(seq 360 -12 240); do xdotool mousemove --window $w $x 590; sleep 0.03; done
            xdotool mouseup 1; sleep 0.5
            xdotool keydown d; sleep 0.6; xdotool keyup d
            key 2; key 2; sleep 2
            key Escape; sleep 0.5
            key Down; key Down; key Down; key Return; sleep 1.5
            kill $game; wait $game
            """;
        var info = new System.Diagnostics.ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script })
        {
            info.ArgumentList.Add(arg);
        }

        using (var session = System.Diagnostics.Process.Start(info)!)
        {
            string said = session.StandardOutput.ReadToEnd() + session.StandardError.ReadToEnd();
            Assert.True(session.WaitForExit(TimeSpan.FromMinutes(2)), "the window session hung");
            output.WriteLine(said);
        }

        string gameSaid = File.ReadAllText(Path.Combine(_dir, "window.log"));
        if (gameSaid.Contains("no window can be opened", StringComparison.Ordinal))
        {
            output.WriteLine($"the virtual display opens no window here: {gameSaid}");
            return;
        }

        using var log = new Log { WriteToConsole = false };
        ReplayEntry entry = Assert.Single(new ReplayShelf(dataDir, log).List());
        // The pause panel's third button below the first restarts the level or goes home: the level is left either way.
        Assert.Equal((1, "left"), (entry.Replay.Level.Level, entry.Replay.Level.Outcome));
        Assert.True(entry.Replay.Level.Frames > 60, LevelReplays.Describe(entry.Replay.Level));
        using var replay = new ProgramRun("--replay", entry.Path, "--headless");
        (int code, string text, string errors) = replay.Finish();
        Assert.True(code == 0, $"exit code {code}: {text}{errors}");
        Assert.Equal($"replay: {LevelReplays.Describe(entry.Replay.Level)}", text.Trim());
        output.WriteLine($"{new FileInfo(entry.Path).Length} bytes: {text.Trim()}");
    }

    /// <summary>
    /// The first level kept, its frames changed at random and packed again as a sound file: each one is refused as it
    /// is read, or plays to its end in this process, and nothing escapes a frame.
    /// </summary>
    [Fact]
    public void A_replay_whose_frames_are_changed_is_refused_or_played_and_never_stops_the_game()
    {
        using var log = new Log { WriteToConsole = false };
        Replay good = new ReplayShelf(Record(seed: 3, levels: 1), log).List()[0].Replay;
        var random = new Random(11);
        int refused = 0, played = 0;
        for (int round = 0; round < FaultScale.Pick(12, 200); round++)
        {
            byte[] frames = [.. good.Frames];
            for (int i = random.Next(1, 4); i > 0; i--)
            {
                frames[random.Next(frames.Length)] = (byte)random.Next(256);
            }

            Replay changed;
            try
            {
                changed = Replay.FromBytes((good with { Frames = frames, FrameCount = good.FrameCount }).ToBytes(), "changed");
            }
            catch (ReplayException)
            {
                refused++;
                continue;
            }

            string folder = Path.Combine(_dir, $"changed-{round}");
            Directory.CreateDirectory(folder);
            (Engine.World world, LevelTracker levels) = LevelReplays.CreateWorld(changed, folder, log);
            var player = new ReplayPlayer(changed);
            while (player.Feed(world, out float step))
            {
                world.Frame(step);
                levels.FrameDone();
            }

            world.Shutdown();
            played++;
        }

        output.WriteLine($"{refused} refused as they were read, {played} played to their end");
        Assert.True(played > 0, "every changed replay was refused: the case shows nothing of play");
    }

    /// <summary>Levels the demo player plays from a fresh folder, each kept on the folder's shelf; the folder.</summary>
    string Record(int seed, int levels)
    {
        string dataDir = Path.Combine(_dir, $"recorded-{seed}");
        using HeadlessSession session = HeadlessSession.Start(RecordedWorld, seed, dataDir);
        var player = new DemoPlayer(session.World, seed);
        int ended = 0;
        Game.Game.States last = Game.Game.States.None;
        for (int frame = 0; frame < 60 * 60 * 30 && ended < levels; frame++)
        {
            player.BeforeFrame();
            session.StepFrames();
            Game.Game.States state = MVBehaviour.GAME?.state ?? Game.Game.States.None;
            ended += state != last && state is Game.Game.States.Win or Game.Game.States.Lose ? 1 : 0;
            last = state;
        }

        // The level that ended is kept as the next frame begins.
        session.StepFrames(2);
        return dataDir;
    }

    /// <summary>The game as the player's window makes it, every level kept as a replay.</summary>
    static Engine.World RecordedWorld(SessionContext context) =>
        LevelReplays.CreateRecorded(new GameOptions { Seed = context.Seed, DataDir = context.DataFolder, Log = context.Log, ScreenSize = (720, 1280) });

    static bool OnPath(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, command)));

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
