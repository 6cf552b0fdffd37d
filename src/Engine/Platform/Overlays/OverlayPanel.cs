using System.Numerics;
using Engine.Core;
using Engine.Runtime;

namespace Engine.Platform.Overlays;

/// <summary>
/// A full-screen overlay drawn in screen space above the game. Opening registers it as a screen pass and as an
/// input blocker; <see cref="Close"/> removes both and runs the closed callback once. Without a window a
/// simulated player closes it after <see cref="AutoCloseSeconds"/> (0 keeps it open until closed).
/// Main thread only.
/// </summary>
public abstract class OverlayPanel : IScreenPass
{
    Action? _onClosed;

    /// <summary>Draw order: overlays draw at 1000 and above, after the game's UI.</summary>
    public virtual int Order => 1000;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Unscaled seconds since the overlay opened.</summary>
    public float OpenSeconds { get; private set; }

    /// <summary>Seconds after which the overlay closes itself; 0 never.</summary>
    public float AutoCloseSeconds { get; set; }

    /// <summary>Whether the game's input is held back while this overlay is open.</summary>
    public virtual bool BlocksInput => true;

    /// <summary>Shows the overlay; <paramref name="onClosed"/> runs once when it closes.</summary>
    public void Open(Action? onClosed)
    {
        if (IsOpen) return;
        IsOpen = true;
        OpenSeconds = 0f;
        _onClosed = onClosed;
        Overlay.Opened(this);
        ScreenPasses.Add(this);
        OnOpened();
    }

    /// <summary>Hides the overlay and runs its closed callback.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Detach();
        OnClosed();
        var cb = _onClosed;
        _onClosed = null;
        cb?.Invoke();
    }

    /// <summary>The point a player would press to close the overlay, when it can be closed now.</summary>
    public abstract bool TryGetCloseTarget(out Vector2 point);

    /// <summary>A press at <paramref name="position"/> (window pixels) while this is the top-most overlay.</summary>
    public abstract void OnPress(Vector2 position);

    /// <summary>Per-frame step with the unscaled frame time.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (!IsOpen) return;
        OpenSeconds += unscaledDeltaTime;
        OnTick(unscaledDeltaTime);
        if (IsOpen && AutoCloseSeconds > 0f && OpenSeconds >= AutoCloseSeconds && TryGetCloseTarget(out var p))
            OnPress(p);
    }

    public void DrawScreen()
    {
        if (!IsOpen || !Screen.HasWindow) return;
        Draw();
    }

    protected abstract void Draw();
    protected virtual void OnOpened() { }
    protected virtual void OnClosed() { }
    protected virtual void OnTick(float unscaledDeltaTime) { }

    internal void Detach()
    {
        IsOpen = false;
        Overlay.Closed(this);
        ScreenPasses.Remove(this);
    }
}
