using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Host;

/// <summary>
/// Our own connection to the X server, made before raylib is asked for a window and kept for the rest of the process.
/// Raylib carries on into OpenGL set-up when it cannot reach the display and then calls through dead function
/// pointers, which kills the process; and an X server resets itself when its last client leaves, refusing new
/// connections for a moment: exactly what happens when one window closes and the next opens. Holding a connection
/// keeps the server up between windows; opening it is retried while a reset is in progress. Main thread only.
/// </summary>
static partial class X11Display
{
    [DllImport("libX11.so.6")] static extern int XInitThreads();
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    static IntPtr _held;
    static string? _heldName;

    /// <summary>True when the X display <paramref name="name"/> accepts a connection within <paramref name="patience"/>.</summary>
    public static bool Connect(string name, TimeSpan patience)
    {
        if (_held != IntPtr.Zero && name == _heldName) return true;
        long deadline = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        try
        {
            XInitThreads();
            while (true)
            {
                var display = XOpenDisplay(name);
                if (display != IntPtr.Zero)
                {
                    // No window is open while we get here, so a connection to another display is no longer needed.
                    if (_held != IntPtr.Zero) XCloseDisplay(_held);
                    _held = display;
                    _heldName = name;
                    return true;
                }
                if (Stopwatch.GetTimestamp() >= deadline) return false;
                Thread.Sleep(25);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
