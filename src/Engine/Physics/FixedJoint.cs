using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Holds two bodies (or a body and the world) in their relative pose at the time the joint is built.</summary>
public sealed class FixedJoint : Joint
{
    internal override void CreateConstraints(World world, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 connectedWorldAnchor)
    {
        AddBallSocket(world, b1, b2, worldAnchor, connectedWorldAnchor);
        Add<FixedAngle>(world, b1, b2).Initialize();
    }
}
