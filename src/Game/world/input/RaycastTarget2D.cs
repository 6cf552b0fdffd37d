using System.Numerics;
using Engine.Physics2D;
using Engine.UI;

namespace RuduVud.Scripts.Views.Ui;

/// <summary>
/// An invisible hit area for UI events: its whole rectangle, or, with a 2D collider, the collider's shape at the
/// point the screen point stands for. Draws nothing.
/// </summary>
public sealed class RaycastTarget2D : Graphic
{
    Collider2D? _collider2D;

    public Collider2D? collider2D => _collider2D;

    /// <summary>
    /// Whether a window point hits: inside the rectangle, and with a collider inside its shape. The point is taken at
    /// depth 0 through <paramref name="eventCamera"/>; without a camera (screen overlay) window pixels are world units.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, Engine.Rendering.Components.Camera? eventCamera)
    {
        var r = Rect.ScreenRect;
        if (!r.Contains(screenPoint)) return false;
        return HitsCollider(screenPoint, eventCamera);
    }

    public override bool HitTest(Vector2 screenPoint, in Rect screenRect)
    {
        var canvas = Rect.Canvas;
        var camera = canvas != null && canvas.RenderMode == CanvasRenderMode.WorldSpace ? Engine.Rendering.Components.Camera.Main : null;
        return HitsCollider(screenPoint, camera);
    }

    bool HitsCollider(Vector2 screenPoint, Engine.Rendering.Components.Camera? eventCamera)
    {
        if (_collider2D == null) return true;
        var world = eventCamera != null ? eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, 0f)) : new Vector3(screenPoint, 0f);
        return _collider2D.OverlapPoint(new Vector2(world.X, world.Y));
    }
}
