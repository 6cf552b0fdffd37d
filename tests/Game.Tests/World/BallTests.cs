/*
 * Covers what the ball kinds share: being built from templates, the chain's attachment point, the
 * trail, the collision layer, and painting and haptic pulses on contact. BobDriver and PaintedPart
 * are helpers; the first passes frame callbacks on to a MassiveBob, which does not update itself
 * here, and the second plays the body part whose colour the ball picks up. A test spawns a bob,
 * builds a kind, starts the painter if it needs paint, then sets a velocity and runs frames until
 * the ball has met its target.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using Engine.Scene;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>Drives a ball body the way the pendulum does during play.</summary>
public sealed class BobDriver : Component
{
    /// <summary>
    /// May stay null, in which case the callbacks do nothing; tests set it right after adding the
    /// component.
    /// </summary>
    public MassiveBob? bob;
    public int weakPulses;
    protected override void FixedUpdate() => bob?.ManualFixedUpdate(Time.DeltaTime);
    protected override void Update() => bob?.ManualUpdate(Time.DeltaTime);
    /// <summary>
    /// Polls for haptics late in the frame, after the physics and update calls have had their
    /// chance to raise an event. Strong events are not counted.
    /// </summary>
    protected override void LateUpdate()
    {
        if (bob == null) return;
        if (bob.HasEventOnThisFrame(out var e) && e!.type == HitHapticsEventData.Type.Weak) weakPulses++;
    }
}

/// <summary>A body part in one colour, as an enemy's ragdoll bone presents itself to the ball.</summary>
public sealed class PaintedPart : Component, IBallPaintSource
{
    public bool paintable { get; set; } = true;
    /// <summary>
    /// Green dominates the default colour, and the painting test compares that channel with the
    /// decal.
    /// </summary>
    public Color paintColor { get; set; } = new(0.1f, 0.8f, 0.2f, 1f);
}

[Trait("Tier", "Scene")]
public class BallTests : WorldTest
{
    MassiveBob Bob(Vector3 position, bool gravity = false)
    {
        var go = Spawn("Prefabs/PendulumBall");
        go.Transform.Position = position;
        var bob = go.GetComponent<MassiveBob>()!;
        bob.rigidbody!.UseGravity = gravity;
        bob.Initialize();
        go.AddComponent<BobDriver>().bob = bob;
        return bob;
    }

    /// <summary>
    /// Has a collider but no rigidbody, so it stays put when the ball strikes it.
    /// </summary>
    static GameObject Wall(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The last row casts a number that has no kind of its own and shows that such values fall back
    /// to the iron ball.
    /// </summary>
    [Theory]
    [InlineData(BallType.Iron, typeof(IronBall))]
    [InlineData(BallType.Gold, typeof(GoldBall))]
    [InlineData(BallType.Dynamite, typeof(DynamiteBall))]
    [InlineData(BallType.Needle, typeof(NeedleBall))]
    [InlineData((BallType)77, typeof(IronBall))]
    public void Each_kind_is_built_from_its_template_and_replaces_the_previous_one(BallType type, Type kind)
    {
        var bob = Bob(new Vector3(1f, 2f, 3f));
        // A gold ball goes in first so that there is something to replace. No frame runs before
        // the checks, so the old ball must be gone from the hierarchy as soon as BuildBall
        // returns.
        bob.BuildBall(BallType.Gold, 3, 4);
        bob.BuildBall(type, 3, 4);

        Assert.IsType(kind, bob.ball);
        Assert.Single(bob.GameObject.GetComponentsInChildren<IBall>());
        Assert.Same(bob.Transform, bob.ball!.self.Transform.Parent);
        Assert.Equal(bob.Transform.Position, bob.ball.self.Transform.Position);
        Assert.NotNull(bob.ball.meshFilter?.SharedMesh);
        // the chain meets the top of the ball, not its centre
        Assert.True(bob.GetChainAttachmentPoint().Y > bob.Transform.Position.Y + 0.3f);
    }

    [Fact]
    public void Without_a_kind_the_chain_meets_the_bob_itself_and_painting_cannot_start()
    {
        var bob = Bob(new Vector3(0f, 2f, 0f));
        // With no ball built there is no top to attach to, so the bob's own position is returned.
        Assert.Equal(bob.Transform.Position, bob.GetChainAttachmentPoint());
        using var log = new LogCapture();
        bob.InitializePainter();
        // The exact list also proves that the warning is logged once. The painter stays
        // uninitialised instead of throwing.
        Assert.Equal(new[] { "まだボールが作られていないので、ペイントできません。" }, log.Of(LogType.Warning));
        Assert.False(bob.meshPainter!.initialized);
    }

    [Fact]
    public void The_trail_is_hidden_until_it_is_switched_on_and_then_follows_the_flying_ball()
    {
        var bob = Bob(new Vector3(0f, 2f, 0f));
        bob.BuildBall(BallType.Iron, 0, 0);
        // Inactive objects must be included, because the trails start hidden and would otherwise
        // not be found.
        var trails = bob.GameObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true);
        Assert.NotEmpty(trails);
        Assert.All(trails, t => Assert.False(t.GameObject.ActiveInHierarchy));

        bob.SetActiveTrail(true);
        bob.rigidbody!.Velocity = new Vector3(4f, 0f, 0f);
        RunFrames(12);
        // The last point must lie more than 0.4 further along +X than point 0, so points run from
        // the oldest to the newest as the ball flies towards +X.
        Assert.All(trails, t =>
        {
            Assert.True(t.GameObject.ActiveInHierarchy);
            Assert.True(t.PositionCount >= 4, $"{t.PositionCount} trail points");
            Assert.True(t.GetPosition(t.PositionCount - 1).X - t.GetPosition(0).X > 0.4f, "the trail does not reach back along the flight");
        });

        bob.SetActiveTrail(false);
        Assert.All(trails, t => Assert.False(t.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_ball_body_and_its_colliders_sit_on_the_player_layer()
    {
        var bob = Bob(Vector3.Zero);
        bob.BuildBall(BallType.Needle, 0, 0);
        var colliders = bob.GameObject.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(GameLayers.Player, c.GameObject.Layer));
    }

    [Fact]
    public void A_hit_on_a_body_part_paints_the_ball_in_the_part_colour()
    {
        var bob = Bob(new Vector3(0f, 1f, 0f));
        bob.BuildBall(BallType.Iron, 1, 0);
        bob.InitializePainter();
        var decal = bob.ball!.meshRenderer!.Material.GetTexture(MassiveBob.IDDecalTex) as Texture2D;
        Assert.NotNull(decal);
        // The painter draws into the very texture the material shows, so reading the decal later
        // sees the paint without fetching it again.
        Assert.Same(bob.meshPainter!.texture, decal);
        Assert.All(decal!.GetPixels(), p => Assert.Equal(0f, p.a));

        // The wall is 0.5 thick around X = 2, so its near face is at 1.75, in the path of the ball
        // flying from X = 0.
        var part = Wall("Arm", new Vector3(2f, 1f, 0f), new Vector3(0.5f, 2f, 2f)).AddComponent<PaintedPart>();
        bob.rigidbody!.Velocity = new Vector3(6f, 0f, 0f);
        RunFrames(30);

        int painted = 0;
        foreach (var p in decal.GetPixels())
        {
            // Texels less than half opaque are left out of both the count and the colour check;
            // the rest must match the part's green to two decimals.
            if (p.a < 0.5f) continue;
            painted++;
            Assert.Equal(part.paintColor.g, p.g, 2);
        }
        // Counts texels with any paint at all, just to make a failure message more telling.
        int any = 0; foreach (var p in decal.GetPixels()) if (p.a > 0) any++;
        Assert.True(painted > 200, $"{painted} texels painted, {any} touched, hit at {bob.Transform.Position}");
    }

    [Fact]
    public void Contacts_with_things_that_do_not_paint_leave_the_ball_clean_but_still_pulse()
    {
        var bob = Bob(new Vector3(0f, 1f, 0f));
        bob.BuildBall(BallType.Iron, 1, 0);
        bob.InitializePainter();
        var wall = Wall("Post", new Vector3(2f, 1f, 0f), new Vector3(0.5f, 2f, 2f)).AddComponent<PaintedPart>();
        // The part still implements IBallPaintSource, so this tests the paintable flag and not a
        // missing component.
        wall.paintable = false;
        bob.rigidbody!.Velocity = new Vector3(6f, 0f, 0f);
        RunFrames(30);
        Assert.All(bob.meshPainter!.texture!.GetPixels(), p => Assert.Equal(0f, p.a));
        // One strike must give a single weak pulse across all 30 frames, even though nothing was
        // painted.
        Assert.Equal(1, bob.GetComponent<BobDriver>()!.weakPulses);
    }
}
