using System.Runtime.InteropServices;

namespace Snowline.Desktop.Input;

/// <summary>
/// Counts left-button presses as the X server reports them, on a connection of its own. The
/// window library keeps only the button's state at each frame, so a press and its release that
/// both fall between two frames (a quick click while a frame is slow) would leave no trace;
/// this count lets the frame see that click all the same. Where X is not there (another system,
/// Wayland without X, no input extension) it counts nothing.
/// </summary>
sealed class RawClicks : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    IntPtr display;
    int opcode;

    RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A counter, or null where raw presses cannot be read.</summary>
    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _))
            {
                XCloseDisplay(d);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            var bits = new byte[(XI_RawButtonPress >> 3) + 1];
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = bits.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
            }
            finally { handle.Free(); }
            XFlush(d);
            return new RawClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left presses since the last call.</summary>
    public int TakeLeftPresses()
    {
        if (display == IntPtr.Zero) return 0;
        int presses = 0;
        IntPtr ev = Marshal.AllocHGlobal(256); // an XEvent is 192 bytes
        try
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                if (Marshal.ReadInt32(ev, 0) != GenericEvent) continue;
                if (!XGetEventData(display, ev)) continue;
                // XGenericEventCookie: extension at 32, evtype at 36, data at 48; XIRawEvent: detail at 56.
                if (Marshal.ReadInt32(ev, 32) == opcode && Marshal.ReadInt32(ev, 36) == XI_RawButtonPress)
                {
                    IntPtr data = Marshal.ReadIntPtr(ev, 48);
                    if (data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton) presses++;
                }
                XFreeEventData(display, ev);
            }
        }
        finally { Marshal.FreeHGlobal(ev); }
        return presses;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
