using System.Globalization;
using System.Net.Sockets;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. The window library ends the process when it starts without a display, so on
/// Linux the X server named by DISPLAY is reached first, by the socket the library would use. (The server is
/// only connected to and left, so the library's own start is not disturbed.)
/// </summary>
internal static class Display
{
    const int FirstTcpPort = 6000;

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

        return Reachable(name) ? null : $"the display '{Engine.Logging.Log.Quote(name)}' cannot be reached";
    }

    /// <summary>Whether an X server answers at <paramref name="display"/> ("[host]:number[.screen]").</summary>
    static bool Reachable(string display)
    {
        int colon = display.LastIndexOf(':');
        string host = colon < 0 ? "" : display[..colon];
        string number = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 1000)
        {
            return false;
        }

        if (host is "" or "unix")
        {
            // The server listens on an abstract socket and on the same name in the file system; either will do.
            return Connects(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + n), ProtocolType.Unspecified)
                || Connects(new UnixDomainSocketEndPoint("/tmp/.X11-unix/X" + n), ProtocolType.Unspecified);
        }

        return Connects(new System.Net.DnsEndPoint(host, FirstTcpPort + n), ProtocolType.Tcp);
    }

    static bool Connects(System.Net.EndPoint endPoint, ProtocolType protocol)
    {
        AddressFamily family = endPoint is UnixDomainSocketEndPoint ? AddressFamily.Unix : AddressFamily.InterNetwork;
        try
        {
            using var socket = new Socket(family, SocketType.Stream, protocol);
            return socket.ConnectAsync(endPoint).Wait(TimeSpan.FromSeconds(3));
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
