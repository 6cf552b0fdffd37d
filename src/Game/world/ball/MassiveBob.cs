using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Shading;
using Engine.Scene;
using RuduVud.Scripts.Utils;

/// <summary>
/// The heavy body at the lower end of the chain. It records what the ball touches during physics steps and
/// turns those records into kills, hit effects, paint marks and a weak pulse; it hosts one ball kind.
/// </summary>
public sealed partial class MassiveBob : Component, IHitHapticsTarget, ICollisionEnterHandler, ITriggerEnterHandler
{
    public static readonly int IDDecalTex = Shader.PropertyToID("_DecalTex");

    MeshPainter? _meshPainter;
    Rigidbody? _rigidbody;
#pragma warning disable CS0169 // bound from the ball template by name: the colliders the prefab wires up
    SphereCollider? _sphereCollider;
    SphereCollider? _hitTrigger;
#pragma warning restore CS0169
    readonly HitHapticsEventData _hitHapticsEventDataCache = new(HitHapticsEventData.Type.Weak);
    readonly BallViewBuildConstructor _ballConstructor = new();
    Transform? _transform;
    Material? _material;
    bool _hitJust;
    Vector3 _hitWorldPosition;
    Color _colorOfHitTarget;
    bool _hitTargetIsPaintable;
    TrailRenderer[] _trailRenderers = Array.Empty<TrailRenderer>();
    HitHapticsEventData? _hitHapticsEventData;
    IBall? _ball;
    // sized for a swing through a crowd, so that the ball's first hits in a level do not grow them
    readonly List<Collider> _triggeredColliders = new(32);
    readonly List<Collision> _collisions = new(32);
    bool _isInitialized;

    public Rigidbody? rigidbody => _rigidbody;
    public MeshPainter? meshPainter => _meshPainter;
    public IBall? ball => _ball;
    public bool isInitialized => _isInitialized;

    /// <summary>The pending haptics event; the pendulum clears it at its late update.</summary>
    public HitHapticsEventData? hitHapticsEventData { get => _hitHapticsEventData; set => _hitHapticsEventData = value; }

    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _transform = Transform;
        var trails = new List<TrailRenderer>();
        GameObject.GetComponentsInChildren(trails, includeInactive: true);
        _trailRenderers = trails.ToArray();
        SetActiveTrail(false);
        PhysicsUtil.SetupPhysicsLayer(GameObject, GameLayers.PlayerName);
    }

    /// <summary>Replaces the ball kind.</summary>
    public void BuildBall(BallType ballType, int enemyCountOnLevel, int needleAttachableCount)
    {
        if (_ball != null && !_ball.self.IsDestroyed) GameObject.DestroyImmediate(_ball.self);
        _ball = null;
        _ball = _ballConstructor.InstantiateBall(ballType, GetTransform(), enemyCountOnLevel, _rigidbody, needleAttachableCount);
        // its paint surface is built meanwhile, for the painter's set-up
        if (_meshPainter != null) MeshPainter.PrepareSurface(_ball?.meshFilter?.SharedMesh);
        PhysicsUtil.SetupPhysicsLayer(GameObject, GameLayers.PlayerName);
    }

    public void InitializePainter()
    {
        if (_ball == null)
        {
            Log.Warning("まだボールが作られていないので、ペイントできません。");
            return;
        }
        if (_meshPainter == null) return;
        _meshPainter.Initialize(_ball.meshFilter);
        if (_ball.meshRenderer == null || _meshPainter.texture == null) return;
        _material = _ball.meshRenderer.Material;
        _material.SetTexture(IDDecalTex, _meshPainter.texture);
    }

    public Transform GetTransform() => _transform ??= Transform;

    /// <summary>World point where the chain meets the ball: the kind's attach point, else the bob's own position.</summary>
    public Vector3 GetChainAttachmentPoint()
    {
        var point = _ball != null && !_ball.self.IsDestroyed ? _ball.chainAttachPoint : null;
        return point != null ? point.Position : GetTransform().Position;
    }

    public void SetActiveTrail(bool active)
    {
        for (int i = 0; i < _trailRenderers.Length; i++)
            if (!_trailRenderers[i].IsDestroyed) _trailRenderers[i].GameObject.SetActive(active);
    }

    /// <summary>The body is kinematic exactly when physics is off.</summary>
    public void SetEnablePhysics(bool enable)
    {
        if (_rigidbody != null) _rigidbody.IsKinematic = !enable;
    }

    public Vector3 GetPhysicsPosition() => _rigidbody?.Position ?? GetTransform().Position;

    public void SetPhysicsPosition(Vector3 position)
    {
        if (_rigidbody != null) _rigidbody.Position = position;
        else GetTransform().Position = position;
    }

    public Vector3 GetVelocity() => _rigidbody?.Velocity ?? Vector3.Zero;

    public void AddForce(Vector3 force, ForceMode forceMode) => _rigidbody?.AddForce(force, forceMode);

    public bool HasEventOnThisFrame(out HitHapticsEventData? hitHapticsEventData)
    {
        hitHapticsEventData = _hitHapticsEventData;
        _hitHapticsEventData = null;
        return hitHapticsEventData != null;
    }

    // Engine callbacks only record; the records are handled at the next physics step of play.
    void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => _collisions.Add(collision);

    // The ball's solid sphere and its trigger both report a trigger they enter; one hit is enough.
    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (!_triggeredColliders.Contains(other)) _triggeredColliders.Add(other);
    }
}
