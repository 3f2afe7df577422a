using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Counts presses and releases of the primary mouse button as the X server reports them, on a connection of its own
/// (raw input events of the root window, which any client may listen to). The window's own input keeps only the
/// button's state at each frame, so a click whose press and release arrive between two frames (a touchpad tap, a
/// scripted click) leaves no trace there; these counts still hold it. Where there is no X server or no XInput 2,
/// the counter stays closed and counts nothing.
/// </summary>
internal sealed unsafe class X11ClickCounter : IDisposable
{
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    const int XIRawButtonPress = 15;
    const int XIRawButtonRelease = 16;
    const int PrimaryButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie (extension, evtype, data) and XIRawEvent (detail).
    const int CookieExtension = 32;
    const int CookieEventType = 36;
    const int CookieData = 48;
    const int RawDetail = 56;

    readonly IntPtr _display;
    readonly int _opcode;
    readonly byte[] _event = new byte[192];

    X11ClickCounter(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The counter, or null where raw button events cannot be had (no X server, no XInput 2, another platform).</summary>
    public static X11ClickCounter? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                _ = XCloseDisplay(display);
                return null;
            }

            _ = XFlush(display);
            return new X11ClickCounter(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived since the last call: how many primary presses and releases.</summary>
    public (int Presses, int Releases) Take()
    {
        int presses = 0;
        int releases = 0;
        fixed (byte* e = _event)
        {
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode || XGetEventData(_display, e) == 0)
                {
                    continue;
                }

                int type = *(int*)(e + CookieEventType);
                byte* raw = *(byte**)(e + CookieData);
                if (raw is not null && *(int*)(raw + RawDetail) == PrimaryButton)
                {
                    presses += type == XIRawButtonPress ? 1 : 0;
                    releases += type == XIRawButtonRelease ? 1 : 0;
                }

                XFreeEventData(_display, e);
            }
        }

        return (presses, releases);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    static bool SelectRawButtons(IntPtr display)
    {
        // Events 15 and 16 fall in the mask's second and third bytes; four bytes cover every event up to 31.
        byte* bits = stackalloc byte[4];
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        return XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XNextEvent(IntPtr display, byte* e);

    [DllImport("libX11.so.6")]
    static extern int XGetEventData(IntPtr display, byte* cookie);

    [DllImport("libX11.so.6")]
    static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport("libXi.so.6")]
    static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
