using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Runs a step with the process's standard error pointed at nothing, for native libraries that print their own
/// complaints (the sound library lists every device it fails to open). Only on Linux; elsewhere the step just runs.
/// </summary>
internal static unsafe partial class QuietStandardError
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    public static void Run(Action step)
    {
        if (!OperatingSystem.IsLinux())
        {
            step();
            return;
        }

        int saved = Dup(StandardError);
        int nothing;
        fixed (byte* path = "/dev/null\0"u8)
        {
            nothing = Open(path, WriteOnly);
        }

        if (saved < 0 || nothing < 0)
        {
            step();
            return;
        }

        // Quieting is a courtesy: a redirect that fails leaves the libraries' complaints where they were.
        _ = Dup2(nothing, StandardError);
        try
        {
            step();
        }
        finally
        {
            _ = Dup2(saved, StandardError);
            _ = Close(saved);
            _ = Close(nothing);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc.so.6", EntryPoint = "open")]
    private static partial int Open(byte* path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
