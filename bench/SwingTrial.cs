using System.Numerics;
using Engine.Physics;
using Engine.Rope;
using Engine.Scene;

namespace Bench;

/// <summary>What one released pendulum did over a few periods.</summary>
public readonly record struct SwingResult(
    float Length, float ReleaseDegrees, float ExactPeriod, float Period, int Periods,
    float FirstReach, float LastReach, float ReachKept, float MaxStretch)
{
    /// <summary>Measured period over the exact large-angle one, minus 1.</summary>
    public float PeriodError => Period / ExactPeriod - 1f;
}

/// <summary>
/// A pin, a chain of the game's make (particle spacing, size and mass) and an 8 kg ball fastened at its centre, let go
/// at rest from an angle, in no ground, with the rope solver's own settings. Used by the swing bench and its test
/// (the engine tests compile this file in).
/// </summary>
public sealed class SwingTrial
{
    public const float BallMass = 8f;
    public const float BallRadius = 0.5f;

    public readonly float Length, ReleaseDegrees;
    public readonly Transform Pin;
    public readonly Rope Rope;
    public readonly RopeSolver Solver;
    public readonly Rigidbody Ball;

    /// <summary>Builds the pendulum in the current scene, the pin at the origin and the swing in the x–y plane.</summary>
    public SwingTrial(float length, float releaseDegrees)
    {
        Length = length;
        ReleaseDegrees = releaseDegrees;
        var root = new GameObject("SwingTrial");
        Solver = root.AddComponent<RopeSolver>();
        var pin = new GameObject("Pin");
        pin.Transform.SetParent(root.Transform, false);
        Pin = pin.Transform;
        float a = releaseDegrees * MathF.PI / 180f;
        var offset = new Vector3(length * MathF.Sin(a), -length * MathF.Cos(a), 0f);

        var ball = new GameObject("Ball");
        ball.Transform.SetParent(root.Transform, false);
        ball.Transform.LocalPosition = offset;
        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        Ball = ball.AddComponent<Rigidbody>();
        Ball.Mass = BallMass;

        var rope = new GameObject("Rope");
        rope.Transform.SetParent(root.Transform, false);
        // laid out once, along its path, when it is enabled
        rope.SetActive(false);
        Rope = rope.AddComponent<Rope>();
        Rope.Blueprint = new RopeBlueprint
        {
            Path = new RopePath().Add("pin", Vector3.Zero).Add("ball", offset),
            Resolution = 0.15f,
            ParticleRadius = 0.05f,
            ParticleMass = 0.02f,
        };
        rope.SetActive(true);
        Rope.AddAttachment(Pin, Rope.FindGroup("pin")!, RopeAttachmentType.Static);
        Rope.AddAttachment(Ball.Transform, Rope.FindGroup("ball")!, RopeAttachmentType.Dynamic);
    }

    /// <summary>
    /// Exact period of a point pendulum of <paramref name="length"/> let go at rest from <paramref name="degrees"/>:
    /// 4·√(L/g)·K(sin(θ0/2)), with K from the arithmetic–geometric mean.
    /// </summary>
    public static float ExactPeriod(float length, float degrees, float gravity = 9.81f)
    {
        double k = Math.Sin(degrees * Math.PI / 360.0);
        double a = 1.0, b = Math.Sqrt(1.0 - k * k);
        for (int i = 0; i < 30 && Math.Abs(a - b) > 1e-15; i++) (a, b) = ((a + b) / 2.0, Math.Sqrt(a * b));
        double K = Math.PI / (2.0 * a);
        return (float)(4.0 * Math.Sqrt(length / gravity) * K);
    }

    /// <summary>
    /// Runs frames of <paramref name="frameTime"/> through <paramref name="frame"/> for <paramref name="periods"/>
    /// periods (or until the swing dies). The period is the mean time between passes through the lowest point in the
    /// same direction; the reach is the ball's horizontal distance from the pin at each turning point on the release
    /// side, and the reach kept is its mean ratio from one period to the next.
    /// </summary>
    public SwingResult Measure(Action<float> frame, float frameTime, int periods = 5)
    {
        float exact = ExactPeriod(Length, ReleaseDegrees, -Engine.Physics.Physics.Gravity.Y);
        float firstReach = Ball.WorldCenterOfMass.X - Pin.Position.X;
        var crossings = new List<float>();
        var reaches = new List<float> { firstReach };
        float maxStretch = 0f;
        float t = 0f, x2 = firstReach, x1 = firstReach;
        int frames = 0;
        while ((crossings.Count <= periods || reaches.Count <= periods) && t < exact * (periods + 3))
        {
            frame(frameTime);
            t += frameTime;
            frames++;
            float x = Ball.WorldCenterOfMass.X - Pin.Position.X;
            maxStretch = MathF.Max(maxStretch, Rope.Stretch - 1f);
            if (x1 > 0f && x <= 0f) crossings.Add(t - frameTime * x / (x - x1));
            // a turning point on the release side: fit a parabola through the last three samples
            if (frames >= 2 && x1 > 0f && x1 >= x2 && x1 > x)
            {
                float den = x2 - 2f * x1 + x;
                float s = den != 0f ? 0.5f * (x2 - x) / den : 0f;
                reaches.Add(x1 - 0.25f * (x2 - x) * s);
            }
            x2 = x1;
            x1 = x;
        }
        int n = Math.Min(crossings.Count - 1, reaches.Count - 1);
        n = Math.Min(n, periods);
        float period = n > 0 ? (crossings[n] - crossings[0]) / n : float.NaN;
        float last = reaches[Math.Max(0, n)];
        float kept = n > 0 && last > 0f ? MathF.Pow(last / firstReach, 1f / n) : 0f;
        return new SwingResult(Length, ReleaseDegrees, exact, period, n, firstReach, last, kept, maxStretch);
    }
}
