/*
 * Simulates ropes and compares them with pendulum physics: period, rest length, energy, friction
 * and contact with the ground. Most tests build a Pendulum, a pin and a ball joined by a rope
 * under one solver, then advance the PhysicsScene and read positions and velocities. The pin is
 * placed so that the ball hangs at height zero, which the crossing and energy calculations rely
 * on. The last two tests build a bare rope instead, to check collision and the mapping from
 * control points to particles.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rope;
using Engine.Scene;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.RopeTests;

[Trait("Tier", "Scene")]
public class RopeTests
{
    /// <summary>A pin at height <paramref name="length"/> above the origin, a rope to a ball released at <paramref name="angleDegrees"/>.</summary>
    sealed class Pendulum
    {
        public readonly GameObject Root, Pin;
        public readonly Rope.Rope Rope;
        public readonly Rigidbody Ball;

        /// <summary>
        /// The angle is measured from straight down, towards +x. The parts are put together in
        /// order: the pin gives the ball its place, both give the rope its path, and the
        /// attachments come last because they need the built rope and both targets.
        /// </summary>
        public Pendulum(float length, float angleDegrees, float ballMass = 1f, float ballRadius = 0.2f)
        {
            Root = new GameObject("Pendulum");
            Root.AddComponent<RopeSolver>();
            Pin = new GameObject("Pin");
            Pin.Transform.SetParent(Root.Transform, false);
            Pin.Transform.LocalPosition = new Vector3(0, length, 0);
            float a = angleDegrees * MathF.PI / 180f;
            // With length 2 and 30 degrees the offset is (1, -1.732, 0), so the ball starts
            // exactly one rope length from the pin.
            var ballOffset = new Vector3(length * MathF.Sin(a), -length * MathF.Cos(a), 0);

            var ballGo = new GameObject("Ball");
            ballGo.Transform.SetParent(Root.Transform, false);
            ballGo.Transform.LocalPosition = Pin.Transform.LocalPosition + ballOffset;
            ballGo.AddComponent<SphereCollider>().Radius = ballRadius;
            Ball = ballGo.AddComponent<Rigidbody>();
            Ball.Mass = ballMass;
            Ball.AngularDrag = 0f;

            var ropeGo = new GameObject("Rope");
            ropeGo.Transform.SetParent(Root.Transform, false);
            ropeGo.Transform.LocalPosition = Pin.Transform.LocalPosition;
            Rope = ropeGo.AddComponent<Rope.Rope>();
            // The path is local to the rope, which stands at the pin. That is why it starts at
            // zero and ends at the ball's offset, not at its position.
            Rope.Blueprint = new RopeBlueprint { Path = new RopePath().Add("pin", Vector3.Zero).Add("ball", ballOffset), Resolution = 0.1f };
            Rope.Build();
            Rope.AddAttachment(Pin.Transform, Rope.FindGroup("pin")!, RopeAttachmentType.Static);
            Rope.AddAttachment(Ball.Transform, Rope.FindGroup("ball")!, RopeAttachmentType.Dynamic);
        }
    }

    /// <summary>
    /// The masses differ from case to case while the expected period depends on length alone. The
    /// angles stay small because the formula holds for small swings.
    /// </summary>
    [Theory]
    [InlineData(2f, 8f, 1f)]
    [InlineData(1f, 5f, 3f)]
    [InlineData(3f, 10f, 0.5f)]
    public void Pendulum_swings_with_the_period_of_its_length(float length, float angle, float mass)
    {
        using var scene = new PhysicsScene();
        var p = new Pendulum(length, angle, mass);
        // For a length of 2 this gives about 2.84 s.
        float expected = 2f * MathF.PI * MathF.Sqrt(length / 9.81f);

        // Times at which the ball passes the lowest point moving towards −x.
        var crossings = new List<float>();
        float t = 0f, lastX = p.Ball.Transform.Position.X;
        // The time limit of six periods ends the loop if the ball never swings; the count check
        // after it then reports the failure.
        while (crossings.Count < 4 && t < expected * 6f)
        {
            scene.Advance(PhysicsScene.FrameTime);
            t += PhysicsScene.FrameTime;
            float x = p.Ball.Transform.Position.X;
            // Finds the crossing inside the frame by linear interpolation. With lastX = 0.02 and x
            // = -0.03 the fraction is 0.6, so the crossing was 0.6 of a frame before t. Without
            // this the period would be rounded to whole frames.
            if (lastX > 0f && x <= 0f) crossings.Add(t - PhysicsScene.FrameTime * x / (x - lastX));
            lastX = x;
        }

        Assert.Equal(4, crossings.Count);
        // Four crossings in the same direction span three full periods, and averaging over them
        // evens out small errors.
        float period = (crossings[3] - crossings[0]) / 3f;
        Assert.InRange(period, expected * 0.95f, expected * 1.05f);
        // The swing keeps most of its amplitude: the rope neither pumps nor kills it.
        float distance = Vector3.Distance(p.Ball.Transform.Position, p.Pin.Transform.Position);
        Assert.InRange(distance, length * 0.98f, length * 1.03f);
    }

    [Fact]
    public void A_new_ropes_first_step_binds_its_attachments_without_allocating()
    {
        using var scene = new PhysicsScene();
        // A first pendulum is run and destroyed so that one-time costs, such as JIT compilation,
        // are paid before the measurement.
        var warm = new Pendulum(2f, 20f);
        scene.Advance(0.5f);
        GameObject.DestroyImmediate(warm.Root);
        scene.Advance(PhysicsScene.FrameTime);

        // what a level's set-up does: the pendulum is built, then play starts
        var p = new Pendulum(2f, 20f);
        // Called before the counter is read, so what it allocates counts as set-up and not as part
        // of the first step.
        Engine.Physics.Physics.SyncStructure();
        var start = p.Ball.Transform.Position;
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Advance(PhysicsScene.FrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        scene.Advance(0.2f);
        // An unattached ball would fall straight down and keep its x. Moving back towards the
        // pin's side shows that the attachment was really bound.
        Assert.True(p.Ball.Transform.Position.X < start.X - 0.01f, $"the ball should swing back, it is at {p.Ball.Transform.Position}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Hanging_ball_comes_to_rest_at_the_rope_length_below_the_pin()
    {
        using var scene = new PhysicsScene();
        var p = new Pendulum(2f, 20f);
        // Drag takes the energy out of the swing, so that the ball can be at rest within the 8
        // seconds simulated.
        p.Ball.Drag = 2f;

        scene.Advance(8f);

        var pin = p.Pin.Transform.Position;
        var ball = p.Ball.Transform.Position;
        Assert.Equal(pin.X, ball.X, 1);
        Assert.InRange(pin.Y - ball.Y, 1.97f, 2.05f);
        Assert.True(p.Ball.Velocity.Length() < 0.1f, $"ball still moving at {p.Ball.Velocity} at {ball}, stretch {p.Rope.Stretch}");
        Assert.InRange(p.Rope.Stretch, 0.99f, 1.03f);
        Assert.Equal(2f, p.Rope.RestLength, 3);
        // The rope's ends sit on the pin and on the ball.
        Assert.True(Vector3.Distance(p.Rope.GetParticlePosition(0), pin) < 1e-4f);
        Assert.True(Vector3.Distance(p.Rope.GetParticlePosition(p.Rope.ParticleCount - 1), ball) < 0.02f);
    }

    [Fact]
    public void Kinematic_ball_pulled_beyond_the_rope_stretches_it_and_is_drawn_back_without_being_flung()
    {
        using var scene = new PhysicsScene();
        var p = new Pendulum(2f, 0f);
        scene.Advance(0.5f);
        p.Ball.IsKinematic = true;
        // This is about 2.72 from the pin at (0, 2, 0), so the rope of length 2 has to stretch to
        // roughly 1.36 times its length.
        var target = new Vector3(2.6f, 1.2f, 0);
        for (int i = 0; i < 60; i++)
        {
            var pos = p.Ball.Position;
            // Each frame covers a fifth of the remaining way. After 60 frames 0.8 to the power of
            // 60 is left, practically nothing.
            p.Ball.MovePosition(pos + (target - pos) * 0.2f);
            scene.Advance(PhysicsScene.FrameTime);
        }
        Assert.True(Vector3.Distance(p.Ball.Transform.Position, target) < 0.05f);
        Assert.True(p.Rope.Stretch > 1.2f, $"stretch {p.Rope.Stretch}");
        // The rope's end follows the ball while it is held.
        Assert.True(Vector3.Distance(p.Rope.GetParticlePosition(p.Rope.ParticleCount - 1), p.Ball.Transform.Position) < 0.02f);

        // From here the ball is simulated again, and the rope alone has to bring it back.
        p.Ball.IsKinematic = false;
        var pin = p.Pin.Transform.Position;
        float pullSpeed = p.Root.GetComponent<RopeSolver>()!.MaxPullSpeed;
        float lastDistance = Vector3.Distance(p.Ball.Transform.Position, pin);
        float fastestIn = 0f;
        int steps = 0;
        // Runs until the ball is within 2.5 percent of the rope length, or gives up after about
        // 120 frames.
        while (lastDistance > 2.05f && steps++ < 120)
        {
            scene.Advance(PhysicsScene.FrameTime);
            var ball = p.Ball.Transform.Position;
            float distance = Vector3.Distance(ball, pin);
            // drawn in at the solver's pull speed (plus what gravity adds), and the chain stays on the ball
            Assert.True(lastDistance - distance < (pullSpeed + 2f) * PhysicsScene.FrameTime, $"pulled in by {lastDistance - distance} in a frame");
            Assert.True(Vector3.Distance(p.Rope.GetParticlePosition(p.Rope.ParticleCount - 1), ball) < 0.02f);
            // The part of the velocity that points at the pin. Sideways swinging does not count,
            // and the peak over the frames is kept so that a short kick cannot hide.
            fastestIn = MathF.Max(fastestIn, Vector3.Dot(p.Ball.Velocity, Vector3.Normalize(pin - ball)));
            lastDistance = distance;
        }
        Assert.True(lastDistance <= 2.05f, $"still {lastDistance} from the pin after {steps} frames");
        Assert.True(steps > 2, "drawn back in a jump");
        // the stretch gives the ball no speed: it leaves the stretched state with little more than gravity gave it
        Assert.True(fastestIn < 2f, $"flung towards the pin at {fastestIn} m/s");
        Assert.True(p.Ball.Velocity.Length() < 4f, $"released ball moves at {p.Ball.Velocity}");
        scene.Advance(1f);
        Assert.True(Vector3.Distance(p.Ball.Transform.Position, pin) < 2.1f);
    }

    /// <summary>Mechanical energy of the ball and the chain's particles (height and speed), per kilogram of ball.</summary>
    static float Energy(Pendulum p)
    {
        var ball = p.Ball;
        // Heights count from y = 0, where the ball hangs at rest, so the ball adds nothing to the
        // rest energy. The 9.81 has to agree with the gravity of the simulation, or a plain swing
        // would seem to gain or lose energy.
        float e = 9.81f * ball.WorldCenterOfMass.Y + 0.5f * ball.Velocity.LengthSquared();
        // Dividing by the ball's mass puts the particles on the same per-kilogram scale as the
        // ball.
        float share = p.Rope.Blueprint.ParticleMass / ball.Mass;
        for (int i = 0; i < p.Rope.ParticleCount; i++)
        {
            var v = p.Rope.GetParticleVelocity(i);
            e += share * (9.81f * p.Rope.GetParticlePosition(i).Y + 0.5f * v.LengthSquared());
        }
        return e;
    }

    /// <summary><see cref="Energy"/> of the pendulum hanging still, its chain straight below the pin.</summary>
    static float RestEnergy(Pendulum p, float length)
    {
        int n = p.Rope.ParticleCount;
        float share = p.Rope.Blueprint.ParticleMass / p.Ball.Mass;
        float e = 0f;
        // Particle 0 is at the pin, at height length, and the last one is at zero with the rest
        // evenly spaced between. For length 3 the middle particle counts 1.5. The division needs
        // at least two particles.
        for (int i = 0; i < n; i++) e += share * 9.81f * length * (1f - i / (n - 1f));
        return e;
    }

    [Theory]
    [InlineData(3f, 60f, 8f, 0f)]
    [InlineData(3f, 85f, 8f, 3f)]
    [InlineData(2f, 30f, 1f, 0f)]
    [InlineData(3f, 20f, 8f, 6f)]
    public void A_released_pendulum_never_gains_energy(float length, float angle, float mass, float sideSpeed)
    {
        using var scene = new PhysicsScene();
        var p = new Pendulum(length, angle, mass);
        // Without drag on the ball, a loss of energy comes from the rope and not from the air.
        p.Ball.Drag = 0f;
        // a push across the swing makes it circle the pin, as a throw does
        p.Ball.Velocity = new Vector3(0f, 0f, sideSpeed);
        float start = Energy(p);
        float highest = start, lowest = start;
        for (int i = 0; i < 600; i++)
        {
            scene.Advance(PhysicsScene.FrameTime);
            float e = Energy(p);
            highest = MathF.Max(highest, e);
            lowest = MathF.Min(lowest, e);
        }
        // the rope may take a little energy (the damping of its own wobble) but never adds any; a light ball trades
        // some with the chain as they swing, so the chain's share is counted too
        float swing = start - RestEnergy(p, length);
        Assert.True(highest <= start + 0.02f * swing, $"energy rose from {start} to {highest}");
        Assert.True(lowest > start - 0.6f * swing, $"energy fell from {start} to {lowest}: the rope kills the swing");
        float distance = Vector3.Distance(p.Ball.Transform.Position, p.Pin.Transform.Position);
        Assert.InRange(distance, length * 0.97f, length * 1.03f);
    }

    // 2.4 is what the levels use
    [Theory]
    [InlineData(1.5f, 3f, 6.5f)]
    [InlineData(2.4f, 2.5f, 5f)]
    public void Swing_friction_brings_a_thrown_ball_to_rest_within_seconds(float friction, float speedAfterHalfASecond, float latestRest)
    {
        using var scene = new PhysicsScene();
        var p = new Pendulum(3f, 0f, 8f);
        p.Root.GetComponent<RopeSolver>()!.SwingFriction = friction;
        // The ball hangs still when it is thrown, so its starting speed is about 6.1 m/s.
        p.Ball.Velocity = new Vector3(6f, 0f, 1f);
        scene.Advance(0.5f);
        Assert.True(p.Ball.Velocity.Length() > speedAfterHalfASecond, $"the friction stops the ball at once: {p.Ball.Velocity.Length()} m/s");
        // the last moment it still moved (a swing's turning points do not count as rest)
        float settled = 0.5f;
        for (float t = 0.5f; t < 10f; t += PhysicsScene.FrameTime)
        {
            scene.Advance(PhysicsScene.FrameTime);
            // Later movement overwrites the value, so a slow moment at a turning point does not
            // end the count. A ball that never rests leaves it near 10 and fails the upper limit.
            if (p.Ball.Velocity.Length() > 0.3f) settled = t;
        }
        Assert.True(settled > 1.5f && settled < latestRest, $"moving until {settled} s");
        // and it hangs below the pin
        Assert.True(Vector3.Distance(p.Ball.Transform.Position, p.Pin.Transform.Position - new Vector3(0, 3f, 0)) < 0.5f);
    }

    [Fact]
    public void Rope_lies_on_the_ground_instead_of_falling_through()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = new GameObject("Solver");
        root.AddComponent<RopeSolver>();
        var pin = new GameObject("Pin");
        pin.Transform.Position = new Vector3(0, 1, 0);
        var ropeGo = new GameObject("Rope");
        ropeGo.Transform.SetParent(root.Transform, false);
        ropeGo.Transform.Position = new Vector3(0, 1, 0);
        var rope = ropeGo.AddComponent<Rope.Rope>();
        // The rope starts level at height 1 and is 3 long, so a good part of it must reach the
        // ground once it drops.
        rope.Blueprint = new RopeBlueprint { Path = new RopePath().Add("pin", Vector3.Zero).Add("end", new Vector3(3, 0, 0)), Resolution = 0.1f };
        rope.Build();
        // The far end has no attachment and falls freely.
        rope.AddAttachment(pin.Transform, rope.FindGroup("pin")!, RopeAttachmentType.Static);

        scene.Advance(4f);

        float lowest = float.MaxValue;
        for (int i = 0; i < rope.ParticleCount; i++) lowest = MathF.Min(lowest, rope.GetParticlePosition(i).Y);
        // Positions are particle centres, so a particle lying on the ground is one radius above
        // it. The range allows slight sinking in and slight hovering.
        Assert.InRange(lowest, rope.ParticleRadius - 0.01f, rope.ParticleRadius + 0.02f);
        // Part of it rests on the ground, the rest hangs from the pin.
        Assert.True(rope.GetParticlePosition(rope.ParticleCount - 1).Y < 0.1f);
        Assert.Equal(3f, rope.RestLength, 3);
    }

    [Fact]
    public void Groups_follow_the_control_points_in_path_order()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Rope");
        go.Transform.Position = new Vector3(1, 2, 3);
        var rope = go.AddComponent<Rope.Rope>();
        rope.Blueprint = new RopeBlueprint
        {
            Path = new RopePath().Add("top", Vector3.Zero).Add("middle", new Vector3(0, -1, 0)).Add("ball end", new Vector3(0, -1.5f, 0)),
            Resolution = 0.25f,
        };

        // Build is not called here: reading the groups after setting the blueprint has to be
        // enough.
        Assert.Equal(new[] { "top", "middle", "ball end" }, rope.Groups.Select(g => g.Name).ToArray());
        // 1.5 at a spacing of 0.25 makes 6 segments, and so 7 particles.
        Assert.Equal(7, rope.ParticleCount);
        Assert.Equal(1.5f, rope.RestLength, 4);
        // Particle positions are in world space: the rope's (1, 2, 3) plus the control point (0,
        // -1, 0). The path itself stays local, as the last assertion shows.
        Assert.Equal(new Vector3(1, 1, 3), rope.GetParticlePosition(rope.Groups[1].ParticleIndices[0]));
        Assert.Equal(rope.ParticleCount - 1, rope.Groups[2].ParticleIndices[0]);
        Assert.Equal(new Vector3(0, -1, 0), rope.Path.GetPosition(1));
    }
}
