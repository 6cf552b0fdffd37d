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

    sealed class ContactLog : Component, ICollisionEnterHandler, ICollisionExitHandler
    {
        public readonly List<(int Frame, Collider Other)> Enters = new();
        public readonly List<(int Frame, Collider Other)> Exits = new();
        public void OnCollisionEnter(Collision c) => Enters.Add((Engine.Core.Time.FrameCount, c.Collider));
        public void OnCollisionExit(Collider other) => Exits.Add((Engine.Core.Time.FrameCount, other));
    }

    // The physics library keeps the pairs it tests in a hash set whose hash the runtime seeds afresh in every
    // process, so the order it finds contacts in differs from run to run; a handler that acts on the first of
    // several contacts must still see them in an order that depends on the scene alone.
    [Fact]
    public void Contacts_beginning_or_ending_in_one_step_arrive_in_the_order_their_colliders_were_made()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var log = ground.AddComponent<ContactLog>();
        // made in one order, placed in another, so neither place nor the library's order can give the expected one
        int[] slots = { 5, 2, 7, 0, 9, 3, 8, 1, 6, 4 };
        var balls = new List<Rigidbody>();
        for (int i = 0; i < slots.Length; i++)
            balls.Add(scene.Ball(new Vector3(-9f + 2f * slots[i], 1.5f, (slots[i] % 3) * 2f), 0.5f, name: $"Ball{i}"));

        scene.Advance(1.5f);
        foreach (var b in balls) b.Velocity = new Vector3(0f, 8f, 0f);
        scene.Advance(0.3f);

        var expected = balls.Select(b => b.GameObject.Name).ToList();
        // every ball landed in the same step and left in the same step, or the order would say nothing
        Assert.Equal(slots.Length, log.Enters.Count);
        Assert.Single(log.Enters.Select(e => e.Frame).Distinct());
        Assert.Equal(expected, log.Enters.Select(e => e.Other.GameObject.Name));
        Assert.Equal(slots.Length, log.Exits.Count);
        Assert.Single(log.Exits.Select(e => e.Frame).Distinct());
        Assert.Equal(expected, log.Exits.Select(e => e.Other.GameObject.Name));
    }
}
