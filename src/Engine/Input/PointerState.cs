using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer (mouse or first touch) as seen in one frame. Positions are window pixels, origin at the top-left
/// corner, y pointing down.
/// </summary>
public struct PointerState
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Position;
    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta;
    /// <summary>The button or finger is held.</summary>
    public bool Down;
    /// <summary>The press began this frame.</summary>
    public bool Pressed;
    /// <summary>The press ended this frame.</summary>
    public bool Released;
}
