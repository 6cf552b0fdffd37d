using System.Runtime.InteropServices;

namespace Engine.Rendering.Host;

static partial class X11Display
{
    [DllImport("libX11.so.6")] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XGetWindowProperty(IntPtr display, ulong w, ulong property, long offset, long length, bool delete,
        ulong reqType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr prop);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libX11.so.6")] static extern int XGrabKey(IntPtr display, int keycode, uint modifiers, ulong grabWindow, bool ownerEvents, int pointerMode, int keyboardMode);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, IntPtr eventReturn);
    [DllImport("libX11.so.6")] static extern unsafe delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    const ulong XK_F12 = 0xFFC9;
    const uint AnyModifier = 1 << 15;
    const int GrabModeAsync = 1;
    const ulong XA_CARDINAL = 6;

    static IntPtr _eventBuffer;
    static bool _grabFailed;

    /// <summary>
    /// Takes F12 away from the window of this process: raylib saves a screenshot into the working folder on that key,
    /// numbered from 0 each run, so it would overwrite earlier ones. The key's presses now come to our own connection
    /// and are dropped. True when the key is held.
    /// </summary>
    public static unsafe bool HoldScreenshotKey()
    {
        if (_held == IntPtr.Zero) return false;
        try
        {
            ulong window = FindWindowOfProcess(XDefaultRootWindow(_held), XInternAtom(_held, "_NET_WM_PID", false), Environment.ProcessId, 0);
            if (window == 0) return false;
            int keycode = XKeysymToKeycode(_held, XK_F12);
            if (keycode == 0) return false;
            // a refused grab is an X error, whose default handler ends the process: ours only notes it
            _grabFailed = false;
            var previous = XSetErrorHandler(&OnGrabError);
            XGrabKey(_held, keycode, AnyModifier, window, false, GrabModeAsync, GrabModeAsync);
            XSync(_held, false);
            XSetErrorHandler(previous);
            if (_eventBuffer == IntPtr.Zero) _eventBuffer = Marshal.AllocHGlobal(256); // an XEvent is 192 bytes
            return !_grabFailed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    static int OnGrabError(IntPtr display, IntPtr error)
    {
        _grabFailed = true;
        return 0;
    }

    /// <summary>Drops the key presses the held key brought to our connection; called once a frame.</summary>
    public static void DropHeldKeyEvents()
    {
        if (_held == IntPtr.Zero || _eventBuffer == IntPtr.Zero) return;
        while (XPending(_held) > 0) XNextEvent(_held, _eventBuffer);
    }

    static ulong FindWindowOfProcess(ulong w, ulong pidAtom, int pid, int depth)
    {
        if (pidAtom != 0 && XGetWindowProperty(_held, w, pidAtom, 0, 1, false, XA_CARDINAL, out _, out int format, out ulong items, out _, out var prop) == 0
            && prop != IntPtr.Zero)
        {
            // 32-bit properties come back as C longs
            long value = format == 32 && items == 1 ? Marshal.ReadIntPtr(prop).ToInt64() : -1;
            XFree(prop);
            if (value == pid) return w;
        }
        // a window manager puts the window into a frame of its own: look a few levels down
        if (depth >= 3 || XQueryTree(_held, w, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong child = (ulong)Marshal.ReadIntPtr(children, i * IntPtr.Size).ToInt64();
                ulong found = FindWindowOfProcess(child, pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return 0;
    }
}
