using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Joins the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when null). The joint is built
/// from the bodies' poses when it is first simulated. A joint whose force exceeds <see cref="BreakForce"/> (or torque
/// <see cref="BreakTorque"/>) during a step is removed after the step and its component destroyed.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? _connectedBody;
    float _breakForce = float.PositiveInfinity;
    float _breakTorque = float.PositiveInfinity;
    bool _enableCollision;
    Vector3 _anchor;
    bool _autoConfigureConnectedAnchor = true;
    Vector3 _connectedAnchor;
    Vector3 _axis = Vector3.UnitX;

    internal readonly List<Constraint> Constraints = new();
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal bool Dirty = true;
    internal bool Broken;
    bool _connectedAnchorConfigured;
    Rigidbody? _ignoredA, _ignoredB;

    /// <summary>The other body, or null to fix the joint in the world.</summary>
    public Rigidbody? ConnectedBody { get => _connectedBody; set { _connectedBody = value; _connectedAnchorConfigured = false; MarkDirty(); } }

    /// <summary>Force (N) above which the joint breaks; infinity never breaks.</summary>
    public float BreakForce { get => _breakForce; set => _breakForce = value; }

    /// <summary>Torque (N·m) above which the joint breaks; infinity never breaks.</summary>
    public float BreakTorque { get => _breakTorque; set => _breakTorque = value; }

    /// <summary>Whether the two joined bodies collide with each other (off by default).</summary>
    public bool EnableCollision { get => _enableCollision; set { _enableCollision = value; MarkDirty(); } }

    /// <summary>Joint position in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; MarkDirty(); } }

    /// <summary>Joint position in the connected body's local space (world space without one); computed from the current poses when auto-configured.</summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set { _connectedAnchor = value; _autoConfigureConnectedAnchor = false; MarkDirty(); } }

    public bool AutoConfigureConnectedAnchor { get => _autoConfigureConnectedAnchor; set { _autoConfigureConnectedAnchor = value; MarkDirty(); } }

    /// <summary>Primary axis in this object's local space.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; MarkDirty(); } }

    /// <summary>Force the joint applied in the last substep (N).</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>Torque the joint applied in the last substep (N·m).</summary>
    public float CurrentTorque { get; internal set; }

    protected void MarkDirty()
    {
        Dirty = true;
        World?.MarkStructureDirty();
    }

    protected override void Awake()
    {
        // A joint always belongs to a body on its own object.
        if (GetComponent<Rigidbody>() == null) GameObject.AddComponent<Rigidbody>();
    }

    protected override void OnEnable() => PhysicsWorld.GetOrCreate().Register(this);
    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>World axis from a local axis of this object, normalised (X when degenerate).</summary>
    protected Vector3 WorldAxis(Vector3 local)
    {
        var w = Transform.TransformDirection(local);
        return w.LengthSquared() > 1e-12f ? Vector3.Normalize(w) : Vector3.UnitX;
    }

    /// <summary>Creates the joint's constraints between <paramref name="b1"/> (this body) and <paramref name="b2"/>.</summary>
    internal abstract void CreateConstraints(World world, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 connectedWorldAnchor);

    internal void Build(World world, Rigidbody own)
    {
        Teardown(world);
        Dirty = false;
        Body = own;
        var other = _connectedBody;
        if (other == own)
        {
            Log.Error($"[{GetType().Name}] '{Name}' is connected to its own body.");
            return;
        }
        if (other != null && other.Body == null) { Dirty = true; return; }
        var worldAnchor = Transform.TransformPoint(_anchor);
        if (_autoConfigureConnectedAnchor && !_connectedAnchorConfigured)
        {
            _connectedAnchor = other != null ? other.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
            _connectedAnchorConfigured = true;
        }
        var connectedWorld = other != null ? other.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;
        var b2 = other?.Body ?? world.NullBody;
        CreateConstraints(world, own.Body!, b2, worldAnchor, connectedWorld);
        if (!_enableCollision && other != null)
        {
            World!.AddIgnoredBodyPair(own, other);
            _ignoredA = own;
            _ignoredB = other;
        }
    }

    internal void Teardown(World world)
    {
        for (int i = 0; i < Constraints.Count; i++)
            if (Constraints[i].IsValid) world.Remove(Constraints[i]);
        Constraints.Clear();
        if (_ignoredA != null && _ignoredB != null) World?.RemoveIgnoredBodyPair(_ignoredA, _ignoredB);
        _ignoredA = _ignoredB = null;
    }

    /// <summary>Forgets the constraints without touching the Jitter world (it is being disposed).</summary>
    internal void Detach()
    {
        Constraints.Clear();
        _ignoredA = _ignoredB = null;
        World = null;
        Body = null;
    }

    /// <summary>Measures this substep's force and torque; true when either exceeds its limit.</summary>
    internal bool Measure(float substepDt)
    {
        float linear = 0f, angular = 0f;
        for (int i = 0; i < Constraints.Count; i++)
        {
            var c = Constraints[i];
            if (!c.IsValid) continue;
            switch (c)
            {
                case BallSocket b: linear += b.Impulse.Length(); break;
                case PointOnPlane p: linear += MathF.Abs(p.Impulse); break;
                case PointOnLine l: linear += l.Impulse.Length(); break;
                case FixedAngle f: angular += f.Impulse.Length(); break;
                case HingeAngle h: angular += h.Impulse.Length(); break;
                case ConeLimit cl: angular += MathF.Abs(cl.Impulse); break;
                case TwistAngle t: angular += MathF.Abs(t.Impulse); break;
            }
        }
        CurrentForce = linear / substepDt;
        CurrentTorque = angular / substepDt;
        return CurrentForce > _breakForce || CurrentTorque > _breakTorque;
    }

    /// <summary>Adds a constraint created by a subclass to the joint.</summary>
    internal T Add<T>(World world, JRigidBody b1, JRigidBody b2) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(b1, b2);
        Constraints.Add(c);
        return c;
    }

    /// <summary>
    /// An angle range (degrees) of this body's turn about a joint axis, relative to the connected body, as the solver
    /// takes it: it measures the connected body's turn against this one, the same angle with the opposite sign.
    /// </summary>
    internal static AngularLimit TurnLimit(float low, float high) =>
        AngularLimit.FromDegree(-MathF.Max(low, high), -MathF.Min(low, high));

    /// <summary>Local anchor of a body relative to its centre of mass, for a world point.</summary>
    internal static JVector LocalAnchor(JRigidBody body, Vector3 worldPoint) =>
        JVector.ConjugatedTransform((worldPoint - body.Position.ToN()).ToJ(), body.Orientation);

    /// <summary>A ball socket holding <paramref name="worldAnchor"/> of body 1 on <paramref name="connectedWorldAnchor"/> of body 2.</summary>
    internal void AddBallSocket(World world, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 connectedWorldAnchor)
    {
        var bs = Add<BallSocket>(world, b1, b2);
        bs.Initialize(worldAnchor.ToJ());
        if (Vector3.DistanceSquared(worldAnchor, connectedWorldAnchor) > 1e-10f)
            bs.Anchor2 = LocalAnchor(b2, connectedWorldAnchor);
    }
}
