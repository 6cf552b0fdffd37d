using System.Numerics;
using Engine.Physics;
using Engine.Scene;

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

    sealed class Order : Component, ICollisionEnterHandler
    {
        public readonly List<(int Frame, Collider Other)> Seen = new();
        public void OnCollisionEnter(Collision collision) => Seen.Add((Engine.Core.Time.FrameCount, collision.Collider));
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_are_delivered_in_the_order_of_their_colliders()
    {
        // The library announces new contacts in the order of a pair table hashed with a per-process seed; two
        // processes would see another order unless the world sorts them.
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var order = ground.AddComponent<Order>();
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 12; i++) balls.Add(scene.Ball(new Vector3(-8f + (i * 7 % 12) * 1.4f, 2f, 0f), 0.5f));
        scene.AdvanceUntil(() => order.Seen.Count >= balls.Count, 3f);

        Assert.Equal(balls.Count, order.Seen.Count);
        Assert.All(order.Seen, s => Assert.Equal(order.Seen[0].Frame, s.Frame));
        var ids = order.Seen.Select(s => s.Other.Id).ToList();
        Assert.Equal(ids.Order().ToList(), ids);
    }
}
