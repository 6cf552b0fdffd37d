namespace Engine.Input;

/// <summary>
/// The keys as seen in one frame: held, pressed this frame, released this frame. Written by <see cref="InputStage"/>
/// from its keyboard source; read through <see cref="KeyboardInput"/>. Main thread only.
/// </summary>
public sealed class KeyboardState
{
    readonly bool[] _down = new bool[Keys.Count];
    readonly bool[] _previous = new bool[Keys.Count];

    /// <summary>The key is held this frame.</summary>
    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool WasPressed(Key key) => _down[(int)key] && !_previous[(int)key];

    /// <summary>The key came up this frame.</summary>
    public bool WasReleased(Key key) => !_down[(int)key] && _previous[(int)key];

    /// <summary>Takes this frame's sample; the last one becomes the previous frame.</summary>
    internal void Sample(IKeyboardSource source)
    {
        Array.Copy(_down, _previous, _down.Length);
        Array.Clear(_down);
        source.Sample(_down);
        _down[(int)Key.None] = false;
    }

    /// <summary>Every key up, with no edges.</summary>
    internal void Clear()
    {
        Array.Clear(_down);
        Array.Clear(_previous);
    }
}
