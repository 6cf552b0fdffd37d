/*
 * Tests the pendulum prefab: how it hangs and swings, how a grabbed ball glides, its rope tension
 * and its sound events. Hang builds a level with a RopeSolver at the pin, spawns the prefab under
 * it, then initialises it and gives it a ball. With drive on, an ActorDriver forwards the engine's
 * callbacks to the pendulum while RunFrames steps the loop. Without it the physics still runs in
 * RunFrames, but the test makes the manual calls itself and so decides the time step and what
 * happens between update and late update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rope;
using Engine.Scene;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>Drives a level actor the way the playing cycle does: fixed, frame and late calls.</summary>
public sealed class ActorDriver : Component
{
    public IActorOnLevel? actor;
    /// <summary>
    /// Setting this to false withholds the three calls from the actor while the component stays in
    /// place.
    /// </summary>
    public bool running = true;
    protected override void FixedUpdate() { if (running) actor?.ManualFixedUpdate(Time.DeltaTime); }
    protected override void Update() { if (running) actor?.ManualUpdate(Time.DeltaTime); }
    protected override void LateUpdate() { if (running) actor?.ManualLateUpdate(); }
}

[Trait("Tier", "Scene")]
public class PendulumTests : WorldTest
{
    static readonly Vector3 PinAt = new(0f, 4f, 0f);

    /// <summary>
    /// Leave drive off when a test calls ManualUpdate itself; otherwise RunFrames would advance the
    /// pendulum a second time.
    /// </summary>
    Pendulum Hang(bool drive = false)
    {
        var level = new GameObject("Level");
        level.AddComponent<RopeSolver>();
        // Placed before the prefab is spawned under it, so the pendulum is built with its pin at
        // PinAt.
        level.Transform.Position = PinAt;
        var go = Spawn("Prefabs/Pendulum", level.Transform);
        var pendulum = go.GetComponent<Pendulum>()!;
        // Must come before SetupBall, which on an uninitialised pendulum sets no ball.
        pendulum.Initialize(2);
        pendulum.SetupBall(BallType.Iron, 0);
        // The switch is copied here, so a test that changes it has to call SetAbTests before Hang.
        pendulum.ballSounds = AbTests.testBallSe; // as the presenter wires it
        if (drive) go.AddComponent<ActorDriver>().actor = pendulum;
        return pendulum;
    }

    [Fact]
    public void The_ball_hangs_on_the_chain_below_the_pin()
    {
        var pendulum = Hang(drive: true);
        Assert.Equal(3f, pendulum.GetRopeLength(), 2);
        Assert.Equal(Pendulum.Tag, pendulum.massiveBob!.GameObject.Tag);
        // Two seconds at the default step let the chain settle before the ball is measured.
        RunFrames(120);
        var ball = pendulum.GetBallPosition();
        Assert.Equal(PinAt, pendulum.GetPinPosition());
        Assert.InRange(PinAt.Y - ball.Y, 2.9f, 3.15f);
        Assert.True(MathF.Abs(ball.X) < 0.05f && MathF.Abs(ball.Z) < 0.05f);
        Assert.True(pendulum.IsBallStopped());
    }

    [Fact]
    public void A_pendulum_placed_after_it_was_built_hangs_where_it_was_placed()
    {
        var level = new GameObject("Level");
        level.AddComponent<RopeSolver>();
        var go = Spawn("Prefabs/Pendulum", level.Transform);
        // Moved after spawning but before Initialize. With a rope length of 3 the ball should end
        // at y = 6 − 3 = 3.
        go.Transform.Position = new Vector3(5f, 6f, 0f);
        var pendulum = go.GetComponent<Pendulum>()!;
        pendulum.Initialize(0);
        go.AddComponent<ActorDriver>().actor = pendulum;
        RunFrames(60);
        Assert.True(Vector3.Distance(new Vector3(5f, 3f, 0f), pendulum.GetBallPosition()) < 0.15f, $"ball at {pendulum.GetBallPosition()}");
    }

    [Fact]
    public void A_ball_pulled_aside_and_let_go_swings_through_under_the_pin()
    {
        var pendulum = Hang(drive: true);
        RunFrames(30);
        pendulum.GrabBall();
        // The target is √(2² + 2.2²) ≈ 2.97 from the pin, just inside the rope length of 3, so the
        // chain can reach it.
        pendulum.MoveBallPosition(PinAt + new Vector3(2f, -2.2f, 0f));
        RunFrames(90);
        pendulum.UnGrabBall();
        float minX = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            // Single frames are run so that the far turning point of the swing is not stepped
            // over.
            RunFrames(1);
            minX = MathF.Min(minX, pendulum.GetBallPosition().X);
        }
        Assert.True(minX < -1f, $"swung only to x = {minX}");
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(10f)]
    public void The_shipped_pendulum_swings_with_the_period_of_its_length(float angle)
    {
        var pendulum = Hang(drive: true);
        RunFrames(120);
        // the length that swings: from the pin to the hanging ball's centre (chain plus the ball's own radius)
        float length = Vector3.Distance(PinAt, pendulum.GetBallPosition());
        float a = angle * MathF.PI / 180f;
        pendulum.GrabBall();
        // The ball is let go on the arc of its own hanging length, so the swing starts without
        // slack or stretch in the chain.
        pendulum.destination = PinAt + length * new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);
        RunFrames(60);
        pendulum.UnGrabBall();

        // times at which the ball passes under the pin moving towards −x
        const float dt = 1f / 60f;
        // Small-angle formula; a length of 3 gives about 3.47 s. At 10° the true period is only
        // about 0.2 % longer, well within the 5 % allowed below.
        float expected = 2f * MathF.PI * MathF.Sqrt(length / 9.81f);
        var crossings = new List<float>();
        float t = 0f, lastX = pendulum.GetBallPosition().X;
        // The time limit ends the loop if the ball does not swing. Released at positive x, it
        // needs about 3.25 periods for four crossings, so six leave room.
        while (crossings.Count < 4 && t < expected * 6f)
        {
            RunFrames(1, dt);
            t += dt;
            float x = pendulum.GetBallPosition().X;
            // Interpolates the crossing within the frame: from 0.01 to −0.03 the fraction is −0.03
            // / −0.04 = 0.75, so it happened 0.75 dt before t. The condition guarantees lastX > x,
            // so the divisor is not zero.
            if (lastX > 0f && x <= 0f) crossings.Add(t - dt * x / (x - lastX));
            lastX = x;
        }
        Assert.Equal(4, crossings.Count);
        // Four crossings in the same direction enclose three full periods.
        float period = (crossings[3] - crossings[0]) / 3f;
        Assert.InRange(period, expected * 0.95f, expected * 1.05f);
    }

    /// <summary>
    /// The expected share is min(sensitivity × dt, 1): 5 × 0.3 = 1.5 gives 1, and 8 × 1/32 gives
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f / 8f, 1f)]      // sensitivity × dt = 1: there in one frame
    [InlineData(5f, 0.3f, 1f)]         // more than 1 is clamped
    [InlineData(8f, 1f / 32f, 0.25f)]
    public void A_grabbed_ball_glides_a_share_of_the_way_each_frame(float sensitivity, float dt, float share)
    {
        var pendulum = Hang();
        // The field is named by a string, so the compiler will not notice if it is renamed.
        Fields.Set(pendulum, "moveSensitivity", sensitivity);
        RunFrames(2);
        pendulum.GrabBall();
        var start = pendulum.massiveBob!.GetPhysicsPosition();
        var destination = start + new Vector3(1f, 0.5f, -0.4f);
        pendulum.destination = destination;
        // The one glide step under test; with no driver attached, the frame run next adds no
        // second one.
        pendulum.ManualUpdate(dt);
        RunFrames(1);   // the kinematic body gets there in the next physics step
        var expected = start + share * (destination - start);
        Assert.True(Vector3.Distance(expected, pendulum.GetBallPosition()) < 0.002f,
            $"expected {expected}, got {pendulum.GetBallPosition()}");
    }

    [Fact]
    public void The_tension_is_worked_out_once_per_frame()
    {
        var pendulum = Hang();
        RunFrames(2);
        var bob = pendulum.massiveBob!;
        // The expected values match the sideways offset over the rope length of 3: 1.5 / 3 = 0.5
        // here and 3 / 3 = 1 after the next move.
        bob.GetTransform().Position = PinAt + new Vector3(1.5f, -2f, 0f);
        Assert.Equal(0.5f, pendulum.CalcRopeTension(), 2);
        bob.GetTransform().Position = PinAt + new Vector3(3f, -2f, 0f);
        // The ball has moved, yet the value worked out earlier in the frame still stands;
        // ManualLateUpdate is what lets the next call compute a new one.
        Assert.Equal(0.5f, pendulum.CalcRopeTension(), 2);
        pendulum.ManualLateUpdate();
        Assert.Equal(1f, pendulum.CalcRopeTension(), 2);
    }

    /// <summary>
    /// Copies the IDs into a list for comparison. A null result would make the constructor throw
    /// and so fail the test.
    /// </summary>
    static List<Guid> Cancels(Pendulum p) => new(p.GetCancelSoundEmitEventIDsOnThisFrame()!);

    [Fact]
    public void The_pull_sound_repeats_while_the_rope_is_stretched_and_is_cancelled_when_it_is_not()
    {
        var pendulum = Hang();
        var pull = pendulum.pullSoundEmitEventData;
        RunFrames(2);
        pendulum.GrabBall();
        pendulum.massiveBob!.GetTransform().Position = PinAt + new Vector3(4.8f, -1f, 0f); // tension 1.6
        // With the destination at the ball's own position the glide has no distance to cover, so
        // the ball stays put and the tension holds.
        pendulum.destination = pendulum.massiveBob.GetTransform().Position;

        const float dt = 0.05f;
        var raised = new List<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            // Each pass plays one frame in order: update, poll for a sound, answer with the clip
            // length, then late update to close the frame.
            pendulum.ManualUpdate(dt);
            if (pendulum.HasSoundEmmitEventOnThisFrame(out var e))
            {
                Assert.Same(pull, e);
                raised.Add(frame);
                pendulum.OnSoundEmmit(0.5f);
            }
            Assert.Empty(Cancels(pendulum));
            pendulum.ManualLateUpdate();
        }
        Assert.Equal(0, raised[0]);
        // the first wait is drawn before the clip's length is known (1 s), later ones from the 0.5 s clip
        Assert.InRange((raised[1] - raised[0]) * dt, 0.6f - dt, 1f + dt);
        // Both ranges are 0.6 to 1 times the clip length, here 0.3 to 0.5 s, widened by one frame
        // because sounds are raised on whole frames.
        for (int i = 2; i < raised.Count; i++)
            Assert.InRange((raised[i] - raised[i - 1]) * dt, 0.3f - dt, 0.5f + dt);
        Assert.True(raised.Count >= 6);

        // slack rope: the pull stops
        pendulum.massiveBob.GetTransform().Position = PinAt + new Vector3(1f, -2f, 0f);
        pendulum.destination = pendulum.massiveBob.GetTransform().Position;
        pendulum.ManualUpdate(dt);
        Assert.Equal(new[] { pull.guid }, Cancels(pendulum));
        // Closing the frame and updating again shows that the cancel is reported once, not
        // repeated while the rope stays slack.
        pendulum.ManualLateUpdate();
        pendulum.ManualUpdate(dt);
        Assert.Empty(Cancels(pendulum));

        // letting go always cancels, even with no pull sound running
        pendulum.UnGrabBall();
        Assert.Equal(new[] { pull.guid }, Cancels(pendulum));
        Assert.Equal(0f, pendulum.pullSeTimer);
    }

    [Fact]
    public void A_clip_still_loading_does_not_make_the_pull_sound_fire_every_frame()
    {
        var pendulum = Hang();
        RunFrames(2);
        pendulum.GrabBall();
        pendulum.massiveBob!.GetTransform().Position = PinAt + new Vector3(4.8f, -1f, 0f);
        pendulum.destination = pendulum.massiveBob.GetTransform().Position;
        int raised = 0;
        // 20 frames of 0.02 s make 0.4 s, less than the shortest wait of 0.6 s for a 1 s clip, so
        // one sound is the most that may come.
        for (int frame = 0; frame < 20; frame++)
        {
            pendulum.ManualUpdate(0.02f);
            if (pendulum.HasSoundEmmitEventOnThisFrame(out _))
            {
                raised++;
                // A length of 0 stands for a clip not loaded yet; it must leave the duration at 1
                // s, since a zero wait would raise the sound again at once.
                pendulum.OnSoundEmmit(0f);
            }
            pendulum.ManualLateUpdate();
        }
        Assert.Equal(1f, pendulum.pullSeDuration);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_push_alone_is_silent_and_the_release_sound_comes_when_the_throw_asks_for_it()
    {
        var pendulum = Hang();
        RunFrames(2);
        pendulum.AddForce(new Vector3(30f, 0f, 0f), ForceMode.Impulse);
        Assert.False(pendulum.HasSoundEmmitEventOnThisFrame(out _));
        pendulum.PlayReleaseSound();
        Assert.True(pendulum.HasSoundEmmitEventOnThisFrame(out var e));
        Assert.Same(pendulum.releaseSoundEmitEventData, e);
    }

    [Fact]
    public void With_ball_sounds_switched_off_nothing_is_reported_but_the_timers_run()
    {
        // Has to precede Hang, which copies the switch into the pendulum.
        SetAbTests(ballSe: false);
        var pendulum = Hang();
        RunFrames(2);
        pendulum.GrabBall();
        pendulum.massiveBob!.GetTransform().Position = PinAt + new Vector3(4.8f, -1f, 0f);
        pendulum.destination = pendulum.massiveBob.GetTransform().Position;
        pendulum.ManualUpdate(0.05f);
        pendulum.AddForce(new Vector3(30f, 0f, 0f), ForceMode.Impulse);
        pendulum.PlayReleaseSound();
        Assert.False(pendulum.HasSoundEmmitEventOnThisFrame(out var e));
        Assert.Null(e);
        Assert.True(pendulum.pullSeTimer > 0f);
    }

    [Fact]
    public void Misuse_before_initialisation_and_a_second_initialisation_only_warn()
    {
        var level = new GameObject("Level");
        level.AddComponent<RopeSolver>();
        var pendulum = Spawn("Prefabs/Pendulum", level.Transform).GetComponent<Pendulum>()!;
        // Capturing starts after the spawn, so messages from building the prefab are not counted.
        using var log = new LogCapture();
        pendulum.SetupBall(BallType.Gold, 0);
        pendulum.InitializeBallPainter();
        Assert.Null(pendulum.massiveBob!.ball);
        pendulum.Initialize(0);
        pendulum.Initialize(0);
        // Two calls come before Initialize, yet one warning is expected for the pair; the other
        // belongs to the second Initialize.
        Assert.Equal(new[] { "Pendulum is not initialized.", "Pendulum is already initialized." }, log.Of(LogType.Warning));
        // A repeated Initialize must not fasten the ball to the rope a second time.
        Assert.Single(pendulum.rope!.GameObject.GetComponentsInChildren<RopeAttachment>(), a => a.AttachmentType == RopeAttachmentType.Dynamic);
    }

    [Fact]
    public void A_rope_without_a_ball_group_says_so_and_fastens_its_last_group()
    {
        var level = new GameObject("Level");
        level.AddComponent<RopeSolver>();
        var pendulum = Spawn("Prefabs/Pendulum", level.Transform).GetComponent<Pendulum>()!;
        var rope = pendulum.rope!;
        // Renaming the point and rebuilding leaves the rope without a group called "ball", which
        // Initialize looks for.
        rope.Path.ControlPoints[1].Name = "end";
        rope.Build();
        var before = pendulum.massiveBob!.GetTransform().Position;
        using var log = new LogCapture();
        pendulum.Initialize(0);
        // The Japanese message says that the rope has no control point whose particle name is
        // "ball".
        Assert.Equal(new[] { "Ropeにパーティクル名が「ball」の設定点がありません" }, log.Of(LogType.Error));
        Assert.Equal(before, pendulum.massiveBob.GetTransform().Position);   // no "ball" point: left where it is
        var dynamic = rope.GameObject.GetComponentsInChildren<RopeAttachment>().Find(a => a.AttachmentType == RopeAttachmentType.Dynamic);
        Assert.Equal("end", dynamic!.ParticleGroupName);
    }

    [Fact]
    public void Releasing_the_pin_drops_the_whole_pendulum()
    {
        var pendulum = Hang(drive: true);
        RunFrames(10);
        pendulum.ReleasePin();
        // In half a second a free fall covers about 1.2, comfortably more than the 0.5 asked for
        // below.
        RunFrames(30);
        Assert.True(pendulum.GetPinPosition().Y < PinAt.Y - 0.5f);
    }
}
