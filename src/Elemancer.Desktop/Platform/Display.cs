using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. The window library ends the process when it starts without a display, so on
/// Linux the X server it would talk to is reached first, the same way it reaches it. That connection stays open
/// until <see cref="CloseProbe"/>, once the window has its own: an X server resets itself when its last client
/// leaves, and a window library that connects during the reset is turned away.
/// </summary>
internal static partial class Display
{
    static IntPtr _probe;

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "DISPLAY is not set";
        }

        try
        {
            IntPtr display = OpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"the display '{Engine.Logging.Log.Quote(name)}' cannot be reached";
            }

            CloseProbe();
            _probe = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Closes the connection <see cref="Problem"/> made, if it is still open.</summary>
    public static void CloseProbe()
    {
        if (_probe != IntPtr.Zero)
        {
            CloseDisplay(_probe);
            _probe = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr OpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);
}
