using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The pointer as an event sees it. One instance is reused for every event: read it during the call, copy what
/// you need to keep. Positions are window pixels (origin top-left, y down).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current pointer position.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this press (the frame's movement).</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The object hit at the pointer by the last hit test (null over nothing).</summary>
    public GameObject? PointerCurrent { get; internal set; }
    /// <summary>The object hit when the press began.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }
    /// <summary>The object that received the press (and will receive the release), if any.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag events of this press, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>True while the press may still end in a click (no drag began).</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Unscaled seconds since start when the press began.</summary>
    public float PressTime { get; internal set; }

    internal void Clear()
    {
        PointerPress = PointerDrag = PointerPressRaycast = null;
        Dragging = EligibleForClick = false;
        Delta = default;
    }
}
