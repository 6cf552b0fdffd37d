using System.Numerics;
using Engine.Core;

namespace Engine.Tests.PhysicsTests;

/// <summary>A body whose state goes non-finite is put back where it last was instead of poisoning the world.</summary>
[Trait("Tier", "Scene")]
public class NonFiniteBodyTests
{
    [Fact]
    public void A_body_with_a_non_finite_velocity_goes_back_to_its_last_pose_at_rest_and_warns_once()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var broken = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var other = scene.Box(new Vector3(3f, 2.5f, 0f), Vector3.One);
        scene.Advance(0.1f);
        var before = broken.Transform.Position;
        Log.ResetCounters();

        broken.Velocity = new Vector3(float.NaN, 0f, 0f);
        scene.Advance(0.5f);
        broken.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
        scene.Advance(0.5f);

        Assert.True(float.IsFinite(broken.Position.X + broken.Position.Y + broken.Position.Z), $"at {broken.Position}");
        Assert.True(Vector3.Distance(before, broken.Transform.Position) < 0.05f, $"from {before} to {broken.Transform.Position}");
        Assert.True(broken.Velocity.Length() < 0.5f, $"velocity {broken.Velocity}");
        // the rest of the world goes on: the other box has fallen onto the ground
        Assert.InRange(other.Position.Y, 0.4f, 0.6f);
        Assert.Equal(1, Log.WarningCount);
        Assert.Equal(0, Log.ErrorCount);
    }
}
