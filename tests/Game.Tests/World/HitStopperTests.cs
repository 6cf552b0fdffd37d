/*
 * Checks how a hit stop moves the global time scale through holding, easing back and cooling down.
 * HitStop asks for a stop and returns whether the hit is granted; ManualUpdate then advances the
 * phases, so the tests call it before reading playing or ending. The stopper is stepped by hand
 * with an explicit time step, and the results are read from Time.TimeScale, which WorldTest resets
 * around each test.
 */
using Engine.Core;

namespace Game.Tests.World;

[Trait("Tier", "Unit")]
public class HitStopperTests : WorldTest
{
    const float Dt = 0.05f;

    readonly HitStopper _stopper = new() { enabled = true };

    void Run(float seconds)
    {
        // Rounding keeps a quotient that lands just under a whole number from losing a frame; 0.55
        // s gives 11 frames.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) _stopper.ManualUpdate(Dt);
    }

    [Fact]
    public void A_stop_holds_the_slow_scale_then_eases_back_linearly_then_cools_down()
    {
        const float dt = 0.01f;
        Assert.True(_stopper.HitStop());
        _stopper.ManualUpdate(dt);
        Assert.True(_stopper.playing);

        float held = 0f;
        while (_stopper.playing)
        {
            Assert.Equal(0.1f, Time.TimeScale, 4);
            _stopper.ManualUpdate(dt);
            held += dt;
        }
        Assert.InRange(held, 0.3f - dt, 0.3f + dt);
        Assert.True(_stopper.ending);

        float eased = 0f;
        while (_stopper.ending)
        {
            _stopper.ManualUpdate(dt);
            eased += dt;
            // Halfway, at 0.425 s, the scale is 0.1 + 0.9 × 0.5 = 0.55. The step that finishes the
            // easing is left out here and checked after the loop.
            if (_stopper.ending) Assert.Equal(0.1f + 0.9f * Math.Min(eased / 0.85f, 1f), Time.TimeScale, 3);
        }
        Assert.InRange(eased, 0.85f - dt, 0.85f + dt);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.5f, _stopper.coolTime, 4);

        // a hit 0.2 s into the cool-down neither stops time nor grants a shake, and restarts the cool-down
        Run(0.2f);
        Assert.False(_stopper.HitStop());
        _stopper.ManualUpdate(Dt);
        Assert.False(_stopper.playing);
        Assert.Equal(1f, Time.TimeScale);
        // Counted from the end of the stop this would be 0.65 s, past the 0.5 s cool-down, so the
        // refusal below shows that the earlier hit restarted it.
        Run(0.4f);                        // 0.45 s after that hit: still cooling
        Assert.False(_stopper.HitStop());
        _stopper.ManualUpdate(Dt);
        Assert.False(_stopper.playing);
        // With the update above this makes 0.6 s since the last refused hit, longer than the
        // cool-down.
        Run(0.55f);
        Assert.True(_stopper.HitStop());
        _stopper.ManualUpdate(Dt);
        Assert.True(_stopper.playing);
        Assert.Equal(0.1f, Time.TimeScale, 4);
    }

    sealed class Target : IHitStopTarget
    {
        public bool hitStopNow { get; set; }
        public int shakes;
        public void Shake() => shakes++;
    }

    [Fact]
    public void Two_knock_overs_in_one_frame_make_one_stop_and_both_shake()
    {
        var targets = new[] { new Target { hitStopNow = true }, new Target { hitStopNow = true } };
        _stopper.ManualUpdate(Dt);
        // Both requests fall between two updates, so the second must be granted as well although
        // the first has already asked for the stop.
        foreach (var t in targets)
            if (t.hitStopNow && _stopper.HitStop()) t.Shake();
        _stopper.ManualUpdate(Dt);

        Assert.All(targets, t => Assert.Equal(1, t.shakes));
        Assert.True(_stopper.playing);
        // a request while playing is dropped and the stop is not extended
        _stopper.HitStop();
        Run(0.3f);
        Assert.True(_stopper.ending);
    }

    [Fact]
    public void Switched_off_it_never_touches_the_time_scale_but_reset_still_restores_it()
    {
        _stopper.enabled = false;
        // 0.7 is neither the normal scale nor the slow one, so a write of either would show.
        Time.TimeScale = 0.7f;
        _stopper.HitStop();
        Run(0.5f);
        Assert.Equal(0.7f, Time.TimeScale);
        _stopper.Reset();
        Assert.Equal(1f, Time.TimeScale);
    }
}
