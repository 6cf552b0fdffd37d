using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with +Y up. Screen points are window pixels with
/// the origin at the top-left and y down (as pointer input reports them); z of a screen point is the distance in front
/// of the camera along its forward axis. Viewport points are the same in 0..1.
/// </summary>
public sealed class Camera : Component
{
    float _fieldOfView = 60f;
    float _nearClipPlane = 0.3f;
    float _farClipPlane = 1000f;
    float _aspect;
    Color _backgroundColor = new(0.62f, 0.82f, 0.95f, 1f);
    int _depth;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1f, 179f); }
    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = MathF.Max(1e-4f, value); }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    /// <summary>Width over height; the screen's unless set to a positive value.</summary>
    public float Aspect
    {
        get => _aspect > 0f ? _aspect : (float)Math.Max(1, Screen.Width) / Math.Max(1, Screen.Height);
        set => _aspect = value;
    }

    /// <summary>Drops a set aspect so the screen's is used again.</summary>
    public void ResetAspect() => _aspect = 0f;

    /// <summary>Colour behind everything (also the fog colour unless the render settings say otherwise).</summary>
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Among several cameras, the highest depth is the main one when none is tagged "MainCamera".</summary>
    public int Depth { get => _depth; set => _depth = value; }

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera of highest depth, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderWorld.Cameras;
            Camera? best = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject.CompareTag("MainCamera")) return c;
                if (best == null || c._depth > best._depth) best = c;
            }
            return best;
        }
    }

    protected override void OnEnable() { if (!RenderWorld.Cameras.Contains(this)) RenderWorld.Cameras.Add(this); }
    protected override void OnDisable() => RenderWorld.Cameras.Remove(this);

    /// <summary>World to GL eye space (camera at the origin looking down −Z), System.Numerics row-vector layout.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var inv = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
            // our +Z forward becomes GL's −Z forward; this mirror is why meshes' winding is flipped on upload
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>GL-style perspective projection (depth −1..1), row-vector layout.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
            float n = _nearClipPlane, far = _farClipPlane;
            var m = new Matrix4x4
            {
                M11 = f / Aspect,
                M22 = f,
                M33 = (far + n) / (n - far),
                M34 = -1f,
                M43 = 2f * far * n / (n - far),
            };
            return m;
        }
    }

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Screen pixel of a world point; z is its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * PixelWidth, vp.Y * PixelHeight, vp.Z);
    }

    /// <summary>Viewport point (0..1, origin top-left) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3(clip.X / w * 0.5f + 0.5f, 0.5f - clip.Y / w * 0.5f, depth);
    }

    /// <summary>World point at a screen pixel and a depth (screen z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>World point at a viewport point (0..1, origin top-left) and a depth in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewportDirection(viewport.X, viewport.Y);
        // dir has unit length along forward, so scaling by depth lands on the plane at that depth
        return Transform.Position + dir * viewport.Z;
    }

    /// <summary>Ray from the camera through a screen pixel (z ignored); starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Ray from the camera through a viewport point; starts on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = ViewportDirection(viewport.X, viewport.Y);
        return new Ray(Transform.Position + dir * _nearClipPlane, dir);
    }

    // direction through a viewport point, scaled so its component along forward is 1
    Vector3 ViewportDirection(float vx, float vy)
    {
        float tan = MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float x = (vx * 2f - 1f) * tan * Aspect;
        float y = (1f - vy * 2f) * tan;
        var t = Transform;
        return t.Forward + t.Right * x + t.Up * y;
    }
}
