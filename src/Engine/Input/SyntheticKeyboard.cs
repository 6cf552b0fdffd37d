namespace Engine.Input;

/// <summary>
/// A keyboard driven by code (bots, tests, headless runs). <see cref="Tap"/> holds a key for exactly one frame, so
/// a press and a release issued in the same frame still reach the game as a press edge and, a frame later, a
/// release edge. Main thread only.
/// </summary>
public sealed class SyntheticKeyboard : IKeyboardSource
{
    readonly bool[] _held = new bool[Keys.Count];
    readonly bool[] _tapped = new bool[Keys.Count];

    /// <summary>Holds the key from the next frame on, until <see cref="Release"/>.</summary>
    public void Press(Key key) => _held[(int)key] = true;

    /// <summary>Lifts the key from the next frame on (a pending tap still gets its frame).</summary>
    public void Release(Key key) => _held[(int)key] = false;

    /// <summary>Holds the key for the next sampled frame only.</summary>
    public void Tap(Key key) => _tapped[(int)key] = true;

    /// <summary>The key is held (taps not counted).</summary>
    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>Lifts every key and drops pending taps.</summary>
    public void Reset()
    {
        Array.Clear(_held);
        Array.Clear(_tapped);
    }

    public void Sample(Span<bool> down)
    {
        for (int i = 0; i < _held.Length; i++) down[i] = _held[i] || _tapped[i];
        Array.Clear(_tapped);
    }
}
