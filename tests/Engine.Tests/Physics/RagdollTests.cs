/*
 * Builds a chain of four jointed capsule bodies whose transforms are nested in one another, holds
 * it still as kinematic, then releases it and checks the settled pose. Nesting is the hard part:
 * moving a parent bone would carry its children along, yet each bone has to end where its own body
 * is.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

[Trait("Tier", "Unit")]
public class RagdollTests
{
    [Fact]
    public void Nested_bones_switched_from_kinematic_to_dynamic_fall_together_and_rest_on_the_ground()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = new GameObject("Enemy");
        root.Transform.Position = new Vector3(0, 1, 0);
        Transform parent = root.Transform;
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            var bone = new GameObject($"Bone{i}");
            bone.Transform.SetParent(parent, false);
            // With the root at y = 1 and 0.5 per link, bone 3 starts at 1 + 3 · 0.5 = 2.5.
            bone.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, 0.5f, 0);
            var c = bone.AddComponent<CapsuleCollider>();
            c.Radius = 0.12f;
            c.Height = 0.5f;
            // Shifts the capsule up so that it runs from the bone's origin to its tip at 0.5,
            // where the next bone is jointed.
            c.Center = new Vector3(0, 0.25f, 0);
            var rb = bone.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            if (i > 0)
            {
                var j = bone.AddComponent<CharacterJoint>();
                j.ConnectedBody = bodies[i - 1];
                j.Axis = Vector3.UnitY;
            }
            bodies.Add(rb);
            parent = bone.Transform;
        }
        scene.Advance(0.5f);
        Assert.Equal(new Vector3(0, 2.5f, 0), bodies[3].Transform.Position);

        foreach (var rb in bodies) rb.IsKinematic = false;
        // A sideways push on the top bone tips the upright chain over.
        bodies[3].AddForce(new Vector3(2f, 0, 0), ForceMode.Impulse);
        scene.Advance(4f);

        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Transform;
            // Even bone 0 starts at 1, so the upper bound proves that the whole chain fell; the
            // lower one that none sank through the ground.
            Assert.True(t.Position.Y > -0.05f && t.Position.Y < 0.6f, $"bone {i} at {t.Position}");
            if (i == 0) continue;
            // Each bone's joint (its origin) stays at the tip of the bone below.
            var tip = bodies[i - 1].Transform.TransformPoint(new Vector3(0, 0.5f, 0));
            Assert.True(Vector3.Distance(tip, t.Position) < 0.05f, $"joint {i} opened by {Vector3.Distance(tip, t.Position)}");
        }
    }
}
