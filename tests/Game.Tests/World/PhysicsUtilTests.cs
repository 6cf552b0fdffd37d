/*
 * Tests two physics helpers: one turns a wanted change of angular velocity into a torque, the
 * other gives a layer to the collider objects of a hierarchy. Each test builds its own objects in
 * the fresh scene from WorldTest and reads the result from the body, the layers or the captured
 * log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Game.Tests.Support;
using RuduVud.Scripts.Utils;

namespace Game.Tests.World;

[Trait("Tier", "Unit")]
public class PhysicsUtilTests : WorldTest
{
    [Fact]
    public void An_impulse_torque_changes_the_angular_velocity_by_the_asked_amount_whatever_the_shape()
    {
        var go = new GameObject("Plank");
        go.Transform.Rotation = MathUtil.Euler(20f, 35f, -50f);
        // Unequal sides give a different inertia about each axis, and the rotation tilts those
        // axes away from the world's, so a helper that ignored either would miss the wanted
        // change.
        go.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 0.7f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        // Gravity and angular drag are off so that the torque alone accounts for the change.
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        RunFrames(1);

        var before = rb.AngularVelocity;
        var wanted = new Vector3(1.5f, -2f, 0.75f);
        PhysicsUtil.AddTorqueByAngularVelocity(rb, wanted, ForceMode.Impulse);
        var change = rb.AngularVelocity - before;
        Assert.True(Vector3.Distance(wanted, change) < 0.02f, $"changed by {change}");
    }

    [Fact]
    public void Layers_go_to_every_collider_object_under_active_objects_only()
    {
        var root = new GameObject("Prop");
        var a = new GameObject("A");
        var hidden = new GameObject("Hidden");
        var b = new GameObject("B");
        a.Transform.SetParent(root.Transform, false);
        hidden.Transform.SetParent(root.Transform, false);
        b.Transform.SetParent(hidden.Transform, false);
        root.AddComponent<SphereCollider>();
        a.AddComponent<BoxCollider>();
        b.AddComponent<BoxCollider>();
        // B stays active itself but sits under an inactive parent, so its collider must be passed
        // over.
        hidden.SetActive(false);
        var plain = new GameObject("NoCollider");
        plain.Transform.SetParent(root.Transform, false);

        PhysicsUtil.SetupPhysicsLayer(root, "Item");

        Assert.Equal(GameLayers.Item, root.Layer);
        Assert.Equal(GameLayers.Item, a.Layer);
        Assert.Equal(0, b.Layer);
        Assert.Equal(0, plain.Layer);
    }

    [Fact]
    public void A_missing_parent_or_an_unknown_layer_changes_nothing_and_says_so()
    {
        var go = new GameObject("Prop");
        go.AddComponent<SphereCollider>();
        using var log = new LogCapture();
        PhysicsUtil.SetupPhysicsLayer(null, "Player");
        PhysicsUtil.SetupPhysicsLayer(go, "NoSuchLayer");
        // The null parent gives the one warning and the unknown layer name the one error; neither
        // throws.
        Assert.Equal(new[] { "parent is null." }, log.Of(LogType.Warning));
        Assert.Single(log.Of(LogType.Error));
        Assert.Equal(0, go.Layer);
    }
}
