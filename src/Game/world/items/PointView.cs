using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Templates;
using RuduVud.Scripts.Utils;

/// <summary>
/// One point pickup: a small body that pops into the air where an enemy falls or a chest opens, and at the end
/// of the level flies into the point counter. Runs its flight every frame by itself.
/// </summary>
public sealed class PointView : Component
{
    public const string LayerName = "ItemOnly";
    public const string TemplatePath = "Items/PointView";

    Vector3 _impulse = new(0f, 10f, 0f);
    float _collectDuration = 0.4f;
    Curve _collectCurveXZ = Curve.EaseInOut(0f, 0f, 1f, 1f);
    Curve _collectCurveY = Curve.EaseInOut(0f, 0f, 1f, 1f);
    Transform? _root;
    Rigidbody? _rigidbody;
    GameObject? _trail;

    Transform? _transform;
    float _collectTimer;
    float _collectDelay;
    Vector3 _collectStartPosition;
    Vector3 _collectTargetPosition;
    bool _changingPhysicsDrag;
    float _changingPhysicsDragTimer;
    float _startPhysicsDrag;
    float _targetPhysicsDrag;

    /// <summary>True from <see cref="Collect"/> until the flight ends.</summary>
    public bool collecting { get; private set; }
    public Rigidbody? rigidbody => _rigidbody;
    public GameObject? trail => _trail;
    public Transform? root => _root;

    public static Template? LoadTemplate() => Template.Load(TemplatePath);

    /// <summary>
    /// Builds <paramref name="count"/> spare pickups under <paramref name="parent"/> for the builder to take, with
    /// their physics shapes made for <paramref name="scale"/> (the scale they will pop at), so that popping in play
    /// builds none.
    /// </summary>
    public static void Prewarm(Transform? parent, int count, Vector3 scale, bool forLater = false)
    {
        if (count <= 0) return;
        LoadTemplate()?.Pool.Prewarm(parent, count, go =>
        {
            go.Transform.LocalScale = scale;
            Physics.SyncStructure();
        }, forLater);
    }

    public void Initialize()
    {
        _transform = Transform;
        _trail?.SetActive(false);
    }

    // the trail starts switched off; its buffers are made as the pickup is built, not when it first flies
    protected override void Awake() => _trail?.GetComponent<Engine.Rendering.Components.TrailRenderer>()?.Reserve();

    public void SetEnablePhysics(bool enable)
    {
        if (_rigidbody != null) _rigidbody.IsKinematic = !enable;
    }

    public void SetPhysicsDrag(float drag)
    {
        if (_rigidbody != null) _rigidbody.Drag = drag;
    }

    public void ChangePhysicsDragGradually(float drag, float duration)
    {
        _changingPhysicsDrag = true;
        _changingPhysicsDragTimer = duration;
        _startPhysicsDrag = _rigidbody?.Drag ?? 0f;
        _targetPhysicsDrag = drag;
    }

    public void Pop(float forceRatio)
    {
        if (_rigidbody == null) return;
        _rigidbody.AddForce(_impulse * forceRatio, ForceMode.Impulse);
        PhysicsUtil.AddTorqueByAngularVelocity(_rigidbody, GameRandom.InsideUnitSphere * _impulse.Length(), ForceMode.Impulse);
    }

    /// <summary>Flies to <paramref name="collectPosition"/> after <paramref name="delay"/> seconds (at least one frame).</summary>
    public void Collect(Vector3 collectPosition, float delay)
    {
        _trail?.SetActive(true);
        collecting = true;
        _collectTimer = 0f;
        _collectDelay = delay;
        _collectTargetPosition = collectPosition;
    }

    protected override void Update() => ManualUpdate(Time.DeltaTime);

    void ManualUpdate(float deltaTime)
    {
        if (collecting)
        {
            if (_collectDelay >= 0f)
            {
                _collectDelay -= deltaTime;
                if (_collectDelay < 0f)
                {
                    SetEnablePhysics(false);
                    _collectStartPosition = (_transform ?? Transform).Position;
                }
                return;
            }
            UpdateFlight(deltaTime);
        }

        if (_changingPhysicsDrag)
        {
            _changingPhysicsDragTimer -= deltaTime;
            if (_changingPhysicsDragTimer <= 0f)
            {
                _changingPhysicsDrag = false;
                SetPhysicsDrag(_targetPhysicsDrag);
            }
            else
            {
                // measured against the flight's length, as the pickups have always done
                float k = MathUtil.Clamp01(1f - _changingPhysicsDragTimer / _collectDuration);
                SetPhysicsDrag(_startPhysicsDrag + (_targetPhysicsDrag - _startPhysicsDrag) * k);
            }
        }
    }

    void UpdateFlight(float deltaTime)
    {
        _collectTimer += deltaTime;
        bool done = _collectTimer >= _collectDuration;
        if (done)
        {
            collecting = false;
            _collectTimer = _collectDuration;
        }
        float u = _collectDuration > 0f ? _collectTimer / _collectDuration : 1f;
        float px = MathUtil.Clamp01(_collectCurveXZ.Evaluate(u));
        float py = MathUtil.Clamp01(_collectCurveY.Evaluate(u));
        var s = _collectStartPosition;
        var t = _collectTargetPosition;
        (_transform ?? Transform).Position = new Vector3(s.X + (t.X - s.X) * px, s.Y + (t.Y - s.Y) * py, s.Z + (t.Z - s.Z) * px);
        float shrink = MathUtil.Clamp01((u - 0.3f) / 0.7f);
        if (_root != null) _root.LocalScale = new Vector3(1f - 0.95f * shrink * shrink);
        if (done) GameObject.SetActive(false);
    }
}
