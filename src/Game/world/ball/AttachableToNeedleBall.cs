/*
 * Lets a prop be attached once: TryAttach moves it towards the ball and hands back a new joint,
 * and ChangePhysicsMass makes its body light.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

/// <summary>Marks a loose prop that the needle ball picks up.</summary>
public sealed class AttachableToNeedleBall : Component, IAttachableToNeedleBall
{
    const float StuckMass = 0.01f;

    Transform? _transform;
    Rigidbody? _rigidbody;
    bool _attached;

    public bool attached => _attached;

    public void Initialize()
    {
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody>();
    }

    public bool TryAttach(Transform parentBall, float parentBallRadius, float needleLength, out Joint? joint)
    {
        joint = null;
        if (_attached) return false;
        // Nothing here resets this flag, so later calls return false with a null joint.
        _attached = true;
        var self = _transform ?? Transform;
        var toBall = parentBall.Position - self.Position;
        float distance = toBall.Length();
        // With a needle length of 0.2, a prop 3 away ends up 2.8 from the ball's centre.
        if (distance > 1e-5f) self.Position += toBall / distance * needleLength;
        joint = GameObject.AddComponent<FixedJoint>();
        return true;
    }

    public void ChangePhysicsMass()
    {
        if (_rigidbody != null) _rigidbody.Mass = StuckMass;
    }
}
