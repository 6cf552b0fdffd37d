namespace Engine.Platform.Overlays;

/// <summary>
/// Full-screen platform overlays (ads, prompts, debug panels) that sit above the game. While one is open the
/// game's input side should ignore the pointer: read <see cref="IsBlockingInput"/>. Main thread only.
/// </summary>
public static class Overlay
{
    static readonly List<OverlayPanel> _open = new();
    static int _pressTakenFrame = -1;

    // every path that opens an overlay or takes a press runs this first, so the UI phase hears of it in time
    static Overlay() => Input.InputBlocking.Register(IsBlocking);

    static bool IsBlocking() => IsBlockingInput;

    /// <summary>
    /// True while any overlay that blocks game input is open, and for the rest of a frame in which an overlay
    /// took the press (so the press that closes an ad does not also reach the game).
    /// </summary>
    public static bool IsBlockingInput
    {
        get
        {
            if (_pressTakenFrame == Core.Time.FrameCount) return true;
            for (int i = 0; i < _open.Count; i++) if (_open[i].BlocksInput) return true;
            return false;
        }
    }

    /// <summary>
    /// Whether a player at the screen closes full-screen ads and prompts (in a replay of a windowed run, by its
    /// recorded clicks); otherwise a simulated player closes them on its own timing. Unset, it is whether there
    /// is a window.
    /// </summary>
    public static bool PlayerAtScreen
    {
        get => _playerAtScreen ?? Core.Screen.HasWindow;
        set => _playerAtScreen = value;
    }

    static bool? _playerAtScreen;

    /// <summary>The top-most open overlay, or null. Drivers (bots, tests) read its close target from here.</summary>
    public static OverlayPanel? Top => _open.Count > 0 ? _open[^1] : null;

    /// <summary>Number of open overlays.</summary>
    public static int OpenCount => _open.Count;

    internal static void Opened(OverlayPanel panel)
    {
        if (!_open.Contains(panel)) _open.Add(panel);
    }

    internal static void Closed(OverlayPanel panel) => _open.Remove(panel);

    /// <summary>Feeds this frame's pointer to the top-most overlay only; returns true when an overlay took it.</summary>
    public static bool HandlePointer(System.Numerics.Vector2 position, bool pressed)
    {
        var top = Top;
        if (top == null || !top.BlocksInput) return false;
        if (pressed)
        {
            _pressTakenFrame = Core.Time.FrameCount;
            top.OnPress(position);
        }
        return true;
    }

    /// <summary>Closes every overlay without their callbacks and forgets <see cref="PlayerAtScreen"/> (tests, new runs).</summary>
    public static void Reset()
    {
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Detach();
        _open.Clear();
        _pressTakenFrame = -1;
        _playerAtScreen = null;
    }

    internal static void UpdateAll(float unscaledDeltaTime)
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (i >= _open.Count) continue;
            _open[i].Tick(unscaledDeltaTime);
        }
    }
}
