using System.Numerics;

namespace Engine.Input;

/// <summary>Where pointer samples come from (a device or a driver such as a bot or a test).</summary>
public interface IPointerSource
{
    /// <summary>Reads the pointer for this frame: position in window pixels and whether it is held.</summary>
    void Sample(out Vector2 position, out bool down);
}
