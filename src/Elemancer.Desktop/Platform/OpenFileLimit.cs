using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// How many files the process may hold open. The runtime, its libraries, the content loaded on several threads and
/// the window take about a hundred; with fewer the runtime fails wherever it happens to run out (an assembly it cannot
/// load, a stream it cannot open). A low limit is raised where the system allows it; otherwise the game refuses
/// before it starts.
/// </summary>
internal static partial class OpenFileLimit
{
    /// <summary>Open files the game needs room for.</summary>
    public const int Needed = 256;

    // RLIMIT_NOFILE on Linux.
    const int OpenFiles = 7;

    /// <summary>Null when the process may open <see cref="Needed"/> files (after raising its limit if it was lower); otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || GetLimit(OpenFiles, out Limit limit) != 0 || limit.Current >= Needed)
        {
            return null;
        }

        if (limit.Maximum >= Needed)
        {
            var raised = new Limit { Current = Needed, Maximum = limit.Maximum };
            if (SetLimit(OpenFiles, in raised) == 0)
            {
                return null;
            }
        }

        return $"only {limit.Current} files may be open at once (ulimit -n), and the game needs {Needed}: raise the limit";
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Limit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc.so.6", EntryPoint = "getrlimit")]
    private static partial int GetLimit(int resource, out Limit limit);

    [LibraryImport("libc.so.6", EntryPoint = "setrlimit")]
    private static partial int SetLimit(int resource, in Limit limit);
}
