using System.Numerics;
using Engine.UI;

namespace RuduVud.Scripts.Views.Ui;

/// <summary>An invisible hit area for UI events: the whole rectangle is hit and nothing is drawn.</summary>
public sealed class RaycastTarget2D : Graphic
{
    /// <summary>Whether a window point hits this area.</summary>
    public bool Raycast(Vector2 screenPoint) => Rect.ScreenRect.Contains(screenPoint) && HitTest(screenPoint, Rect.ScreenRect);
}
