using System.Numerics;
using Raylib_cs;

namespace Engine.Input;

/// <summary>
/// Mouse, or the first touch point when the device reports touches. Needs an open window. Under X the presses and
/// releases come from the server's own event stream, so a click shorter than a frame is still a press and a
/// release; elsewhere the window library's pressed and released flags are used.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource, IDisposable
{
    X11RawButtons? _raw = X11RawButtons.TryOpen();
    Edges _edges;

    /// <summary>True when presses are read from the X server's event stream.</summary>
    public bool ReadsServerEvents => _raw != null;

    public void Sample(out PointerSample sample)
    {
        sample = default;
        if (Raylib.GetTouchPointCount() > 0)
        {
            sample.Position = Raylib.GetTouchPosition(0);
            sample.Down = true;
            return;
        }
        sample.Position = Raylib.GetMousePosition();
        if (_raw == null)
        {
            sample.Down = Raylib.IsMouseButtonDown(MouseButton.Left);
            sample.Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            sample.Released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            return;
        }
        // a press counts only over the window; its release counts wherever it happens
        _edges.Pressed = _edges.Released = false;
        _edges.Over = Raylib.IsCursorOnScreen();
        _raw.Drain(ref _edges);
        sample.Down = _edges.Down;
        sample.Pressed = _edges.Pressed;
        sample.Released = _edges.Released;
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    struct Edges : X11RawButtons.IEdgeSink
    {
        public bool Down, Pressed, Released, Over;

        public void Edge(bool pressed)
        {
            if (pressed)
            {
                if (Down || !Over) return;
                Down = true;
                Pressed = true;
            }
            else if (Down)
            {
                Down = false;
                Released = true;
            }
        }
    }
}
