/*
 * Builds physics objects from JSON templates and simulates them, to show that content alone gives
 * working ropes and joints. Each test opens a PhysicsScene, instantiates the template, looks up
 * the parts by transform path and then advances time. The pendulum test adds the ball's attachment
 * in code, while the joint test takes everything from content. Positions are then compared with
 * what the geometry and the forces allow.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rope;
using Engine.Templates;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.RopeTests;

[Trait("Tier", "Unit")]
public class RopeTemplateTests
{
    /// <summary>
    /// The rope sits at the pin, and its path is relative to itself: the end point (1, -2, 0) plus
    /// (0, 3, 0) is (1, 1, 0), where the ball is placed. If one is moved without the other, the
    /// rope starts stretched or slack. The target "../Pin" is resolved from the rope's own object,
    /// so it names a sibling.
    /// </summary>
    const string PendulumJson = """
    {
      "name": "Pendulum",
      "components": [ { "type": "RopeSolver", "fields": { "substeps": 8 } } ],
      "children": [
        { "name": "Pin", "position": [0, 3, 0],
          "components": [
            { "type": "Rigidbody", "fields": { "isKinematic": true } },
            { "type": "SphereCollider", "fields": { "radius": 0.1 } } ] },
        { "name": "Rope", "position": [0, 3, 0],
          "components": [
            { "type": "Rope", "fields": { "blueprint": { "resolution": 0.2, "particleRadius": 0.04,
                "path": { "controlPoints": [ { "name": "pin", "position": [0, 0, 0] }, { "name": "ball", "position": [1, -2, 0] } ] } } } },
            { "type": "RopeAttachment", "fields": { "target": "../Pin", "particleGroup": "pin", "attachmentType": "Static" } } ] },
        { "name": "Ball", "position": [1, 1, 0],
          "components": [
            { "type": "Rigidbody", "fields": { "mass": 4, "angularDrag": 0.1 } },
            { "type": "SphereCollider", "fields": { "radius": 0.3 } } ],
          "children": [ { "name": "Hit", "components": [ { "type": "SphereCollider", "fields": { "radius": 0.4, "isTrigger": true } } ] } ] }
      ]
    }
    """;

    [Fact]
    public void Pendulum_built_from_content_hangs_from_its_pin_and_swings()
    {
        using var scene = new PhysicsScene();
        var go = Template.Parse(PendulumJson, "Test/Pendulum", "Test/Pendulum.json").Instantiate()!;
        var rope = go.Transform.Find("Rope")!.GameObject.GetComponent<Rope.Rope>()!;
        var ball = go.Transform.Find("Ball")!.GameObject.GetComponent<Rigidbody>()!;
        var pin = go.Transform.Find("Pin")!;
        // The template ties down the "pin" group; this ties the other end to the ball. Dynamic
        // lets the rope pull on the body, where Static holds particles to the target.
        rope.AddAttachment(ball.Transform, rope.FindGroup("ball")!, RopeAttachmentType.Dynamic);

        // The path runs 1 across and 2 down, so its length is the square root of 5, about 2.236.
        Assert.Equal(MathF.Sqrt(5f), rope.RestLength, 3);
        Assert.Equal(4f, ball.Mass);
        // Hit has a collider but no Rigidbody of its own, so it must belong to the one on its
        // parent.
        Assert.Same(ball, go.Transform.Find("Ball/Hit")!.GameObject.GetComponent<SphereCollider>()!.AttachedRigidbody);

        float maxX = 0f, minX = 0f;
        for (int i = 0; i < 240; i++)
        {
            scene.Advance(PhysicsScene.FrameTime);
            maxX = MathF.Max(maxX, ball.Transform.Position.X);
            minX = MathF.Min(minX, ball.Transform.Position.X);
            // Checked in every frame, so a brief overstretch in mid-swing fails too. The limit is
            // 2.236 * 1.03, about 2.30.
            Assert.True(Vector3.Distance(ball.Transform.Position, pin.Position) < rope.RestLength * 1.03f);
        }
        // Released 1 m to the side, it swings through to the other side and back.
        Assert.True(minX < -0.8f, $"swung only to {minX}");
        Assert.True(maxX > 0.95f);
        // Compared exactly: the pin is kinematic, so the pull of the rope must not move it at all.
        Assert.Equal(new Vector3(0, 3, 0), pin.Position);
    }

    [Fact]
    public void Locked_joint_from_content_glues_two_bodies_until_broken()
    {
        using var scene = new PhysicsScene();
        // The joint sits on Part and names Base as its connected body. With all six motions
        // locked, Part can neither slide nor turn against Base.
        var json = """
        { "name": "Glued", "children": [
            { "name": "Base", "position": [0, 2, 0], "components": [
                { "type": "Rigidbody", "fields": { "isKinematic": true } }, { "type": "BoxCollider" } ] },
            { "name": "Part", "position": [1, 2, 0], "components": [
                { "type": "Rigidbody", "fields": { "mass": 1 } }, { "type": "BoxCollider" },
                { "type": "ConfigurableJoint", "fields": { "connectedBody": "../Base", "breakForce": 200,
                    "xMotion": "Locked", "yMotion": "Locked", "zMotion": "Locked",
                    "angularXMotion": "Locked", "angularYMotion": "Locked", "angularZMotion": "Locked" } } ] } ] }
        """;
        var go = Template.Parse(json, "Test/Glued", "Test/Glued.json").Instantiate()!;
        var part = go.Transform.Find("Part")!;

        scene.Advance(1f);
        // In one second of free fall Part would drop almost 5 m, so staying at 2 shows that the
        // joint carries it.
        Assert.Equal(new Vector3(1, 2, 0).Y, part.Position.Y, 2);
        Assert.NotNull(part.GameObject.GetComponent<ConfigurableJoint>());

        // An impulse of 30 gives the 1 kg body 30 m/s. At the break force of 200 the joint would
        // need 0.15 s to stop that, so holding it within a step takes far more and the joint
        // breaks.
        part.GameObject.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, -30, 0), ForceMode.Impulse);
        scene.Advance(1f);
        // Breaking removes the component from the object; it is not merely disabled.
        Assert.Null(part.GameObject.GetComponent<ConfigurableJoint>());
        Assert.True(part.Position.Y < 0f);
    }
}
