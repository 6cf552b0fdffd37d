/*
 * Steps particle systems by known amounts of time and checks what is left alive. Make builds a
 * system that emits nothing by itself, and a test adds the bursts or rate it needs before calling
 * Play. RunFrames advances through the engine loop and so obeys the time scale, while Simulate
 * steps a single system directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Particles;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class ParticleSystemTests : EngineTest
{
    static ParticleSystem Make(string name, Transform? parent = null, bool playOnAwake = false)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        // The object stays inactive until the fields are set, so PlayOnAwake and the rest are in
        // place before the system wakes. Equal ends of the lifetime range make every particle live
        // exactly 0.5 s.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.RateOverTime = 0f;
        ps.StartLifetime = new Vector2(0.5f, 0.5f);
        ps.Duration = 1f;
        go.AddComponent<ParticleSystemRenderer>();
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_lives_out_its_lifetime_and_the_system_ends_after_its_duration()
    {
        var ps = Make("fx");
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        Assert.False(ps.IsAlive());
        ps.Play();
        RunFrames(1, 0.05f);
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        RunFrames(12, 0.05f); // 0.65 s: particles died, but the cycle still runs
        Assert.Equal(0, ps.ParticleCount);
        // No particles are left, yet the system counts as alive because its cycle could still
        // emit.
        Assert.True(ps.IsEmitting);
        Assert.True(ps.IsAlive());

        RunFrames(8, 0.05f); // 1.05 s
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, true)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, false)]
    public void Stop_ends_emission_and_optionally_clears(ParticleStopBehavior behavior, bool aliveAfterStop)
    {
        var ps = Make("loop");
        ps.Loop = true;
        ps.RateOverTime = 100f;
        ps.Play();
        RunFrames(10, 0.02f);
        int before = ps.ParticleCount;
        // A rate of 100 over 0.2 s makes about 20 particles, and none has reached its 0.5 s yet.
        // The range leaves room for how the first and last frame are counted.
        Assert.InRange(before, 15, 21);
        ps.Stop(true, behavior);
        Assert.False(ps.IsEmitting);
        Assert.Equal(aliveAfterStop, ps.IsAlive());
        RunFrames(2, 0.02f);
        Assert.True(ps.ParticleCount <= (aliveAfterStop ? before : 0));
        // Another 0.6 s outlasts the lifetime of the last particle emitted before the stop.
        RunFrames(30, 0.02f);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Play_and_alive_reach_child_systems()
    {
        var parent = Make("root");
        var child = Make("child", parent.Transform);
        child.Bursts.Add(new ParticleBurst(0f, 5));
        child.Duration = 0.1f;
        parent.Duration = 0.1f;
        parent.Play(withChildren: true);
        // One step of 0.2 s runs past both durations of 0.1 s, yet the child's burst at time 0
        // must still appear. Its particles live on for 0.5 s, so the parent is alive only through
        // its child.
        RunFrames(1, 0.2f);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
        RunFrames(4, 0.2f);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Scaled_time_stops_the_simulation_unless_it_runs_unscaled()
    {
        var scaled = Make("scaled");
        var unscaled = Make("unscaled");
        unscaled.UseUnscaledTime = true;
        foreach (var ps in new[] { scaled, unscaled }) { ps.Bursts.Add(new ParticleBurst(0f, 3)); ps.Play(); }
        RunFrames(1, 0.05f);
        Time.TimeScale = 0f;
        // The frames add up to 1 s, twice the lifetime, but only the unscaled system sees that
        // time pass.
        RunFrames(20, 0.05f);
        Assert.Equal(3, scaled.ParticleCount);
        Assert.Equal(0, unscaled.ParticleCount);
    }

    [Fact]
    public void Particles_move_fall_and_fade_and_the_pool_caps_the_count()
    {
        var ps = Make("sparks");
        ps.MaxParticles = 8;
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = new Vector2(0f, 0f);
        ps.GravityModifier = 1f;
        ps.StartLifetime = new Vector2(1f, 1f);
        ps.EndColor = new Color(1, 1, 1, 0);
        ps.StartColor = new Color(1, 0, 0, 1);
        ps.Bursts.Add(new ParticleBurst(0f, 50));
        ps.Play();
        ps.Simulate(0.01f);
        // The burst asks for 50; what exceeds MaxParticles is dropped.
        Assert.Equal(8, ps.ParticleCount);
        ps.Simulate(0.5f); // half of the life after birth
        ps.Evaluate(0, out var pos, out _, out _, out var color, out _);
        Assert.True(pos.Y < -0.9f, $"fell to {pos.Y}");
        // Alpha runs from 1 to 0 over the life and is 0.5 halfway, while red is 1 at both ends and
        // stays there.
        Assert.Equal(0.5f, color.a, 2);
        Assert.Equal(1f, color.r, 3);
    }

    [Fact]
    public void Simulating_allocates_nothing()
    {
        var ps = Make("steady");
        ps.Loop = true;
        ps.RateOverTime = 200f;
        ps.Bursts.Add(new ParticleBurst(0.5f, 30));
        ps.Play();
        // One second of warm-up covers a full cycle with its burst, so the pool has been through
        // its busiest moment before counting starts.
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An idle system would allocate nothing either, so the count shows that there was work to
        // do.
        Assert.True(ps.ParticleCount > 100);
    }
}
