using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A pointer driven by code (bots, tests, headless runs). Commands are queued and the input stage applies at most
/// one press or release per frame, so a press and a release issued in the same frame still reach the UI as two
/// frames, as a real finger would; <see cref="Tap"/> puts a whole press and release into one frame, as a quick
/// click between two frames does. Main thread only.
/// </summary>
public sealed class SyntheticPointer : IPointerSource
{
    enum Kind : byte { Press, Move, Release, Tap }

    struct Command
    {
        public Kind Kind;
        public Vector2 Position;
    }

    readonly List<Command> _queue = new();
    int _head;
    Vector2 _position;
    bool _down;

    /// <summary>Last position given, in window pixels.</summary>
    public Vector2 Position => _position;

    /// <summary>True after Press until Release has been applied.</summary>
    public bool IsDown => _down;

    /// <summary>Commands not yet applied by the input stage.</summary>
    public int PendingCount => _queue.Count - _head;

    /// <summary>Puts the finger down at <paramref name="position"/> (window pixels).</summary>
    public void Press(Vector2 position) => Enqueue(Kind.Press, position);

    /// <summary>Moves the pointer (held or hovering) to <paramref name="position"/>.</summary>
    public void Move(Vector2 position) => Enqueue(Kind.Move, position);

    /// <summary>Lifts the finger where it is.</summary>
    public void Release() => Enqueue(Kind.Release, default);

    /// <summary>Presses and releases at <paramref name="position"/> within one frame.</summary>
    public void Tap(Vector2 position) => Enqueue(Kind.Tap, position);

    /// <summary>Drops queued commands and lifts the finger at once.</summary>
    public void Reset()
    {
        _queue.Clear();
        _head = 0;
        _down = false;
    }

    public void Sample(out PointerSample sample)
    {
        sample = default;
        // moves apply freely; stop after the first edge so every press and release gets a frame of its own
        while (_head < _queue.Count)
        {
            var c = _queue[_head++];
            if (c.Kind == Kind.Move || (c.Kind == Kind.Press && _down)) { _position = c.Position; continue; }
            if (c.Kind == Kind.Release && !_down) continue;
            if (c.Kind == Kind.Tap)
            {
                if (_down) { _head--; sample.Released = true; _down = false; break; }
                _position = c.Position;
                sample.Pressed = sample.Released = true;
                break;
            }
            if (c.Kind == Kind.Press) { _position = c.Position; sample.Pressed = true; }
            else sample.Released = true;
            _down = c.Kind == Kind.Press;
            break;
        }
        if (_head == _queue.Count) { _queue.Clear(); _head = 0; }
        sample.Position = _position;
        sample.Down = _down;
    }

    void Enqueue(Kind kind, Vector2 position) => _queue.Add(new Command { Kind = kind, Position = position });
}
