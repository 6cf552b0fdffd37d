using System.Numerics;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>Grab, hold and release in the real game scene: when a release throws, and how hard.</summary>
[Trait("Tier", "Scene")]
public class ThrowTests
{
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static bool ShootSounding(GameSceneRun run)
    {
        foreach (var c in run.Sound.seChannels)
            if ((c.Playing || c.playRequested) && c.Clip?.Name == nameof(global::Sound.BallShoot)) return true;
        return false;
    }

    [Theory]
    [InlineData(0.99f, false, 0f)]
    [InlineData(1.0f, false, 50f)]
    [InlineData(0.99f, true, 0f)]
    [InlineData(1.0f, true, 900f)]
    public void A_release_throws_with_the_level_force_only_once_the_rope_is_stretched(float tension, bool testThrowForce, float impulse)
    {
        using var run = new GameSceneRun(new[] { ("T_Throw", LevelJson("T_Throw", throwBallForce: 50f, actors: Enemy(0f, 7f))) },
            ab => ab.testThrowForce = testThrowForce);
        run.RunUntilPlaying();
        Assert.Equal(50f, run.Level.throwBallForce);
        Assert.Equal(testThrowForce ? 900f : 50f, run.Manipulator.throwForce);
        float? thrown = null;
        run.Manipulator.Thrown += f => thrown = f;

        run.PressOnBall();
        float length = run.Pendulum.GetRopeLength();
        Assert.InRange(length, 2.9f, 3.1f);
        // out to the back left at the resting height, nudged until the pendulum reads the tension exactly
        var side = Vector3.Normalize(new Vector3(-0.6f, 0f, -0.8f));
        float reach = tension * length;
        float measured = float.NaN;
        for (int attempt = 0; attempt < 40 && measured != tension; attempt++)
        {
            run.HoldBallAt(new Vector3(Pin.X, 1f, Pin.Z) + side * reach);
            measured = run.Pendulum.CalcRopeTension();
            reach += MathF.Sign(tension - measured) * 4e-7f;
        }
        Assert.Equal(tension, measured);

        var ball = run.Pendulum.GetBallPosition();
        var dir = run.Manipulator.CalcThrowDirection(run.Camera.Transform.Position, ball, run.Pendulum.GetPinPosition());
        Assert.Equal(1f, dir.Length(), 4);
        float mass = run.Pendulum.massiveBob!.rigidbody!.Mass;
        Assert.Equal(Vector3.Zero, run.Pendulum.GetBallVelocity());

        Assert.False(ShootSounding(run));
        run.Pointer.Release();
        run.Frames();
        Assert.False(run.Pendulum.IsBallGrabbed());
        Assert.Equal(impulse, thrown);
        // the throw asks for the release sound itself, and only when it pushed the ball
        Assert.Equal(impulse > 0f, ShootSounding(run));
        // the impulse is on the body at once: its velocity is the impulse over the mass, along the aim
        var v = run.Pendulum.GetBallVelocity();
        Assert.Equal(impulse / mass, Vector3.Dot(v, dir), 2);
        Assert.True((v - dir * Vector3.Dot(v, dir)).Length() < 0.01f, $"velocity {v} off the aim {dir}");
        Assert.True(run.Manipulator.hasThrownOnce);
    }

    /// <summary>The camera's view wedge in the horizontal plane, as the aim sees it.</summary>
    readonly record struct Wedge(Vector3 C, Vector3 F, Vector3 R, float Tan)
    {
        public Vector3 Left(float depth) => C + F * depth - R * (depth * Tan);
        public Vector3 Right(float depth) => C + F * depth + R * (depth * Tan);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_aim_mirrors_the_ball_across_the_view_onto_the_nearest_enemy_line(float fraction)
    {
        // the nearer enemy (by depth from the camera) sets the target line, whatever its sideways place
        using var run = new GameSceneRun(new[] { ("T_Aim", LevelJson("T_Aim", actors: new[] { Enemy(-1.5f, 6f, name: "Far"), Enemy(2.5f, 3.5f, name: "Near") })) });
        run.RunUntilPlaying();
        var cam = run.Camera;
        var t = cam.Transform;
        // the wedge's half angle is half the vertical field of view, turned about the up axis
        var wedge = new Wedge(Flat(t.Position), Vector3.Normalize(Flat(t.Forward)), Vector3.Normalize(Flat(t.Right)),
            MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f));
        float near = cam.NearClipPlane;
        float depth = Vector3.Dot(wedge.F, Flat(run.Level.enemies[1].GetPosition()) - wedge.C);

        // a ball seen at that fraction of the near line, well beyond it
        var seen = Vector3.Lerp(wedge.Left(near), wedge.Right(near), fraction);
        var ball = wedge.C + (seen - wedge.C) * 25f;
        var target = Vector3.Lerp(wedge.Left(depth), wedge.Right(depth), 1f - fraction);
        var expected = Vector3.Normalize(target - ball);

        var dir = run.Manipulator.CalcThrowDirection(t.Position + new Vector3(0f, 3f, 0f), ball + new Vector3(0f, 1f, 0f), run.Pendulum.GetPinPosition());
        Assert.True(Vector3.Distance(expected, dir) < 1e-3f, $"aimed {dir}, expected {expected}");
        if (fraction == 0.5f)
        {
            // straight ahead of the camera: the throw goes to the middle of the target line
            Assert.True(Vector3.Distance(Vector3.Normalize(wedge.C + wedge.F * depth - ball), dir) < 1e-3f);
        }
    }

    [Fact]
    public void Without_enemies_the_throw_goes_from_the_pin_through_the_ball()
    {
        using var run = new GameSceneRun(new[] { ("T_Empty", LevelJson("T_Empty")) });
        run.RunUntilPlaying();
        var pin = run.Pendulum.GetPinPosition();
        var dir = run.Manipulator.CalcThrowDirection(run.Camera.Transform.Position, pin + new Vector3(-2f, -3f, -1f), pin);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-2f, 0f, -1f)), dir) < 1e-5f);
        Assert.Equal(Vector3.Zero, run.Manipulator.CalcThrowDirection(run.Camera.Transform.Position, pin - Vector3.UnitY, pin));
    }
}
