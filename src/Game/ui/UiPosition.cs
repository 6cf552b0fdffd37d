using System.Numerics;
using Engine.UI;

/// <summary>Where screen UI elements are, as the UI sees them.</summary>
public static class UiPosition
{
    /// <summary>A screen UI element's pivot in window pixels, z 0; zero without an element.</summary>
    public static Vector3 Of(UiRect? rect) => rect == null ? Vector3.Zero : new Vector3(rect.ScreenPosition, 0f);
}
