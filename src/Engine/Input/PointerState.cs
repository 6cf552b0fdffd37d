using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer (mouse or first touch) as seen in one frame. Positions are window pixels, origin at the top-left
/// corner, y pointing down. <see cref="Pressed"/> and <see cref="Released"/> may both be set: with
/// <see cref="Down"/> false a whole tap fell inside the frame; with it true a press ended and the next began.
/// </summary>
public struct PointerState
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Position;
    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta;
    /// <summary>The button or finger is held at the end of the frame.</summary>
    public bool Down;
    /// <summary>A press began this frame.</summary>
    public bool Pressed;
    /// <summary>A press ended this frame.</summary>
    public bool Released;
}
