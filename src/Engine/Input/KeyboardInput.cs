namespace Engine.Input;

/// <summary>The keyboard of the current frame, written by <see cref="InputStage"/>. Main thread only.</summary>
public static class KeyboardInput
{
    static readonly KeyboardState _current = new();

    /// <summary>This frame's keys; valid from the input phase until the next frame's input phase.</summary>
    public static KeyboardState Current => _current;

    /// <summary>The key is held this frame.</summary>
    public static bool IsDown(Key key) => _current.IsDown(key);

    /// <summary>The key went down this frame.</summary>
    public static bool WasPressed(Key key) => _current.WasPressed(key);

    /// <summary>The key came up this frame.</summary>
    public static bool WasReleased(Key key) => _current.WasReleased(key);

    /// <summary>Back to no key held (tests, new runs).</summary>
    public static void Reset() => _current.Clear();

    internal static void Sample(IKeyboardSource source) => _current.Sample(source);
}
