using System.Numerics;

namespace Engine.Input;

/// <summary>One frame's reading of a pointer source.</summary>
public struct PointerSample
{
    /// <summary>Position in window pixels.</summary>
    public Vector2 Position;
    /// <summary>The button or finger is held at the end of the frame.</summary>
    public bool Down;
    /// <summary>A press began since the last sample (also when it has already ended again).</summary>
    public bool Pressed;
    /// <summary>A press ended since the last sample (also one that began in the same frame).</summary>
    public bool Released;
}

/// <summary>Where pointer samples come from (a device or a driver such as a bot or a test).</summary>
public interface IPointerSource
{
    /// <summary>
    /// Reads the pointer for this frame. A press and release that both happened since the last sample come as
    /// <see cref="PointerSample.Pressed"/> and <see cref="PointerSample.Released"/> together, so quick taps are kept.
    /// </summary>
    void Sample(out PointerSample sample);
}
