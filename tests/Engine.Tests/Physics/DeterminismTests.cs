using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.PhysicsTests;

[Trait("Tier", "Unit")]
public class DeterminismTests
{
    static List<Vector3> Run()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
            bodies.Add(scene.Box(new Vector3(0.05f * i, 0.5f + i * 1.01f, 0), Vector3.One, name: $"Stack{i}"));
        var ball = scene.Ball(new Vector3(-6, 1.5f, 0), 0.5f, 5f);
        bodies.Add(ball);
        var hanging = scene.Box(new Vector3(3, 3, 0), new Vector3(0.3f, 1f, 0.3f), name: "Hanging");
        var joint = hanging.GameObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        bodies.Add(hanging);
        scene.Advance(0.5f);

        ball.AddForce(new Vector3(60f, 5f, 0), ForceMode.Impulse);
        hanging.AddForce(new Vector3(0, 0, 2f), ForceMode.Impulse);
        scene.Advance(3f);

        var result = new List<Vector3>();
        foreach (var b in bodies)
        {
            result.Add(b.Transform.Position);
            result.Add(b.Velocity);
        }
        return result;
    }

    [Fact]
    public void Same_inputs_give_the_same_result_twice()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // The ball must actually have struck the stack for the comparison to mean something.
        Assert.True(first[0] != new Vector3(0, 0.5f, 0));
    }
}
