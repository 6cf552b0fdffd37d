using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// A box collider prepared ahead and resized while its object is switched off (a pooled shard) keeps its library
/// shapes, resized and moved in place, and the body it forms moves as a box built new with that size would.
/// </summary>
[Trait("Tier", "Unit")]
public class PooledShapeTests
{
    static readonly Vector3 Size = new(0.3f, 0.12f, 0.2f), Centre = new(0.1f, -0.05f, 0.2f);
    static readonly Quaternion Turn = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f);

    static (GameObject Go, BoxCollider Box, Rigidbody Body) Piece(Vector3 size, Vector3 centre, Vector3 at)
    {
        var go = new GameObject("Piece");
        go.Transform.SetPositionAndRotation(at, Turn);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        return (go, box, body);
    }

    static List<Vector3> Fall(PhysicsScene scene, Rigidbody body)
    {
        Physics.SyncStructure();
        body.AddForce(new Vector3(0.3f, 0.5f, 0.1f), ForceMode.Impulse);
        var seen = new List<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            scene.Advance(PhysicsScene.FrameTime);
            seen.Add(body.Transform.Position);
            seen.Add(body.AngularVelocity);
        }
        return seen;
    }

    [Fact]
    public void A_pooled_box_resized_while_off_reuses_its_shapes_and_falls_as_a_new_box()
    {
        List<Vector3> fresh, pooled;
        using (var scene = new PhysicsScene())
        {
            scene.Ground();
            var (_, _, body) = Piece(Size, Centre, new Vector3(0f, 1f, 0f));
            fresh = Fall(scene, body);
        }
        using (var scene = new PhysicsScene())
        {
            scene.Ground();
            // built with another size, synced, switched off (its body parked), then resized and switched on
            var (go, box, body) = Piece(Vector3.One, new Vector3(0.3f, 0.2f, 0f), new Vector3(4f, 2f, 0f));
            box.PrepareShape();
            Physics.SyncStructure();
            var raw = box.RawShape(go.Transform.LossyScale);
            go.SetActive(false);
            box.Size = Size;
            box.Center = Centre;
            go.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Turn);
            go.SetActive(true);
            Physics.SyncStructure();
            Assert.Same(raw, box.RawShape(go.Transform.LossyScale));
            Assert.Same(raw, box.Shape);
            pooled = Fall(scene, body);
        }
        Assert.True(fresh[^2].Y < 0.5f, $"the box stayed at {fresh[^2]}");
        // the same to rounding: a shape resized and moved in place may differ from a new one in the last bits
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(Vector3.Distance(fresh[i], pooled[i]) < 1e-3f, $"{i / 2}: {pooled[i]}, new {fresh[i]}");
    }

    [Fact]
    public void A_box_resized_while_on_its_body_takes_the_new_size_in_the_simulation()
    {
        using var scene = new PhysicsScene();
        var (go, box, body) = Piece(Vector3.One, Vector3.Zero, Vector3.Zero);
        go.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Physics.SyncStructure();
        var inertiaBefore = body.InertiaTensor;
        box.Size = Size;
        box.Center = Centre;
        Physics.SyncStructure();
        var bounds = box.Bounds;
        Assert.True(Vector3.Distance(bounds.Size, Size) < 1e-3f, $"bounds {bounds.Size}");
        Assert.True(Vector3.Distance(bounds.Center, Centre) < 1e-3f, $"centre {bounds.Center}");
        Assert.True(body.InertiaTensor.X < inertiaBefore.X * 0.5f, $"inertia {body.InertiaTensor} from {inertiaBefore}");
        Assert.True(Vector3.Distance(body.CenterOfMass, Centre) < 1e-4f, $"centre of mass {body.CenterOfMass}");
    }
}
