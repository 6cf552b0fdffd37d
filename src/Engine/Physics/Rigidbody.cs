using System.Numerics;
using Engine.Scene;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>How collisions of a fast body are found.</summary>
public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }

/// <summary>
/// A simulated body. Colliders on its object and on child objects without a body of their own form its shape. The
/// physics world writes the body's pose into the transform after every step; a transform moved by game code is
/// pushed into the body (a teleport) before the next step. Main thread only.
/// </summary>
public sealed partial class Rigidbody : Component
{
    static int _nextId;

    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    float _sleepThreshold = 0.1f;
    CollisionDetectionMode _collisionDetectionMode;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal JRigidBody? Body;
    internal PhysicsWorld? World;
    // The library body kept while the component is disabled (see PhysicsWorld.Park), and the world it lives in.
    internal JRigidBody? ParkedBody;
    internal PhysicsWorld? ParkedIn;
    internal readonly List<Collider> Colliders = new();
    internal bool ShapesDirty = true;
    internal int Depth;

    // Centre of mass in the object's local space (rotation only, world units); the Jitter body sits on it.
    internal Vector3 ComLocal;
    bool _comOverride;
    Vector3 _comOverrideValue;
    bool _inertiaOverride;
    Vector3 _inertiaOverrideValue = Vector3.One;
    Quaternion _inertiaOverrideRotation = Quaternion.Identity;

    // Pose last exchanged with the transform, to tell a teleport by game code from our own write.
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    // The transform's pose version when the pose above was taken: while it is unchanged, nothing moved.
    internal int SyncedVersion = -1;

    internal void RememberPose(Vector3 position, Quaternion rotation)
    {
        SyncedPosition = position;
        SyncedRotation = rotation;
        SyncedVersion = Transform.PoseVersion;
    }

    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal bool HasRotateTarget;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal bool DrivenThisStep;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-7f, value);
            if (Body != null) World!.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: the velocity is scaled by 1 / (1 + drag·dt) each step.</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body ignores forces and contacts; it follows <see cref="MovePosition"/> / <see cref="MoveRotation"/> and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            HasMoveTarget = HasRotateTarget = false;
            if (Body != null) World!.ApplyMotionType(this);
        }
    }

    /// <summary>Speed (m/s and rad/s) below which a body that stays still long enough falls asleep.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set { _sleepThreshold = MathF.Max(0f, value); if (Body != null) Body.DeactivationThreshold = (_sleepThreshold, _sleepThreshold); }
    }

    /// <summary>Continuous modes sweep the body between steps so that fast bodies do not pass through thin ones.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set { _collisionDetectionMode = value; if (Body != null) Body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>Linear velocity in world space. Setting it has no effect on a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToN() : Vector3.Zero;
        set
        {
            if (Body == null || _isKinematic) return;
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero && !Body.IsActive) Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space, radians per second. Setting it has no effect on a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToN() : Vector3.Zero;
        set
        {
            if (Body == null || _isKinematic) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero && !Body.IsActive) Body.SetActivationState(true);
        }
    }

    /// <summary>Position of the body's object in the simulation (equals the transform's after each step).</summary>
    public Vector3 Position
    {
        get
        {
            World?.EnsureSynced();
            if (Body == null) return Transform.Position;
            return Body.Position.ToN() - Vector3.Transform(ComLocal, Body.Orientation.ToN());
        }
        set => Teleport(value, Rotation);
    }

    /// <summary>Rotation of the body in the simulation.</summary>
    public Quaternion Rotation
    {
        get
        {
            World?.EnsureSynced();
            return Body != null ? Body.Orientation.ToN() : Transform.Rotation;
        }
        set => Teleport(Position, value);
    }

    /// <summary>Centre of mass in the object's local space; computed from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.EnsureSynced();
            return ComLocal;
        }
        set
        {
            _comOverride = true;
            _comOverrideValue = value;
            ShapesDirty = true;
            World?.MarkStructureDirty();
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.EnsureSynced();
            return Body != null ? Body.Position.ToN() : Transform.TransformPoint(ComLocal);
        }
    }

    /// <summary>Back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _comOverride = false;
        ShapesDirty = true;
        World?.MarkStructureDirty();
    }

    /// <summary>Principal moments of inertia (kg·m²) in the frame given by <see cref="InertiaTensorRotation"/>.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            InertiaMath.Principal(LocalInertia(), out var moments, out _);
            return moments;
        }
        set
        {
            InertiaMath.Principal(LocalInertia(), out _, out var rot);
            SetInertia(value, rot);
        }
    }

    /// <summary>Rotation of the inertia tensor's principal axes relative to the body.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            InertiaMath.Principal(LocalInertia(), out _, out var rot);
            return rot;
        }
        set
        {
            InertiaMath.Principal(LocalInertia(), out var moments, out _);
            SetInertia(moments, value);
        }
    }

    /// <summary>Back to the inertia computed from the colliders.</summary>
    public void ResetInertiaTensor()
    {
        _inertiaOverride = false;
        if (Body != null) World!.ApplyMass(this);
    }

    /// <summary>True while the body sleeps (it does not move until woken by a contact, a force or <see cref="WakeUp"/>).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing dynamic bodies on its way; teleports a dynamic body.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || Body == null) { Position = position; return; }
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; turns a dynamic body at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || Body == null) { Rotation = rotation; return; }
        HasRotateTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (Body == null) return;
        World!.PushPose(this);
    }

    void SetInertia(Vector3 moments, Quaternion rotation)
    {
        _inertiaOverride = true;
        _inertiaOverrideValue = Vector3.Max(moments, new Vector3(1e-9f));
        _inertiaOverrideRotation = Quaternion.Normalize(rotation);
        if (Body != null) World!.ApplyMass(this);
    }

    internal bool InertiaOverridden(out Vector3 moments, out Quaternion rotation)
    {
        moments = _inertiaOverrideValue;
        rotation = _inertiaOverrideRotation;
        return _inertiaOverride;
    }

    internal bool ComOverridden(out Vector3 com)
    {
        com = _comOverrideValue;
        return _comOverride;
    }

    /// <summary>Inertia tensor about the centre of mass in body space.</summary>
    Matrix4x4 LocalInertia()
    {
        World?.EnsureSynced();
        if (Body == null) return Matrix4x4.Identity;
        var inv = Body.InverseInertia;
        var m = new Matrix4x4(inv.M11, inv.M12, inv.M13, 0, inv.M12, inv.M22, inv.M23, 0, inv.M13, inv.M23, inv.M33, 0, 0, 0, 0, 1);
        return Matrix4x4.Invert(m, out var inertia) ? inertia : Matrix4x4.Identity;
    }

    protected override void OnEnable() => PhysicsWorld.GetOrCreate().Register(this);
    protected override void OnDisable() => World?.Unregister(this);
    protected override void OnDestroy() => PhysicsWorld.ReleaseParked(this);

    internal void ApplySettingsTo(JRigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.Damping = (0f, 0f);
        body.DeactivationThreshold = (_sleepThreshold, _sleepThreshold);
        body.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
    }
}
