using Engine.Scene;

namespace Engine.UI;

/// <summary>Clips the drawing and the hit testing of this element's children to its rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
}
