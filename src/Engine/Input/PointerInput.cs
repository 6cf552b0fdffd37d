namespace Engine.Input;

/// <summary>The pointer state of the current frame, written by <see cref="InputStage"/>. Main thread only.</summary>
public static class PointerInput
{
    static PointerState _current;

    /// <summary>This frame's pointer; valid from the input phase until the next frame's input phase.</summary>
    public static ref readonly PointerState Current => ref _current;

    /// <summary>Back to no pointer (tests, new runs).</summary>
    public static void Reset() => _current = default;

    internal static void Set(in PointerState state) => _current = state;
}
