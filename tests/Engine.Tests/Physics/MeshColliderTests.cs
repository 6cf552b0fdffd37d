/*
 * Checks convex mesh colliders in two ways: by dropping them on the ground and measuring how they
 * come to rest, and by asking a motionless one for closest points and bounds. Shape supplies the
 * points by name, and Drop turns them into a falling body.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

[Trait("Tier", "Unit")]
public class MeshColliderTests
{
    // a square pyramid: base 1 × 1 at y = −0.25, apex at y = 0.75
    static readonly Vector3[] Pyramid =
    {
        new(-0.5f, -0.25f, -0.5f), new(0.5f, -0.25f, -0.5f), new(0.5f, -0.25f, 0.5f), new(-0.5f, -0.25f, 0.5f),
        new(0f, 0.75f, 0f),
    };

    static Vector3[] Shape(string name) => name switch
    {
        "pyramid" => Pyramid,
        // far more points than the hull keeps: the resampled hull still has the sphere's size
        "dense sphere" => MeshBuilder.Sphere(0.5f, 48, 32, flat: false).Vertices,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The vertices are set before the Rigidbody is added, so the body finds a finished collider.
    /// </summary>
    static MeshCollider Drop(string shape, Vector3 at)
    {
        var go = new GameObject(shape);
        go.Transform.Position = at;
        var mesh = go.AddComponent<MeshCollider>();
        mesh.Vertices = Shape(shape);
        go.AddComponent<Rigidbody>().Mass = 2f;
        return mesh;
    }

    [Theory]
    [InlineData("pyramid", 0.25f)]
    [InlineData("dense sphere", 0.5f)]
    public void A_convex_mesh_dropped_on_the_ground_rests_on_its_lowest_points(string shape, float restHeight)
    {
        // Guards the test data: both shapes must have more points than a tetrahedron.
        Assert.True(Shape(shape).Length > 4);
        using var scene = new PhysicsScene();
        scene.Ground();
        var mesh = Drop(shape, new Vector3(0f, 2f, 0f));

        scene.Advance(3f);

        var body = mesh.AttachedRigidbody!;
        // The rest height is the distance from the origin to the lowest points: 0.25 to the
        // pyramid's base, 0.5 for the sphere's radius.
        Assert.InRange(mesh.Transform.Position.Y, restHeight - 0.02f, restHeight + 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"{shape} still moves at {body.Velocity}");
        // W is the cosine of half the turn, so this allows about 5 degrees; Abs accepts either
        // sign of the same rotation.
        Assert.True(MathF.Abs(mesh.Transform.Rotation.W) > 0.999f, $"{shape} tipped over: {mesh.Transform.Rotation}");
        Assert.InRange(mesh.Bounds.Min.Y, -0.02f, 0.01f);
    }

    [Fact]
    public void Closest_point_of_a_mesh_is_on_its_hull_or_the_point_inside()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Pyramid");
        // Off the origin, so answers left in local space would fail.
        go.Transform.Position = new Vector3(3f, 0f, 0f);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.Vertices = Pyramid;

        AssertNear(new Vector3(3f, 0.75f, 0f), mesh.ClosestPoint(new Vector3(3f, 9f, 0f)));      // above the apex
        AssertNear(new Vector3(3f, -0.25f, 0f), mesh.ClosestPoint(new Vector3(3f, -4f, 0f)));    // below the base
        AssertNear(new Vector3(3.5f, -0.25f, 0.5f), mesh.ClosestPoint(new Vector3(5f, -2f, 2f))); // past a base corner
        // At y = 0 the pyramid is still 0.375 wide to each side, so 0.1 off the axis lies inside
        // and comes back unchanged.
        AssertNear(new Vector3(3.1f, 0f, 0f), mesh.ClosestPoint(new Vector3(3.1f, 0f, 0f)));      // inside
        var bounds = mesh.Bounds;
        // Bounds get a looser tolerance than the points.
        AssertNear(new Vector3(2.5f, -0.25f, -0.5f), bounds.Min, 0.05f);
        AssertNear(new Vector3(3.5f, 0.75f, 0.5f), bounds.Max, 0.05f);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
