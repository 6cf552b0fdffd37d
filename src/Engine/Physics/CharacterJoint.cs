using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A ragdoll joint: a ball socket whose twist about <see cref="Joint.Axis"/> stays within
/// [<see cref="LowTwistLimit"/>, <see cref="HighTwistLimit"/>] and whose swing away from that axis stays within a cone of the
/// larger of <see cref="Swing1Limit"/> and <see cref="Swing2Limit"/> (degrees).
/// </summary>
public sealed class CharacterJoint : Joint
{
    Vector3 _swingAxis = Vector3.UnitY;
    float _lowTwistLimit = -20f, _highTwistLimit = 70f, _swing1Limit = 40f, _swing2Limit = 40f;

    public Vector3 SwingAxis { get => _swingAxis; set { _swingAxis = value; MarkDirty(); } }
    public float LowTwistLimit { get => _lowTwistLimit; set { _lowTwistLimit = value; MarkDirty(); } }
    public float HighTwistLimit { get => _highTwistLimit; set { _highTwistLimit = value; MarkDirty(); } }
    public float Swing1Limit { get => _swing1Limit; set { _swing1Limit = MathF.Abs(value); MarkDirty(); } }
    public float Swing2Limit { get => _swing2Limit; set { _swing2Limit = MathF.Abs(value); MarkDirty(); } }

    internal override void CreateConstraints(World world, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 connectedWorldAnchor)
    {
        AddBallSocket(world, b1, b2, worldAnchor, connectedWorldAnchor);
        var axis = WorldAxis(Axis).ToJ();
        Add<TwistAngle>(world, b1, b2).Initialize(axis, axis, TurnLimit(_lowTwistLimit, _highTwistLimit));
        float swing = Math.Clamp(MathF.Max(_swing1Limit, _swing2Limit), 0.5f, 179f);
        Add<ConeLimit>(world, b1, b2).Initialize(axis, AngularLimit.FromDegree(0f, swing));
    }
}
