/*
 * Turns a screen point into a world point on the drag rectangle's plane and keeps it within reach
 * of the rectangle. Set stores the rectangle, its axes and the camera's ground point; both public
 * lookups then call Cast and differ only in how they treat a hit outside. GetNearPoint clamps each
 * axis by itself, while GetNearPointByClamp moves the hit along its line from the camera's ground
 * point. Both return false with a zero point when the ray misses the plane.
 */
using System.Numerics;
using Engine.Rendering.Components;

/// <summary>Maps a screen point onto the drag rectangle through the camera's pick ray.</summary>
public sealed class RaycasterInRect
{
    const float ParallelTolerance = 1e-6f;

    Camera _camera;
    Vector3 _normal, _tangent, _binormal, _center, _raycastPointOnPlane;
    float _width, _depth;
    Vector3 _planeNormal;

    public RaycasterInRect(Camera camera, Vector3 center, Vector3 normal, Vector3 tangent, float width, float depth)
    {
        _camera = camera;
        Set(camera, center, normal, tangent, width, depth);
    }

    /// <summary>Maps onto another rectangle (a new level's) with the same object.</summary>
    public void Set(Camera camera, Vector3 center, Vector3 normal, Vector3 tangent, float width, float depth)
    {
        _camera = camera;
        _normal = normal;
        _tangent = tangent;
        // For tangent (1,0,0) and normal (0,1,0) this gives (0,0,1). The sector tests depend on
        // this handedness.
        _binormal = SafeNormalize(Vector3.Cross(tangent, normal));
        _width = width;
        _depth = depth;
        _center = center;
        var cam = camera.Transform.Position;
        // Taken when Set runs, while Cast asks the camera for a fresh ray each time, so a camera
        // that moves needs another Set to keep the two in step.
        _raycastPointOnPlane = new Vector3(cam.X, center.Y, cam.Z);
        _planeNormal = SafeNormalize(normal);
    }

    /// <summary>The last point where a pick ray met the plane.</summary>
    public Vector3 rayPoint { get; private set; }

    public bool GetNearPoint(Vector2 screenPosition, out Vector3 nearPoint)
    {
        if (!Cast(screenPosition, out var p)) { nearPoint = Vector3.Zero; return false; }
        nearPoint = CalcNearPoint(p);
        return true;
    }

    public bool GetNearPointByClamp(Vector2 screenPosition, out Vector3 nearPoint)
    {
        if (!Cast(screenPosition, out var p)) { nearPoint = Vector3.Zero; return false; }
        nearPoint = CalcNearPointByClamp(p);
        return true;
    }

    bool Cast(Vector2 screenPosition, out Vector3 hit)
    {
        hit = Vector3.Zero;
        var ray = _camera.ScreenPointToRay(screenPosition);
        float denom = Vector3.Dot(ray.Direction, _planeNormal);
        // A ray almost parallel to the plane would make the division below blow up.
        if (MathF.Abs(denom) <= ParallelTolerance) return false;
        float t = Vector3.Dot(_center - ray.Origin, _planeNormal) / denom;
        // A negative t means the plane lies behind the ray's origin. Misses leave rayPoint at the
        // last hit.
        if (t < 0f) return false;
        hit = ray.Origin + ray.Direction * t;
        rayPoint = hit;
        return true;
    }

    public Vector3 CalcNearPoint(Vector3 worldPosition)
    {
        var v = worldPosition - _center;
        // With width 2 and depth 4, an offset of 3 along the tangent and 1 along the binormal
        // becomes 1 and 1.
        float a = Math.Clamp(Vector3.Dot(v, _tangent), -_width / 2f, _width / 2f);
        float b = Math.Clamp(Vector3.Dot(v, _binormal), -_depth / 2f, _depth / 2f);
        return _center + _tangent * a + _binormal * b;
    }

    public Vector3 CalcNearPointByClamp(Vector3 worldPosition)
    {
        var v = worldPosition - _center;
        float hw = _width / 2f, hd = _depth / 2f;
        var T = _tangent; var B = _binormal;
        var frontLeft = B * hd - T * hw;
        var frontRight = T * hw + B * hd;
        var backRight = T * hw - B * hd;
        var backLeft = -B * hd - T * hw;

        // The diagonals split the plane into four sectors, one per side, so a single comparison
        // with that side's half size tells inside from outside.
        if (IsPointWithinVectors(v, frontLeft, frontRight))
            return Vector3.Dot(v, B) <= hd ? worldPosition : ClampByRect(worldPosition, B, _center + frontRight);
        if (IsPointWithinVectors(v, backLeft, frontLeft))
            return Vector3.Dot(v, -T) <= hw ? worldPosition : ClampByRect(worldPosition, -T, _center + frontLeft);
        if (IsPointWithinVectors(v, backRight, backLeft))
            return Vector3.Dot(v, -B) <= hd ? worldPosition : ClampByRect(worldPosition, -B, _center + backLeft);
        if (IsPointWithinVectors(v, frontRight, backRight))
            return Vector3.Dot(v, T) <= hw ? worldPosition : ClampByRect(worldPosition, T, _center + backRight);
        // only the centre itself lies in no sector; it is inside the rectangle like any other inner point
        return worldPosition;
    }

    bool IsPointWithinVectors(Vector3 point, Vector3 vector1, Vector3 vector2) =>
        Vector3.Dot(SafeNormalize(Vector3.Cross(vector1, point)), _normal) >= 0f
        && Vector3.Dot(SafeNormalize(Vector3.Cross(vector2, point)), _normal) < 0f;

    Vector3 ClampByRect(Vector3 worldPosition, Vector3 axis, Vector3 cornerPointOnWorld)
    {
        var g = _raycastPointOnPlane;
        var h = worldPosition - g;
        float hd = Vector3.Dot(h, axis);
        if (MathF.Abs(hd) < 1e-9f) return worldPosition;
        // Scales the line from the camera's ground point until it meets the line carrying the
        // side. From g = (0,0,-10) with the side at z = 2, the point (2,0,14) is scaled by 12 / 24
        // to (1,0,2).
        return g + h * (Vector3.Dot(cornerPointOnWorld - g, axis) / hd);
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }
}
