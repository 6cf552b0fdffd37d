/*
 * Checks the static physics queries and the explosion force against small scenes whose answers can
 * be worked out by hand. Each test opens its own PhysicsScene in a using declaration, places
 * colliders or bodies, makes the call and compares the result with plain geometry. The overlap,
 * ray and closest-point tests never advance the scene, so they also require that colliders answer
 * queries as soon as they are set up. The two explosion tests do advance it, because they read
 * velocities.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

[Trait("Tier", "Unit")]
public class QueryTests
{
    /// <summary>
    /// The five B balls sit at x = 0 to 4.8 and the query sphere spans -1.1 to 5.9, so it meets all
    /// five and misses Far at 30. The count is the smaller of 5 and the buffer length: 10 slots
    /// give 5, 3 give 3, and an empty buffer gives 0 without throwing.
    /// </summary>
    [Theory]
    [InlineData(10, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void Sphere_overlap_fills_at_most_its_buffer(int bufferLength, int expected)
    {
        using var scene = new PhysicsScene();
        for (int i = 0; i < 5; i++) scene.Ball(new Vector3(i * 1.2f, 0, 0), 0.5f, name: $"B{i}").UseGravity = false;
        scene.Ball(new Vector3(30, 0, 0), 0.5f, name: "Far").UseGravity = false;
        var buffer = new Collider[bufferLength];

        int n = Physics.OverlapSphereNonAlloc(new Vector3(2.4f, 0, 0), 3.5f, buffer);

        Assert.Equal(expected, n);
        // Reads just the first n slots, since the unused ones of a longer buffer are null. Which
        // balls fill a short buffer is left open.
        for (int i = 0; i < n; i++) Assert.StartsWith("B", buffer[i].Name);
    }

    [Fact]
    public void Sphere_overlap_uses_exact_shapes_and_layer_mask()
    {
        using var scene = new PhysicsScene();
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(2, 0, 0);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        box.AddComponent<BoxCollider>();
        var other = new GameObject("Other");
        other.Layer = 3;
        other.AddComponent<SphereCollider>();
        var buffer = new Collider[4];

        // The rotated box's corner reaches x = 2 - 0.707; its bounding box would reach 1.29 too, but a sphere
        // ending at 1.25 only touches the bounds.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.25f, buffer));
        // The corner lies at 2 - 0.707 = 1.293, so a radius of 1.32 reaches it and Box joins
        // Other, which sits at the query centre.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.32f, buffer));
        // The mask has bit 3 cleared, which drops Other on layer 3 and leaves Box in slot 0.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.32f, buffer, ~(1 << 3)));
        Assert.Equal("Box", buffer[0].Name);
    }

    [Fact]
    public void Raycast_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 1);

        // The wall is 1 deep around z = 5, so its near face is at 4.5 and its normal points back
        // along -Z.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The same ray limited to 4 stops half a metre short of the face.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4f));
        // This overload takes no length. The ray falls at z = 0, clear of the wall, and overwrites
        // the earlier hit.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 3, 0), -Vector3.UnitY), out hit));
        Assert.Equal("Ground", hit.Collider!.Name);
        Assert.Equal(new Vector3(0, 0, 0), hit.Point);
    }

    [Fact]
    public void Closest_point_lies_on_the_surface_or_is_the_point_inside()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Shapes");
        go.Transform.Position = new Vector3(1, 0, 0);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        var capsuleGo = new GameObject("Capsule");
        var capsule = capsuleGo.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;

        Assert.Equal(new Vector3(2, 0, 0), sphere.ClosestPoint(new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(1.2f, 0, 0), sphere.ClosestPoint(new Vector3(1.2f, 0, 0)));
        // Height counts the caps: 3 in total puts the top at 1.5, with the straight part ending at
        // 1.0.
        var onCap = capsule.ClosestPoint(new Vector3(0, 10, 0));
        Assert.Equal(1.5f, onCap.Y, 4);
        var onSide = capsule.ClosestPoint(new Vector3(4, 0.3f, 0));
        Assert.Equal(new Vector3(0.5f, 0.3f, 0), onSide);
    }

    [Fact]
    public void Explosion_force_falls_off_linearly_with_distance_and_stops_at_the_radius()
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        // Closest points at 1, 3 and 6 m from the centre (radius 0.5 spheres).
        var near = scene.Ball(new Vector3(1.5f, 0, 0), name: "Near");
        var mid = scene.Ball(new Vector3(0, 0, 3.5f), name: "Mid");
        var far = scene.Ball(new Vector3(-6.5f, 0, 0), name: "Far");
        scene.Advance(PhysicsScene.FrameTime);

        foreach (var rb in new[] { near, mid, far })
            rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);

        // Mass does not show in these values, as the default ball takes 10 of impulse as 10 m/s:
        // near gets 8, mid gets 4, and far, at 6 m, lies outside the radius of 5.
        Assert.Equal(10f * (1f - 1f / 5f), near.Velocity.X, 3);
        Assert.Equal(10f * (1f - 3f / 5f), mid.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Equal(0f, near.Velocity.Y, 4);
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_and_continuous_mode_acts_over_one_step()
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var ball = scene.Ball(new Vector3(2.5f, 0, 0), mass: 2f);
        scene.Advance(PhysicsScene.FrameTime);

        ball.AddExplosionForce(120f, Vector3.Zero, 4f, 2f, ForceMode.Force);
        // ForceMode.Force is held until the next step, so the velocity must not change yet.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        scene.Advance(PhysicsScene.FrameTime);

        var v = ball.Velocity;
        Assert.True(v.Y > 0f && v.X > 0f, $"expected an upward push, got {v}");
        // Strength 120 · (1 − 2/4) = 60 N for one step on 2 kg.
        Assert.Equal(60f / 60f / 2f, v.Length(), 2);
    }
}
