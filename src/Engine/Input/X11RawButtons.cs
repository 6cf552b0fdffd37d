using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// The primary button's presses and releases as the X server reports them (XInput 2 raw events on the root window,
/// on a connection of our own). The window library keeps only the button's state at the end of each frame, so a
/// press and release that arrive together are lost there; here every one of them is counted. Main thread only.
/// </summary>
sealed unsafe class X11RawButtons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawTouchBegin = 22, XI_RawTouchEnd = 24;
    const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    // XEvent is a union of 24 longs; the generic-event cookie lays out type, serial, send_event, display,
    // extension (32), evtype (36), cookie (40), data (48); the raw event's button is its "detail" at 56
    const int EventSize = 24 * 8, ExtensionOffset = 32, EvtypeOffset = 36, DataOffset = 48, DetailOffset = 56;

    IntPtr _display;
    readonly int _opcode;
    readonly byte[] _event = new byte[EventSize];

    X11RawButtons(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>A connection listening for button events, or null where X or XInput 2 is not there.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            Set(bits, XI_RawButtonPress);
            Set(bits, XI_RawButtonRelease);
            if (minor >= 2) { Set(bits, XI_RawTouchBegin); Set(bits, XI_RawTouchEnd); }
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static void Set(byte* bits, int evtype) => bits[evtype >> 3] |= (byte)(1 << (evtype & 7));

    /// <summary>
    /// Reads the events that arrived since the last call and passes each primary press (true) or release (false)
    /// to <paramref name="sink"/> in the order they happened.
    /// </summary>
    public void Drain<T>(ref T sink) where T : struct, IEdgeSink
    {
        if (_display == IntPtr.Zero) return;
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + ExtensionOffset) != _opcode) continue;
                if (XGetEventData(_display, ev) == 0) continue;
                int type = *(int*)(ev + EvtypeOffset);
                byte* data = *(byte**)(ev + DataOffset);
                int detail = data != null ? *(int*)(data + DetailOffset) : 0;
                XFreeEventData(_display, ev);
                switch (type)
                {
                    case XI_RawButtonPress when detail == 1: sink.Edge(true); break;
                    case XI_RawButtonRelease when detail == 1: sink.Edge(false); break;
                    case XI_RawTouchBegin: sink.Edge(true); break;
                    case XI_RawTouchEnd: sink.Edge(false); break;
                }
            }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    /// <summary>Receives button edges without a closure.</summary>
    public interface IEdgeSink { void Edge(bool pressed); }
}
