using System.Diagnostics;

namespace Elemancer.Desktop.Platform;

/// <summary>When each stage of the start-up ended, in seconds since the process started, for the log line of the first frame.</summary>
internal sealed class StartupStages
{
    readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    readonly List<(string Stage, double Seconds)> _marks = [];

    public StartupStages() => Mark("runtime up");

    public IReadOnlyList<(string Stage, double Seconds)> Marks => _marks;

    public void Mark(string stage) => _marks.Add((stage, (DateTime.UtcNow - _processStart).TotalSeconds));

    /// <summary>"start-up: runtime up at 0.09 s, window open at 0.21 s, ...".</summary>
    public string Report() => "start-up: " + string.Join(", ", _marks.Select(m => $"{m.Stage} at {m.Seconds:0.000} s"));
}
