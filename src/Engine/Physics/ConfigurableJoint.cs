/*
 * Translates six per-axis freedoms into as few Jitter constraints as the combination allows.
 * CreateConstraints builds an orthogonal world frame from the two axes, then BuildLinear handles
 * the offset between the anchors and BuildAngular the relative rotation. Free axes add nothing,
 * and fully locked groups get one dedicated constraint. Setters only store the value and mark the
 * joint dirty; the constraints read the fields when they are next created.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Freedom of one axis of a <see cref="ConfigurableJoint"/>.</summary>
public enum ConfigurableJointMotion { Locked = 0, Limited = 1, Free = 2 }

/// <summary>
/// A joint whose three linear and three angular axes are each locked, limited or free. Axes are this object's
/// <see cref="Joint.Axis"/> (X), <see cref="SecondaryAxis"/> (Y) and their cross product (Z). Linear limits are
/// ± <see cref="LinearLimit"/> metres; angular limits are degrees. Mixed swing limits share one cone of the larger
/// of <see cref="AngularYLimit"/> and <see cref="AngularZLimit"/>.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    Vector3 _secondaryAxis = Vector3.UnitY;
    /// <summary>
    /// All axes start free, so a new joint constrains nothing until a motion is changed. The limits
    /// below matter only for axes set to Limited.
    /// </summary>
    ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free, _yMotion = ConfigurableJointMotion.Free, _zMotion = ConfigurableJointMotion.Free;
    ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free, _angularYMotion = ConfigurableJointMotion.Free, _angularZMotion = ConfigurableJointMotion.Free;
    float _linearLimit;
    float _lowAngularXLimit, _highAngularXLimit, _angularYLimit, _angularZLimit;

    public Vector3 SecondaryAxis { get => _secondaryAxis; set { _secondaryAxis = value; MarkDirty(); } }
    public ConfigurableJointMotion XMotion { get => _xMotion; set { _xMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion YMotion { get => _yMotion; set { _yMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion ZMotion { get => _zMotion; set { _zMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set { _angularXMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set { _angularYMotion = value; MarkDirty(); } }
    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set { _angularZMotion = value; MarkDirty(); } }
    /// <summary>
    /// A negative distance becomes 0, whereas the Y and Z angle limits further down take the
    /// absolute value.
    /// </summary>
    public float LinearLimit { get => _linearLimit; set { _linearLimit = MathF.Max(0f, value); MarkDirty(); } }
    public float LowAngularXLimit { get => _lowAngularXLimit; set { _lowAngularXLimit = value; MarkDirty(); } }
    public float HighAngularXLimit { get => _highAngularXLimit; set { _highAngularXLimit = value; MarkDirty(); } }
    public float AngularYLimit { get => _angularYLimit; set { _angularYLimit = MathF.Abs(value); MarkDirty(); } }
    public float AngularZLimit { get => _angularZLimit; set { _angularZLimit = MathF.Abs(value); MarkDirty(); } }

    /// <summary>Locks all six axes (a breakable weld).</summary>
    public void LockAll()
    {
        // Writes the fields directly so that the joint is marked dirty once, not six times. The
        // result is a ball socket plus a FixedAngle, the same pair FixedJoint builds.
        _xMotion = _yMotion = _zMotion = ConfigurableJointMotion.Locked;
        _angularXMotion = _angularYMotion = _angularZMotion = ConfigurableJointMotion.Locked;
        MarkDirty();
    }

    internal override void CreateConstraints(World world, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 connectedWorldAnchor)
    {
        var ax = WorldAxis(Axis);
        var sec = WorldAxis(_secondaryAxis);
        var az = Vector3.Cross(ax, sec);
        // Parallel axes have a zero cross product that cannot be normalized, so a substitute
        // second axis is used: Y, or Z when the main axis is itself nearly Y. With both axes on Y,
        // the cross of Y and Z gives az = X.
        az = az.LengthSquared() > 1e-10f ? Vector3.Normalize(az) : Vector3.Normalize(Vector3.Cross(ax, MathF.Abs(ax.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ));
        // Recomputing Y from the other two squares up a secondary axis that is not perpendicular
        // to the main one. For X and Y inputs, az is Z and ay is Y again.
        var ay = Vector3.Cross(az, ax);
        BuildLinear(world, b1, b2, worldAnchor, connectedWorldAnchor, ax, ay, az);
        BuildAngular(world, b1, b2, ax);
    }

    void BuildLinear(World world, JRigidBody b1, JRigidBody b2, Vector3 anchor, Vector3 connected, Vector3 ax, Vector3 ay, Vector3 az)
    {
        int locked = Count(ConfigurableJointMotion.Locked, _xMotion, _yMotion, _zMotion);
        // With no linear freedom left, one ball socket pins the anchors together in place of three
        // planes.
        if (locked == 3) { AddBallSocket(world, b1, b2, anchor, connected); return; }
        int free = Count(ConfigurableJointMotion.Free, _xMotion, _yMotion, _zMotion);
        if (free == 3) return;
        // Each plane restricts the anchor offset along its own axis only, so three limited axes
        // allow a box of travel, not a sphere.
        AddPlane(world, b1, b2, anchor, connected, ax, _xMotion);
        AddPlane(world, b1, b2, anchor, connected, ay, _yMotion);
        AddPlane(world, b1, b2, anchor, connected, az, _zMotion);
    }

    void AddPlane(World world, JRigidBody b1, JRigidBody b2, Vector3 anchor, Vector3 connected, Vector3 axis, ConfigurableJointMotion motion)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        // The Jitter type is written with its full name because the LinearLimit property hides it
        // inside this class.
        var limit = motion == ConfigurableJointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed : new Jitter2.Dynamics.Constraints.LinearLimit(-_linearLimit, _linearLimit);
        Add<PointOnPlane>(world, b1, b2).Initialize(axis.ToJ(), anchor.ToJ(), connected.ToJ(), limit);
    }

    void BuildAngular(World world, JRigidBody b1, JRigidBody b2, Vector3 ax)
    {
        var x = _angularXMotion;
        bool yzLocked = _angularYMotion == ConfigurableJointMotion.Locked && _angularZMotion == ConfigurableJointMotion.Locked;
        // The cases run from most to least restricted: no rotation at all, then rotation about X
        // only, then separate twist and swing constraints.
        if (x == ConfigurableJointMotion.Locked && yzLocked) { Add<FixedAngle>(world, b1, b2).Initialize(); return; }
        if (yzLocked)
        {
            // Swing is locked here, so X is either Limited or Free; Free becomes a hinge with the
            // full range.
            var limit = x == ConfigurableJointMotion.Limited ? TurnLimit(_lowAngularXLimit, _highAngularXLimit) : AngularLimit.Full;
            Add<HingeAngle>(world, b1, b2).Initialize(ax.ToJ(), limit);
            return;
        }
        var axis = ax.ToJ();
        // Without a limit argument the twist is held fixed. A free X axis adds no twist
        // constraint.
        if (x == ConfigurableJointMotion.Locked) Add<TwistAngle>(world, b1, b2).Initialize(axis, axis);
        else if (x == ConfigurableJointMotion.Limited) Add<TwistAngle>(world, b1, b2).Initialize(axis, axis, TurnLimit(_lowAngularXLimit, _highAngularXLimit));
        if (_angularYMotion == ConfigurableJointMotion.Free && _angularZMotion == ConfigurableJointMotion.Free) return;
        // One cone serves both swing axes and takes the wider one: Y locked (0) with Z limited to
        // 30 gives a 30 degree cone for both. If just one of them is free, the cone opens to 179.
        float swing = MathF.Max(SwingOf(_angularYMotion, _angularYLimit), SwingOf(_angularZMotion, _angularZLimit));
        // The clamp keeps the cone at 0.5 degrees or more, even when both limits are 0.
        Add<ConeLimit>(world, b1, b2).Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(swing, 0.5f, 179f)));
    }

    static float SwingOf(ConfigurableJointMotion m, float limit) => m switch
    {
        ConfigurableJointMotion.Locked => 0f,
        ConfigurableJointMotion.Limited => limit,
        _ => 179f,
    };

    static int Count(ConfigurableJointMotion m, ConfigurableJointMotion a, ConfigurableJointMotion b, ConfigurableJointMotion c) =>
        (a == m ? 1 : 0) + (b == m ? 1 : 0) + (c == m ? 1 : 0);
}
