/*
 * Checks single tweens on transforms, UI graphics and plain floats as an EngineLoop steps them in
 * frames of 1/64 s, so 16 frames are exactly a quarter of a second. The constructor resets the
 * static scene, clock and tween store, seeds the random source and adds the TweenRunner; Dispose
 * clears the static state again. Tests set up tweens, advance with Frames, and read the target,
 * the handle and Tweens.ActiveCount.
 */
using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

[Trait("Tier", "Scene")]
public class TweenTests : IDisposable
{
    const float Dt = 1f / 64f;
    readonly EngineLoop _loop = new();

    public TweenTests()
    {
        SceneGraph.Reset();
        Time.Reset();
        Tweens.Reset();
        // A fixed seed makes the GameRandom draws repeat from run to run, so a failure can be
        // reproduced.
        GameRandom.InitState(1234);
        _loop.AddSystem(new TweenRunner());
    }

    public void Dispose()
    {
        Tweens.Reset();
        SceneGraph.Reset();
        Time.Reset();
    }

    void Frames(int n) { for (int i = 0; i < n; i++) _loop.Frame(Dt); }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_scaled_ones_slow_down()
    {
        var a = new GameObject("Scaled");
        var b = new GameObject("Unscaled");
        Tweens.LocalMoveX(a.Transform, 1f, 1f).SetEase(Ease.Linear);
        Tweens.LocalMoveX(b.Transform, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // The scale is set after both tweens are built and still counts, as it applies frame by
        // frame: 0.5 s of real time moves the scaled tween by 0.05 and the unscaled one by 0.5.
        Time.TimeScale = 0.1f;

        Frames(32); // half a second of real time
        Assert.Equal(0.05f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, b.Transform.LocalPosition.X, 3);
        Frames(32);
        Assert.Equal(0.1f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, b.Transform.LocalPosition.X, 3);
        // After a full real second the unscaled tween is finished and released, while the scaled
        // one is only a tenth of the way.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Easing_shapes_the_value_and_start_values_are_read_when_the_tween_starts()
    {
        var go = new GameObject("A");
        // The scale is still 1 here, so a start value read now would give a flat tween from 1 to
        // 1. Reading it at the first update gives 0.3 + 0.7 * 1.0877, about 1.061, at half time.
        var t = Tweens.Scale(go.Transform, 1f, 0.5f).SetEase(Ease.OutBack);
        go.Transform.LocalScale = new Vector3(0.3f); // set after building, as timelines do
        Frames(16);
        Assert.Equal(0.3f + 0.7f * Easing.Evaluate(Ease.OutBack, 0.5f), go.Transform.LocalScale.X, 4);
        Assert.True(go.Transform.LocalScale.X > 1f); // overshoot
        Frames(16);
        Assert.Equal(1f, go.Transform.LocalScale.X, 5);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Shake_stays_within_strength_and_ends_exactly_at_the_origin()
    {
        var go = new GameObject("Enemy");
        var origin = new Vector3(3, 0, -2);
        go.Transform.LocalPosition = origin;
        bool done = false;
        Tweens.ShakePosition(go.Transform, 0.32f, 0.1f, vibrato: 100, randomness: 90f).SetUpdate(true).OnComplete(() => done = true);
        Time.TimeScale = 0.1f; // hit stop: the shake still runs at full speed

        float maxOffset = 0f;
        bool moved = false;
        // 21 frames are 0.328 s, just past the 0.32 s duration. In scaled time only about 0.033 s
        // would have passed and the completion flag would still be false.
        for (int i = 0; i < 21; i++)
        {
            Frames(1);
            var d = go.Transform.LocalPosition - origin;
            // The strength limit is checked for each axis, not for the length of the offset, which
            // can be greater when several axes move at once.
            maxOffset = MathF.Max(maxOffset, MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))));
            moved |= d.Length() > 0.01f;
        }
        // Without this a shake that never moved its target would pass the limit check.
        Assert.True(moved);
        Assert.True(maxOffset <= 0.1f + 1e-5f, $"offset {maxOffset}");
        Assert.True(done);
        // Exact equality: the last update has to put the start position back, not leave the
        // rounding of summed offsets.
        Assert.Equal(origin, go.Transform.LocalPosition);
    }

    [Fact]
    public void Rotation_shake_returns_to_the_start_rotation()
    {
        var go = new GameObject("A");
        var start = MathUtil.Euler(10, 20, 30);
        go.Transform.LocalRotation = start;
        Tweens.ShakeRotation(go.Transform, 0.25f, new Vector3(0, 0, 15), vibrato: 20);
        Frames(8);
        Assert.NotEqual(start, go.Transform.LocalRotation);
        // 18 frames in all are 0.281 s, past the 0.25 s duration.
        Frames(10);
        // For unit quaternions a dot product near 1 means the same rotation, which allows for
        // float rounding.
        Assert.True(Quaternion.Dot(start, go.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void Fades_reach_their_targets_on_groups_and_graphics()
    {
        var go = new GameObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        Tweens.Fade(group, 0f, 0.25f);
        Tweens.Fade(image, 0.5f, 0.25f);
        Frames(8);
        // No ease is set, so halfway through only a value strictly between the ends is required.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Frames(8);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, image.Color.a, 5);
        // Fading an image changes its alpha only; the colour channels must stay as they were.
        Assert.Equal(1f, image.Color.r);
    }

    [Fact]
    public void Kill_stops_without_callback_and_complete_jumps_to_the_end()
    {
        var go = new GameObject("A");
        int completions = 0;
        var killed = Tweens.LocalMoveX(go.Transform, 5f, 1f).OnComplete(() => completions++);
        Frames(8);
        float x = go.Transform.LocalPosition.X;
        killed.Kill();
        Frames(8);
        // Compared exactly, since a killed tween must not write to its target again, not even its
        // end value.
        Assert.Equal(x, go.Transform.LocalPosition.X);
        Assert.Equal(0, completions);

        var seq = Tweens.Sequence()
            .Append(Tweens.LocalMoveY(go.Transform, 2f, 1f))
            .AppendCallback(() => completions += 10)
            .OnComplete(() => completions += 100);
        // No frame has run yet, so Complete alone must apply the move and run the timeline
        // callback (10) and the completion callback (100) once each, giving 110.
        seq.Complete();
        Assert.Equal(2f, go.Transform.LocalPosition.Y);
        Assert.Equal(110, completions);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var go = new GameObject("A");
        var old = Tweens.LocalMoveX(go.Transform, 1f, 0.1f);
        Frames(10); // finished: its core goes back to the pool
        Assert.False(old.IsActive);
        // The new tween can take over the core that the old handle still refers to, so calls on
        // that handle have to be ignored, not passed on to the new owner.
        var fresh = Tweens.LocalMoveY(go.Transform, 1f, 1f);
        old.Kill();
        old.SetEase(Ease.InBack);
        Assert.True(fresh.IsPlaying);
        Frames(64);
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Destroying_the_target_ends_its_tweens_quietly()
    {
        var go = new GameObject("A");
        bool completed = false;
        var t = Tweens.Scale(go.Transform, 2f, 1f).OnComplete(() => completed = true);
        Frames(4);
        // The tween outlives its target by some frames here, so the runner has to notice the loss
        // and drop the tween without calling OnComplete.
        GameObject.Destroy(go);
        Frames(4);
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// A loop lasts 0.5 s, or 32 frames. At 40 frames the second loop is a quarter done: Restart
    /// gives 0.25, Yoyo runs backwards and gives 1 - 0.25 = 0.75. At 48 frames both are at 0.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 48, 0.5f)] // a quarter of a second into the second loop
    [InlineData(LoopType.Yoyo, 48, 0.5f)]
    [InlineData(LoopType.Yoyo, 40, 0.75f)]  // on the way back
    [InlineData(LoopType.Restart, 40, 0.25f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int frames, float expected)
    {
        var go = new GameObject("A");
        Tweens.LocalMoveX(go.Transform, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type);
        Frames(frames);
        Assert.Equal(expected, go.Transform.LocalPosition.X, 4);
        Frames(200);
        Assert.Equal(1f, go.Transform.LocalPosition.X, 4); // an odd number of loops ends at the target either way
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Float_getter_setter_and_delayed_call()
    {
        float value = 2f;
        var log = new List<float>();
        // The delay takes the first 16 frames, during which the setter must leave the value at 2.
        // After 16 more the tween is half done, at 3.
        Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        Tweens.DelayedCall(0.5f, () => log.Add(value));
        Frames(16);
        Assert.Equal(2f, value);
        Frames(16);
        Assert.Equal(3f, value, 4);
        // The delayed call falls in frame 32 and sees 3, not the 2.9375 of the frame before, so
        // the value tween has been updated first in that frame.
        Assert.Equal(new[] { 3f }, log);
    }
}
