using System.Diagnostics;
using System.Globalization;

using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

using Elemancer.Game;

using States = Elemancer.Game.Game.States;

namespace Elemancer.Demo;

/// <summary>How a headless demo run goes.</summary>
public sealed record DemoRunOptions
{
    /// <summary>Levels to finish (won or lost) before the run ends.</summary>
    public int Levels { get; init; } = 10;

    /// <summary>Seeds the game's random source and the demo player's choices.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Folder of the stored progress; null plays in a fresh temporary folder, removed afterwards.</summary>
    public string? DataDir { get; init; }

    /// <summary>In a fresh folder, the level the run starts on.</summary>
    public int StartLevel { get; init; } = 1;

    /// <summary>Advertisements close as soon as they appear.</summary>
    public bool AdsOff { get; init; }

    /// <summary>A resource folder to play instead of the game's own.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>A level that has not ended after this many frames (ten minutes of play) ends the run as stuck, counted as an error.</summary>
    public int StuckFrames { get; init; } = 60 * 600;

    /// <summary>
    /// Called once the home screen is back after each finished level and the level's leftovers are gone, with the
    /// figures so far (for progress lines and memory samples).
    /// </summary>
    public Action<DemoSummary, World>? BackHome { get; init; }
}

/// <summary>
/// What a demo run did. Everything but the two timing figures follows from the seed alone; the timings are the wall
/// clock's time to simulate one frame, median and 99th percentile, and change from machine to machine and run to run.
/// </summary>
public sealed record DemoSummary(int Levels, int Won, int Lost, int Errors, long Frames, double SimMsMedian, double SimMsP99)
{
    /// <summary>The run's line: <c>levels: N won: W lost: L errors: E frames: F sim_ms_median: M sim_ms_p99: P</c>.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Outcome} sim_ms_median: {SimMsMedian:0.000} sim_ms_p99: {SimMsP99:0.000}");

    /// <summary>The part of the line a seed decides: the same seed gives the same outcome.</summary>
    public string Outcome => string.Create(CultureInfo.InvariantCulture, $"levels: {Levels} won: {Won} lost: {Lost} errors: {Errors} frames: {Frames}");
}

/// <summary>How the first try of a level ended: <c>level 7 first try: won</c>.</summary>
public sealed record FirstTry(int Level, bool Won)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level {Level} first try: {(Won ? "won" : "lost")}");
}

/// <summary>
/// Plays the game headless with the <see cref="DemoPlayer"/> until a number of levels are finished: fixed frames of
/// 1/60 s, input through the same path the window uses, every error line and every exception that escapes a frame
/// counted. The error lines themselves are kept in <see cref="ErrorLines"/>.
/// </summary>
public sealed class DemoRun
{
    readonly DemoRunOptions _options;
    readonly List<string> _errorLines = [];
    readonly List<FirstTry> _firstTries = [];

    DemoRun(DemoRunOptions options) => _options = options;

    /// <summary>The error lines and escaped exceptions of the run, in order (at most the first 100).</summary>
    public IReadOnlyList<string> ErrorLines => _errorLines;

    /// <summary>How the first try of each level played in the run ended, in the order the levels were first played.</summary>
    public IReadOnlyList<FirstTry> FirstTries => _firstTries;

    public DemoSummary Summary { get; private set; } = new(0, 0, 0, 0, 0, 0, 0);

    public static DemoRun Play(DemoRunOptions options)
    {
        var run = new DemoRun(options);
        run.Run();
        return run;
    }

    void Run()
    {
        TemporaryDataFolder? fresh;
        try
        {
            fresh = _options.DataDir is null ? TemporaryDataFolder.Create() : null;
        }
        catch (IOException e)
        {
            Note(e.Message);
            Summary = Summary with { Errors = 1 };
            return;
        }

        using (fresh)
        {
            if (fresh is not null && _options.StartLevel > 1)
            {
                using var log = new Log { WriteToConsole = false };
                DemoStart.OnLevel(fresh.Path, _options.StartLevel, log);
            }

            using HeadlessSession session = HeadlessSession.Start(CreateWorld, _options.Seed, _options.DataDir ?? fresh!.Path);
            Play(session);
        }
    }

    void Play(HeadlessSession session)
    {
        int errors = 0;
        var player = new DemoPlayer(session.World, _options.Seed);
        var simMs = new FrameTimes();
        int won = 0, lost = 0, levels = 0;
        long frames = 0;
        long levelStart = 0;
        States last = States.None;
        bool homeReported = true;
        int playing = 0;
        var tried = new HashSet<int>();
        while (levels < _options.Levels)
        {
            player.BeforeFrame();
            long before = Stopwatch.GetTimestamp();
            try
            {
                session.StepFrames();
            }
            catch (Exception e)
            {
                errors++;
                Note($"frame {frames}: {e}");
                break;
            }

            simMs.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            frames++;
            errors += CountErrors(session.Log);

            States state = MVBehaviour.GAME?.state ?? States.None;
            if (state != last && state == States.Playing)
            {
                playing = MVBehaviour.DATAMANAGER?.GetLevel() ?? 0;
            }

            if (state != last && state is States.Win or States.Lose)
            {
                if (tried.Add(playing))
                {
                    _firstTries.Add(new FirstTry(playing, state == States.Win));
                }

                levels++;
                won += state == States.Win ? 1 : 0;
                lost += state == States.Lose ? 1 : 0;
                levelStart = frames;
                Summary = new DemoSummary(levels, won, lost, errors, frames, simMs.Quantile(0.5), simMs.Quantile(0.99));
                homeReported = false;
            }
            else if (frames - levelStart > _options.StuckFrames)
            {
                errors++;
                Note($"frame {frames}: no level ended in {_options.StuckFrames} frames; the demo player was {player.Doing} in state {state}");
                break;
            }

            if (state is States.Home or States.Playing && last is States.Win or States.Lose)
            {
                levelStart = frames;
            }

            // The trash of the level is destroyed at the end of the frame that entered home: report on the next one.
            if (!homeReported && state == States.Home && last == States.Home)
            {
                homeReported = true;
                _options.BackHome?.Invoke(Summary with { Errors = errors }, session.World);
            }

            last = state;
        }

        Summary = new DemoSummary(levels, won, lost, errors, frames, simMs.Quantile(0.5), simMs.Quantile(0.99));
    }

    /// <summary>Counts and notes the error lines logged since the last call, then lets the capture go (a long run keeps no lines).</summary>
    int CountErrors(LogCapture log)
    {
        int found = 0;
        foreach (LogEntry entry in log.Entries)
        {
            if (entry.Level == LogLevel.Error)
            {
                found++;
                Note(entry.Message);
            }
        }

        log.Clear();
        return found;
    }

    void Note(string line)
    {
        if (_errorLines.Count < 100)
        {
            _errorLines.Add(line);
        }
    }

    World CreateWorld(SessionContext context) => GameBoot.CreateWorld(new GameOptions
    {
        Seed = context.Seed,
        DataDir = context.DataFolder,
        Log = context.Log,
        AdsOff = _options.AdsOff,
        ContentRoot = _options.ContentRoot,
        ScreenSize = (720, 1280),
    });

    /// <summary>Frame times in 0.01 ms bins up to a second: quantiles of any number of frames in fixed memory.</summary>
    sealed class FrameTimes
    {
        const double Bin = 0.01;
        readonly long[] _bins = new long[100_001];
        long _count;

        public void Add(double ms)
        {
            _bins[(int)Math.Clamp(ms / Bin, 0, _bins.Length - 1)]++;
            _count++;
        }

        public double Quantile(double q)
        {
            long rank = Math.Max(1, (long)Math.Ceiling(_count * q));
            long seen = 0;
            for (int i = 0; i < _bins.Length; i++)
            {
                seen += _bins[i];
                if (seen >= rank)
                {
                    return (i + 0.5) * Bin;
                }
            }

            return 0;
        }
    }
}
