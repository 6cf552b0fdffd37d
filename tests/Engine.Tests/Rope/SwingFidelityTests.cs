using Bench;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.RopeTests;

/// <summary>The game's chain with its ball, let go at rest without swing friction: it swings as a pendulum should.</summary>
[Trait("Tier", "Scene")]
public class SwingFidelityTests
{
    public static TheoryData<float, float> Releases()
    {
        var data = new TheoryData<float, float>();
        foreach (float length in new[] { 1f, 2f, 3f })
            foreach (float angle in new[] { 10f, 30f, 60f, 90f })
                data.Add(length, angle);
        return data;
    }

    [Theory]
    [MemberData(nameof(Releases))]
    public void Frictionless_chain_keeps_its_reach_and_the_exact_large_angle_period(float length, float angle)
    {
        using var scene = new PhysicsScene();
        var trial = new SwingTrial(length, angle);

        var r = trial.Measure(scene.Loop.Frame, PhysicsScene.FrameTime, periods: 5);

        Assert.Equal(5, r.Periods);
        Assert.True(MathF.Abs(r.PeriodError) <= 0.02f, $"period {r.Period} s against {r.ExactPeriod} s");
        Assert.True(r.ReachKept >= 0.98f, $"reach {r.FirstReach} m fell to {r.LastReach} m in {r.Periods} periods");
        // nor does it gain: a rope that pumps the swing is as wrong as one that kills it
        Assert.True(r.ReachKept <= 1.01f, $"reach {r.FirstReach} m grew to {r.LastReach} m in {r.Periods} periods");
        Assert.InRange(r.MaxStretch, 0f, 0.015f);
    }

    [Fact]
    public void Exact_period_grows_with_the_release_angle_from_the_small_angle_one()
    {
        float small = 2f * MathF.PI * MathF.Sqrt(2f / 9.81f);
        Assert.Equal(small, SwingTrial.ExactPeriod(2f, 0f), 4);
        // tabulated K(sin 45°) = 1.854075: from 90° a swing takes 1.18034 times the small-angle period
        Assert.Equal(1.18034f, SwingTrial.ExactPeriod(2f, 90f) / small, 4);
        Assert.Equal(1.07318f, SwingTrial.ExactPeriod(1f, 60f) / (2f * MathF.PI * MathF.Sqrt(1f / 9.81f)), 4);
    }
}
