using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// A disabled Rigidbody keeps its library body, parked: no shapes, no joints, kinematic at rest and kept awake. A
// pooled object enabled again in play (a pickup popping out of a fallen enemy) takes it back instead of building a
// new one, which allocates. Parked bodies stay awake because a woken body only becomes active at the library's next
// activity pass, after that step's collision search, so a body taken back asleep would miss its first contacts.
public sealed partial class PhysicsWorld
{
    static readonly TimeSpan ParkedRestTime = TimeSpan.FromDays(36500);
    bool _freshSettingsKnown;
    float _freshFriction, _freshRestitution;
    TimeSpan _freshDeactivationTime;

    /// <summary>Bodies kept for disabled Rigidbody components, to be taken back when they are enabled again.</summary>
    public int ParkedBodyCount { get; private set; }

    void RememberFreshSettings(JRigidBody body)
    {
        if (_freshSettingsKnown) return;
        _freshSettingsKnown = true;
        _freshFriction = body.Friction;
        _freshRestitution = body.Restitution;
        _freshDeactivationTime = body.DeactivationTime;
    }

    /// <summary>Takes a registered body out of the simulation, keeping the library body on the component.</summary>
    void Park(Rigidbody rb)
    {
        var body = rb.Body!;
        // joints first: a constraint left on the parked body would keep holding the body at its other end
        BodyRemoved(rb);
        // shapes in their order, as the library removes them with a body (its broad-phase tree stays as it was)
        var shapes = body.Shapes;
        while (shapes.Count > 0) body.RemoveShape(shapes[0], MassInertiaUpdateMode.Preserve);
        body.EnableCcd = false;
        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        ref var data = ref body.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        // a body at rest falls asleep only after this time: parked, it stays awake for good (a century, which the
        // library still reads back as a time span)
        body.DeactivationTime = ParkedRestTime;
        body.SetActivationState(true);
        rb.ParkedBody = body;
        rb.ParkedIn = this;
        ParkedBodyCount++;
    }

    /// <summary>The body parked on <paramref name="rb"/> in this world, set back to a fresh body's settings; null when there is none.</summary>
    JRigidBody? TakeParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        var owner = rb.ParkedIn;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body == null) return null;
        if (owner != this) return null;
        ParkedBodyCount--;
        body.DeactivationTime = _freshDeactivationTime;
        body.Friction = _freshFriction;
        body.Restitution = _freshRestitution;
        // restarts its rest time, as a new body's
        body.SetActivationState(true);
        return body;
    }

    /// <summary>A destroyed component's parked body leaves the library's world.</summary>
    internal static void ReleaseParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        var owner = rb.ParkedIn;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body == null || owner == null || owner._disposed) return;
        owner.ParkedBodyCount--;
        owner._world.Remove(body);
    }
}
