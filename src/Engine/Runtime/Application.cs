namespace Engine.Runtime;

/// <summary>Application-level notices: pause/resume, quit, and a quit request from game code. Main thread.</summary>
public static class Application
{
    /// <summary>Raised with true when the application goes to the background, false when it comes back.</summary>
    public static event Action<bool>? Paused;
    /// <summary>Raised once when the application quits.</summary>
    public static event Action? Quitting;

    /// <summary>True once <see cref="Quit"/> was requested; the host ends the loop.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Version string shown by debug readouts.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>True when running without a window (headless runner, tests).</summary>
    public static bool IsHeadless { get; set; } = true;

    public static void Quit() => QuitRequested = true;

    /// <summary>Host side: announce a pause or resume.</summary>
    public static void NotifyPause(bool paused) => Paused?.Invoke(paused);

    /// <summary>Host side: announce the quit, once.</summary>
    public static void NotifyQuit()
    {
        var q = Quitting;
        Quitting = null;
        q?.Invoke();
    }

    /// <summary>Clears subscribers and the quit request (tests, new runs).</summary>
    public static void Reset()
    {
        Paused = null;
        Quitting = null;
        QuitRequested = false;
    }
}
