using Engine.Core;
using RL = Raylib_cs;

namespace Engine.Rendering.Host;

/// <summary>
/// The native window (one per process): open, close, resize tracking and screenshots. Keeps
/// <see cref="Screen.Width"/>, <see cref="Screen.Height"/> and <see cref="Screen.HasWindow"/> current. Main thread only
/// (the thread that created the window).
/// </summary>
public static class Window
{
    static string? _pendingScreenshot;

    /// <summary>True while the window is open.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>True when the window was created with multisampling.</summary>
    public static bool HasMsaa { get; private set; }

    /// <summary>
    /// Whether a display is reachable. Opening a window without one crashes the native library, so hosts and
    /// tests check this first (on Linux: DISPLAY or WAYLAND_DISPLAY must be set).
    /// </summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    // Without a Wayland session the window goes to the X server named by DISPLAY.
    static bool UsesX11 =>
        OperatingSystem.IsLinux()
        && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window; false (with a logged warning) when there is no display, it cannot be reached, or it fails.</summary>
    public static bool Open(int width, int height, string title, bool resizable = true, bool msaa = true, bool vsync = false)
    {
        if (IsOpen) return true;
        bool created = Create(width, height, title, resizable, msaa, vsync);
        if (created) Publish();
        else LogNotes();
        return created;
    }

    static bool _created;
    // what creating the window had to say, logged by the thread that publishes it
    static readonly List<(LogType Type, string Message)> _notes = new();

    /// <summary>
    /// Creates the native window and its GL context on this thread, which then does all the drawing, without telling
    /// anything else yet: <see cref="Screen"/> and <see cref="IsOpen"/> change only at <see cref="Publish"/>, so other
    /// start-up work may run on another thread meanwhile. Logs nothing itself. False when there is no display, it
    /// cannot be reached, or it fails; <see cref="LogNotes"/> then says why.
    /// </summary>
    public static bool Create(int width, int height, string title, bool resizable = true, bool msaa = true, bool vsync = false)
    {
        if (_created) return true;
        if (!DisplayAvailable)
        {
            _notes.Add((LogType.Warning, "[Window] No display available; running without a window."));
            return false;
        }
        if (UsesX11)
        {
            // Raylib would go on into OpenGL set-up without a display and take the process down.
            var display = Environment.GetEnvironmentVariable("DISPLAY")!;
            if (!X11Display.Connect(display, TimeSpan.FromSeconds(2)))
            {
                _notes.Add((LogType.Warning, $"[Window] The display '{display}' cannot be reached; running without a window."));
                return false;
            }
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = (RL.ConfigFlags)0;
        if (resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (msaa) flags |= RL.ConfigFlags.Msaa4xHint;
        if (vsync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(width, height, title);
        if (!RL.Raylib.IsWindowReady())
        {
            _notes.Add((LogType.Error, "[Window] The window could not be created."));
            return false;
        }
        // Escape belongs to the game (back buttons), not to raylib's close shortcut
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        if (OperatingSystem.IsLinux() && !X11Display.HoldScreenshotKey())
            _notes.Add((LogType.Warning, "[Window] F12 could not be taken from raylib's own screenshot key."));
        // the hint is only a wish: the window may come without sample buffers
        int samples = WindowSamples();
        HasMsaa = msaa && samples > 1;
        _notes.Add((LogType.Log, $"[Window] {width}x{height}, {samples} samples per pixel"));
        _created = true;
        return true;
    }

    /// <summary>Makes the created window the open one: <see cref="Screen"/> gets its size, density and window.</summary>
    public static void Publish()
    {
        if (!_created || IsOpen) return;
        IsOpen = true;
        LogNotes();
        Screen.HasWindow = true;
        Screen.WindowNumber++;
        SyncSize();
        var dpi = RL.Raylib.GetWindowScaleDPI();
        Screen.Dpi = 96f * MathF.Max(1f, dpi.X);
    }

    /// <summary>Logs what creating the window noted (done by <see cref="Publish"/>; call it after a failed <see cref="Create"/>).</summary>
    public static void LogNotes()
    {
        foreach (var (type, message) in _notes)
        {
            if (type == LogType.Error) Log.Error(message);
            else if (type == LogType.Warning) Log.Warning(message);
            else Log.Info(message);
        }
        _notes.Clear();
    }

    const int GL_SAMPLES = 0x80A9;
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glGetIntegerv(int name, out int value);
    [System.Runtime.InteropServices.DllImport("opengl32.dll", EntryPoint = "glGetIntegerv")] static extern void glGetIntegervWin(int name, out int value);

    /// <summary>Samples per pixel of the window's framebuffer; 4 (the hint) where it cannot be asked.</summary>
    static int WindowSamples()
    {
        try
        {
            int samples;
            if (OperatingSystem.IsLinux()) glGetIntegerv(GL_SAMPLES, out samples);
            else if (OperatingSystem.IsWindows()) glGetIntegervWin(GL_SAMPLES, out samples);
            else return 4;
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 4;
        }
    }

    /// <summary>Frees every GPU resource, then closes the window. CPU data (meshes, texture pixels) stays usable.</summary>
    public static void Close()
    {
        _notes.Clear();
        if (!_created) return;
        GpuResources.ReleaseAll();
        EdgeSmoothing.Release();
        RL.Raylib.CloseWindow();
        _created = false;
        IsOpen = false;
        Screen.HasWindow = false;
    }

    /// <summary>True once the user asked to close the window (close button).</summary>
    public static bool ShouldClose => IsOpen && RL.Raylib.WindowShouldClose();

    /// <summary>True while the window is minimised: the desktop's way of sending the game to the background.</summary>
    public static bool IsMinimized => IsOpen && RL.Raylib.IsWindowMinimized();

    /// <summary>Copies the window size into <see cref="Screen"/> when it changed (called by the render stage each frame).</summary>
    public static void SyncSize()
    {
        if (!IsOpen) return;
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Screen.Width || h != Screen.Height))
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    /// <summary>Sets the window size (windowed mode).</summary>
    public static void SetSize(int width, int height)
    {
        if (!IsOpen) return;
        RL.Raylib.SetWindowSize(width, height);
        SyncSize();
    }

    /// <summary>True while the window covers its monitor (borderless full screen).</summary>
    public static bool IsFullscreen => IsOpen && RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);

    /// <summary>Where the window stood (screen pixels of its top-left corner) and its size, last seen in windowed mode.</summary>
    public static (int X, int Y, int Width, int Height) WindowedBounds
    {
        get
        {
            if (IsOpen && !IsFullscreen) RememberWindowed();
            return _windowed;
        }
    }

    static (int X, int Y, int Width, int Height) _windowed;

    static void RememberWindowed()
    {
        var p = RL.Raylib.GetWindowPosition();
        _windowed = ((int)p.X, (int)p.Y, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
    }

    /// <summary>Switches between the window and borderless full screen; the windowed place and size come back.</summary>
    public static void SetFullscreen(bool fullscreen)
    {
        if (!IsOpen || fullscreen == IsFullscreen) return;
        if (fullscreen) RememberWindowed();
        RL.Raylib.ToggleBorderlessWindowed();
        if (!fullscreen && _windowed.Width > 0)
        {
            RL.Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            RL.Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        SyncSize();
    }

    /// <summary>Moves the window's top-left corner to a screen point (windowed mode).</summary>
    public static void SetPosition(int x, int y)
    {
        if (!IsOpen || IsFullscreen) return;
        RL.Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Asks the render stage to save the next finished frame as a PNG at <paramref name="path"/>.</summary>
    public static void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>True while a requested screenshot has not been written yet.</summary>
    public static bool ScreenshotPending => _pendingScreenshot != null;

    /// <summary>Raised with the path after a requested screenshot was written (or with null when writing failed).</summary>
    public static event Action<string?>? ScreenshotSaved;

    /// <summary>
    /// Saves what has been drawn into the window so far this frame as a PNG (call between the start and end of a
    /// frame, e.g. from a screen pass). Returns false without a window or when the file cannot be written.
    /// </summary>
    public static bool SaveScreenshot(string path)
    {
        if (!IsOpen) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        try { return RL.Raylib.ExportImage(img, path); }
        finally { RL.Raylib.UnloadImage(img); }
    }

    internal static void TakePendingScreenshot()
    {
        var path = _pendingScreenshot;
        if (path == null) return;
        _pendingScreenshot = null;
        bool ok;
        try { ok = SaveScreenshot(path); }
        catch (IOException e) { Log.Error($"[Window] Screenshot '{path}' failed: {e.Message}"); ok = false; }
        if (!ok) Log.Error($"[Window] Screenshot '{path}' could not be written.");
        ScreenshotSaved?.Invoke(ok ? path : null);
    }
}
