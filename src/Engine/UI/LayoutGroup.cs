using Engine.Scene;

namespace Engine.UI;

/// <summary>A component that places its children; run by the UI layout pass each frame, innermost first.</summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Places the active children now.</summary>
    public abstract void Apply();
}
