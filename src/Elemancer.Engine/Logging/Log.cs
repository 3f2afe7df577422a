namespace Elemancer.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>
/// The engine's log: info, warning and error lines to the console, to an optional log file and to any
/// number of listeners (tests capture lines through <see cref="Capture"/>).
/// </summary>
public sealed class Log : IDisposable
{
    readonly List<Action<LogEntry>> _listeners = [];
    readonly System.Diagnostics.Stopwatch _since = System.Diagnostics.Stopwatch.StartNew();
    StreamWriter? _file;

    /// <summary>Whether lines are written to the console. Tests turn it off to keep their output clean.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest level that is written anywhere.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Appends every line from now on to <paramref name="path"/> (the folder is created).</summary>
    public void OpenFile(string path)
    {
        _file?.Dispose();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, _since.Elapsed.TotalSeconds);
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        if (WriteToConsole)
        {
            (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
        }

        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        for (int i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](entry);
        }
    }

    /// <summary>Starts collecting lines into a list; dispose the result to stop.</summary>
    public LogCapture Capture() => new(this);

    internal void AddListener(Action<LogEntry> listener) => _listeners.Add(listener);

    internal void RemoveListener(Action<LogEntry> listener) => _listeners.Remove(listener);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>Lines written to a <see cref="Log"/> while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Log _log;
    readonly List<LogEntry> _entries = [];

    internal LogCapture(Log log)
    {
        _log = log;
        _log.AddListener(_entries.Add);
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public bool Contains(string text) => _entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    public void Dispose() => _log.RemoveListener(_entries.Add);
}
