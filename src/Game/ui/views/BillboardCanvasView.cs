using System.Numerics;
using Engine.Rendering.Components;
using Engine.Scene;
using Engine.UI;

/// <summary>A world-space canvas seen through one camera and kept facing it.</summary>
public sealed class BillboardCanvasView : Component
{
    Canvas? _canvas;
    Engine.Rendering.Components.Camera? _camera;
    Func<Vector3, Vector2?>? _projection;

    public Engine.Rendering.Components.Camera? camera => _camera;

    /// <summary>Draws the canvas in the world through <paramref name="camera"/>, which also hit-tests its events.</summary>
    public void Initialize(Engine.Rendering.Components.Camera camera)
    {
        _camera = camera;
        if (_canvas == null) return;
        _canvas.RenderMode = CanvasRenderMode.WorldSpace;
        _projection ??= Project;
        _canvas.Projection = _projection;
    }

    public void ManualUpdate(float deltaTime)
    {
        if (_camera != null) Transform.Rotation = _camera.Transform.Rotation;
    }

    Vector2? Project(Vector3 world)
    {
        if (_camera == null || !_camera.GameObject.ActiveInHierarchy) return null;
        var p = _camera.WorldToScreenPoint(world);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }
}
