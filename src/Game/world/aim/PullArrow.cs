/*
 * Shows the pull as an arrow mesh whose shape is blended between two ArrowData sets. Initialize
 * must run first, because it creates the mesh, hidden, and Set does nothing without it. Set then
 * gives the mesh its ends, scale and shape and decides whether it is seen, while ManualUpdate has
 * the mesh rebuilt. OnDestroy disposes of the mesh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Shading;
using Engine.Scene;

/// <summary>The flat aiming arrow on the ground; grows with the pull and hides when short.</summary>
public sealed class PullArrow : Component, IActorOnLevel
{
    /// <summary>Shape of the arrow at one end of the pull. Field names are the stored content names.</summary>
    public sealed class ArrowData
    {
        public float Headの長さ = 1f;
        public float Head斜辺の長さ = 1.7f;
        public float Headの角度 = 90f;
        public float Head根本の横幅 = 0.5f;

        public float headLength => Headの長さ;
        public float hypotenuseLength => Head斜辺の長さ;
        /// <summary>
        /// Half of the stored angle: 90 gives 45.
        /// </summary>
        public float hypotenuseAngle => Headの角度 * 0.5f;
        public float width => Head根本の横幅;
    }

    const float HideRatio = 0.15f;

    float _hideRange = 1f;
    ArrowData _default = new();
    ArrowData _pull = new();
    Curve _curve = Curve.Linear(0f, 0f, 1f, 1f);
    Material? _material;
    ArrowMesh? _arrowMesh;

    public ArrowMesh? arrowMesh => _arrowMesh;

    public void Initialize()
    {
        // A second call keeps the existing mesh and only hides it again.
        _arrowMesh ??= new ArrowMesh(_material ?? DefaultMaterial(), Transform);
        _arrowMesh.SetActive(false);
    }

    static Material DefaultMaterial() => new("Unlit") { Name = "PullArrow", Color = new Color(1f, 1f, 1f, 0.9f), Cull = CullMode.Off };

    public void SetActive(bool active)
    {
        // Only hiding is done here, because showing needs the end points that Set receives.
        if (!active) _arrowMesh?.SetActive(false);
    }

    public void Set(Vector3 startPosition, Vector3 endPosition, float strength)
    {
        if (_arrowMesh == null) return;
        // With a range of 1, a length of 0.5 gives scale 0.5, lengths from 1 up give full size,
        // and 0.1 falls below HideRatio and hides the arrow.
        float a = Math.Clamp((endPosition - startPosition).Length() / _hideRange, 0f, 1f);
        _arrowMesh.transform.LocalScale = new Vector3(a);
        if (a < HideRatio)
        {
            _arrowMesh.SetActive(false);
            return;
        }
        _arrowMesh.SetActive(true);
        // The clamp keeps the unclamped blends below between the two shapes even if the curve
        // overshoots.
        float s = Math.Clamp(_curve.Evaluate(strength), 0f, 1f);
        _arrowMesh.Set(startPosition, endPosition, Vector3.UnitY,
            MathUtil.LerpUnclamped(_default.width, _pull.width, s),
            MathUtil.LerpUnclamped(_default.headLength, _pull.headLength, s),
            MathUtil.LerpUnclamped(_default.hypotenuseLength, _pull.hypotenuseLength, s),
            MathUtil.LerpUnclamped(_default.hypotenuseAngle, _pull.hypotenuseAngle, s));
    }

    public void ManualStart() { }
    public void ManualUpdate(float deltaTime) => _arrowMesh?.UpdateMesh();
    public void ManualLateUpdate() { }
    public void ManualFixedUpdate(float deltaTime) { }

    protected override void OnDestroy()
    {
        _arrowMesh?.Dispose();
        _arrowMesh = null;
    }
}
