using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Scene;

namespace RuduVud.Scripts.Presentations;

/// <summary>
/// Frames a set of world points with a camera that keeps its orientation: centred, with the tighter screen
/// dimension touching the outermost points. The camera is expected at the origin of the move root, unscaled.
/// </summary>
public sealed partial class CameraManipulator
{
    readonly Camera _camera;
    readonly Transform _moveRoot;
    readonly Transform _rotateRoot;
    readonly List<Vector3> _tmpPoints = new();
    Vector3 _cameraPositionGoal;
    Vector3 _cameraPosition;

    public CameraManipulator(Transform moveRoot, Transform rotateRoot, Camera camera)
    {
        _moveRoot = moveRoot;
        _rotateRoot = rotateRoot;
        _camera = camera;
        _cameraPositionGoal = camera.Transform.Position;
        _cameraPosition = _cameraPositionGoal;
    }

    /// <summary>Rate of the glide in <see cref="ManualUpdate"/>.</summary>
    public float stiffness { get; set; } = 1f;

    public Camera camera => _camera;
    public Transform rotateRoot => _rotateRoot;
    public Vector3 cameraPositionGoal => _cameraPositionGoal;

    /// <summary>Fits at once: computes the goal and moves the root there. A missing or empty list changes nothing.</summary>
    public void ForceFit(IReadOnlyList<Vector3>? points)
    {
        if (points == null || points.Count == 0) return;
        FitByMove(points);
        _cameraPosition = _cameraPositionGoal;
        _moveRoot.Position = _cameraPosition;
    }

    /// <summary>Computes the goal position that frames <paramref name="points"/>, without moving.</summary>
    public void FitByMove(IReadOnlyList<Vector3>? points)
    {
        if (points == null || points.Count == 0) return;
        var t = _camera.Transform;
        _tmpPoints.Clear();
        for (int i = 0; i < points.Count; i++) _tmpPoints.Add(t.InverseTransformPoint(points[i]));
        float e = MathF.Tan(_camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float h = e * _camera.Aspect;
        _cameraPositionGoal = t.TransformPoint(FitInCameraFrame(_tmpPoints, e, h));
    }

    /// <summary>One glide step towards the goal (unclamped: a large step overshoots).</summary>
    public void ManualUpdate(float deltaTime)
    {
        _cameraPosition += (_cameraPositionGoal - _cameraPosition) * deltaTime * stiffness;
        _moveRoot.Position = _cameraPosition;
    }
}
