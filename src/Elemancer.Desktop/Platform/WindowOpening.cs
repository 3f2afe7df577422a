using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Opens raylib's window while listening to what the library reports. When its windowing layer cannot start (the
/// display went away since it was checked, or offers no GL), this version of the library carries on as though the
/// window were there, with no window and no GL functions, and the process dies of a segmentation fault. The failure is read from the library's log instead, and the run ends there with our own error line and
/// exit code 1. The library's other complaints while the window opens are dropped: the caller's line says it all.
/// An opening that has not ended within the native start-up's limit (a display that takes the connection and never
/// answers) ends the same way.
/// </summary>
internal static unsafe class WindowOpening
{
    /// <summary>The exit code of a run that could not open its window.</summary>
    public const int FailedExitCode = 1;

    // Fixed texts of the library's log: its windowing layer failed, and what it said went wrong.
    static readonly string[] FailurePrefixes = ["GLFW: Failed to initialize", "PLATFORM: Failed to initialize"];
    const string ErrorPrefix = "GLFW: Error: ";
    const string DescriptionMark = "Description: ";

    // The windowing layer's errors after which no window can come (not initialised, no GL, no such GL version, no
    // suitable pixel format, no display); the library goes on regardless and crashes before it says so itself.
    static readonly int[] FatalErrors = [0x10001, 0x10006, 0x10007, 0x10009, 0x1000E];

    static Action<string>? _fail;
    static string? _lastError;
    static int _openingThread;

    /// <summary>
    /// Opens the window; when the library reports that it cannot, calls <paramref name="fail"/> with the reason and
    /// ends the process with <see cref="FailedExitCode"/> before the library goes on.
    /// </summary>
    public static void Open(int width, int height, string title, Action<string> fail)
    {
        _fail = fail;
        _lastError = null;
        _openingThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLibraryLog);
        try
        {
            using IDisposable watch = NativeStart.Watch(NativeStart.Limit, () => GiveUp($"the window system did not answer within {NativeStart.Limit.TotalSeconds:0} s"));
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            _fail = null;
        }
    }

    /// <summary>What the library's line <paramref name="message"/> at <paramref name="level"/> means for the opening: null while all is well, otherwise the reason it failed.</summary>
    internal static string? Failure(TraceLogLevel level, string message, ref string? lastError)
    {
        if (message.StartsWith(ErrorPrefix, StringComparison.Ordinal))
        {
            int at = message.IndexOf(DescriptionMark, StringComparison.Ordinal);
            lastError = at < 0 ? message[ErrorPrefix.Length..] : message[(at + DescriptionMark.Length)..];
            ReadOnlySpan<char> code = message.AsSpan(ErrorPrefix.Length, (at < 0 ? message.Length : at) - ErrorPrefix.Length).Trim();
            return int.TryParse(code, out int error) && Array.IndexOf(FatalErrors, error) >= 0 ? lastError : null;
        }

        bool failed = level >= TraceLogLevel.Fatal || Array.Exists(FailurePrefixes, p => message.StartsWith(p, StringComparison.Ordinal));
        return failed ? lastError ?? message : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLibraryLog(int level, sbyte* format, sbyte* args)
    {
        // Other threads may use the library meanwhile (fonts are baked on a worker); only the opening is watched.
        if (Environment.CurrentManagedThreadId != _openingThread)
        {
            return;
        }

        string message = Logging.GetLogMessage((nint)format, (nint)args);
        if (Failure((TraceLogLevel)level, message, ref _lastError) is { } reason)
        {
            GiveUp(reason);
        }
    }

    /// <summary>Tells the caller why no window comes and ends the process: the library must not go on.</summary>
    static void GiveUp(string reason)
    {
        // Nothing may leave this call but the end of the process: an exception thrown back into the library would end
        // the process without a word.
        try
        {
            _fail?.Invoke(reason);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Elemancer: no window can be opened ({reason}); {e.Message}");
        }

        Environment.Exit(FailedExitCode);
    }
}
