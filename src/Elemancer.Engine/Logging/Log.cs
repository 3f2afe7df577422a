using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Logging;

/// <summary>How much a log line matters; warnings and errors go to standard error.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something was wrong and the game went on without it.</summary>
    Warning,
    /// <summary>Something failed; a run that must stay clean counts these lines.</summary>
    Error,
}

/// <summary>One line of the log, as listeners and captures receive it.</summary>
/// <param name="Level">How much the line matters.</param>
/// <param name="Message">The line, without the level's prefix.</param>
/// <param name="Time">Real seconds since the log was made.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>
/// The engine's log: info, warning and error lines to an optional log file and to any number of listeners (tests
/// capture lines through <see cref="Capture"/>). The console shows warnings and errors, and of the info lines only
/// those written with <see cref="Notice"/>: what a player or a script watches for. Writing a line never throws: while the log
/// file cannot be opened or written, one line on standard error says so and standard error takes every line. A file
/// that stops taking writes (a full disk) is tried again with each line, and takes the lines again once it can; a
/// line is written to it whole or not at all.
/// </summary>
public sealed class Log : IDisposable
{
    readonly List<Action<LogEntry>> _listeners = [];
    readonly System.Diagnostics.Stopwatch _since = System.Diagnostics.Stopwatch.StartNew();
    Stream? _file;
    string? _filePath;
    bool _toStandardError;

    /// <summary>Whether lines are written to the console. Tests turn it off to keep their output clean.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest level that is written anywhere.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Most bytes the log file holds: a line that would take it past them moves it to its older copy (path.1) and begins it anew.</summary>
    public long MaxFileBytes { get; set; } = 1L << 20;

    /// <summary>
    /// Appends every line from now on to <paramref name="path"/> (the folder is created). A path that is a link or
    /// not a regular file, or cannot be opened, sends the lines to standard error instead.
    /// </summary>
    /// <returns>Whether the file is open.</returns>
    public bool OpenFile(string path)
    {
        CloseFile();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Attach(StoredFile.OpenToAppend(full), full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FallBack(path, e.Message);
            return false;
        }
    }

    /// <summary>Appends every line from now on to <paramref name="stream"/>, as to a log file named <paramref name="name"/>.</summary>
    internal void Attach(Stream stream, string name)
    {
        CloseFile();
        _file = stream;
        _filePath = name;
        _toStandardError = false;
    }

    /// <summary>Writes an info line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes an info line that the console shows too.</summary>
    public void Notice(string message) => Write(LogLevel.Info, message, toConsole: true);

    /// <summary>Writes a warning line, shown with "[warning] ".</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line, shown with "[error] ".</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes a line of <paramref name="level"/> to the file, the listeners and, unless it is an info line not meant
    /// for it, the console; nothing when it is below <see cref="MinimumLevel"/>.
    /// </summary>
    public void Write(LogLevel level, string message, bool toConsole = false)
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
        if (_file is not null)
        {
            TryWriteFile($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }

        if ((WriteToConsole && (toConsole || level != LogLevel.Info)) || _toStandardError)
        {
            WriteToStandardStream(toError: level != LogLevel.Info || _toStandardError, line);
        }

        for (int i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](entry);
        }
    }

    /// <summary>Writes <paramref name="text"/> (a stack trace, say) to the log file only, for maintainers; never to the console.</summary>
    public void Detail(string text)
    {
        if (_file is not null)
        {
            TryWriteFile(text);
        }
    }

    /// <summary>Writes a line to the open log file; while that fails, standard error takes the lines.</summary>
    void TryWriteFile(string text)
    {
        try
        {
            byte[] line = System.Text.Encoding.UTF8.GetBytes(text + Environment.NewLine);
            if (_file is FileStream { Length: > 0 } full && full.Length + line.Length > MaxFileBytes)
            {
                full.Dispose();
                _file = StoredFile.OpenToAppend(_filePath!, line.Length, MaxFileBytes);
            }

            StoredFile.AppendWhole(_file!, line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            FallBack(_filePath!, e.Message);
            return;
        }

        if (_toStandardError)
        {
            _toStandardError = false;
            WriteToStandardStream(toError: true, $"the log file {_filePath} is written again; log lines go there");
        }
    }

    /// <summary>
    /// Text from outside (an argument, a stored value) as a message quotes it: at most 80 characters, with control
    /// characters shown as '?', so that a hostile value cannot flood or garble the line. Null shows as nothing.
    /// This is the one way a message quotes such text.
    /// </summary>
    public static string Quote(string? text)
    {
        const int Longest = 80;
        text ??= "";
        string shown = string.Create(Math.Min(text.Length, Longest), text, static (span, t) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(t[i]) ? '?' : t[i];
            }
        });
        return text.Length > Longest ? shown + "…" : shown;
    }

    /// <summary>Starts collecting lines into a list; dispose the result to stop.</summary>
    public LogCapture Capture() => new(this);

    internal void AddListener(Action<LogEntry> listener) => _listeners.Add(listener);

    internal void RemoveListener(Action<LogEntry> listener) => _listeners.Remove(listener);

    /// <summary>Closes the log file; later lines go to the console and the listeners only.</summary>
    public void Dispose() => CloseFile();

    /// <summary>Says once that the log file cannot be used, then writes every line to standard error.</summary>
    void FallBack(string path, string reason)
    {
        if (!_toStandardError)
        {
            WriteToStandardStream(toError: true, $"[error] the log file {path} cannot be written ({reason}); log lines go to standard error instead");
        }

        _toStandardError = true;
    }

    void CloseFile()
    {
        _file?.Dispose();
        _file = null;
        _filePath = null;
    }

    static void WriteToStandardStream(bool toError, string line)
    {
        try
        {
            // The stream is opened on first use, which takes a file descriptor: it too can fail, in a process short of them.
            (toError ? Console.Error : Console.Out).WriteLine(line);
        }
        catch (IOException)
        {
            // A closed or full terminal, or no descriptor left for it: the line has nowhere left to go.
        }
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

    /// <summary>The lines captured so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>The captured lines' messages, in order.</summary>
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    /// <summary>Whether a captured line's message holds <paramref name="text"/>.</summary>
    public bool Contains(string text) => _entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets the lines captured so far.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>Stops capturing.</summary>
    public void Dispose() => _log.RemoveListener(_entries.Add);
}
