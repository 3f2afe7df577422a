using System.Diagnostics;
using System.Runtime;

namespace Elemancer.Desktop.Platform;

/// <summary>When each stage of the start-up ended, in seconds since the process started, for the log line of the first frame.</summary>
internal sealed class StartupStages
{
    readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    readonly List<(string Stage, double Seconds)> _marks = [];

    public StartupStages() => Mark("runtime up");

    public IReadOnlyList<(string Stage, double Seconds)> Marks => _marks;

    public void Mark(string stage) => _marks.Add((stage, (DateTime.UtcNow - _processStart).TotalSeconds));

    /// <summary>
    /// "start-up: runtime up at 0.09 s, window open at 0.21 s, ..., first frame shown at 0.45 s (its update 40 ms,
    /// drawing 25 ms, presenting 9 ms); 880 methods compiled in 0.100 s": the first frame's parts as the loop measured
    /// them, and the code compiled on first use so far on every thread (what the release's precompiled code saves).
    /// </summary>
    public string Report(float firstUpdateMs, float firstDrawMs, float firstPresentMs) =>
        "start-up: " + string.Join(", ", _marks.Select(m => $"{m.Stage} at {m.Seconds:0.000} s"))
        + $" (its update {firstUpdateMs:0} ms, drawing {firstDrawMs:0} ms, presenting {firstPresentMs:0} ms)"
        + $"; {JitInfo.GetCompiledMethodCount()} methods compiled in {JitInfo.GetCompilationTime().TotalSeconds:0.000} s";
}
