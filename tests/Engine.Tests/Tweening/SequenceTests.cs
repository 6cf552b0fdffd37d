/*
 * Plays tween sequences through an EngineLoop and checks when their steps and callbacks take
 * effect. The scene, the clock and the tween store are static, so the constructor resets them and
 * adds a TweenRunner, and Dispose resets them again; xUnit makes a new instance for each test. A
 * test builds a sequence, steps it with Run, then compares transforms or a log of times.
 */
using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Trait("Tier", "Scene")]
public class SequenceTests : IDisposable
{
    readonly EngineLoop _loop = new();

    public SequenceTests()
    {
        SceneGraph.Reset();
        Time.Reset();
        Tweens.Reset();
        _loop.AddSystem(new TweenRunner());
    }

    public void Dispose()
    {
        Tweens.Reset();
        SceneGraph.Reset();
        Time.Reset();
    }

    // 1/64 s frames add up exactly in binary floats
    void Run(float seconds, float dt = 1f / 64f)
    {
        // Rounding keeps a quotient that lands just under a whole number from losing a frame: 0.25
        // s gives 16 frames and 1.671875 s gives 107.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) _loop.Frame(dt);
    }

    [Fact]
    public void Append_join_interval_and_callback_run_at_their_times()
    {
        var go = new GameObject("A");
        var log = new List<string>();
        // Timeline: scale over 0..0.5 with the move joined at 0..0.25, a gap to 0.75, the callback
        // there, then the y move over 0.75..1.25. Join shares the start of the step before it, so
        // it adds nothing to the length here.
        var seq = Tweens.Sequence()
            .Append(Tweens.Scale(go.Transform, 2f, 0.5f).SetEase(Ease.Linear))
            .Join(Tweens.LocalMove(go.Transform, new Vector3(10, 0, 0), 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"cb {Time.TimeSinceStart:0.00}"))
            .Append(Tweens.LocalMoveY(go.Transform, 4f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"done {Time.TimeSinceStart:0.00}"));
        Assert.Equal(1.25f, seq.Duration, 4);

        Run(0.25f);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 3);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
        Run(0.25f);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        Assert.Empty(log);
        Run(0.25f);
        Assert.Equal(new[] { "cb 0.75" }, log);
        Run(0.5f);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3); // the y tween leaves x alone
        Assert.Equal(4f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(new[] { "cb 0.75", "done 1.25" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Parallel_intro_wait_and_fade_out_timeline_lasts_its_parts()
    {
        // a pop label: scale, rise and fade in together, hold, fade out, then gone
        var root = new GameObject("Pop");
        var group = root.AddComponent<Engine.UI.CanvasGroup>();
        bool destroyed = false;
        root.Transform.LocalScale = new Vector3(0.3f);
        group.Alpha = 0f;
        var seq = Tweens.Sequence()
            .Append(Tweens.Scale(root.Transform, 1f, 0.3f).SetEase(Ease.OutBack))
            .Join(Tweens.LocalMoveY(root.Transform, 0.5f, 0.25f))
            .Join(Tweens.Fade(group, 1f, 0.125f).SetEase(Ease.OutQuad))
            .AppendInterval(1.5f)
            .Append(Tweens.Fade(group, 0f, 0.05f).SetEase(Ease.OutQuad))
            .OnComplete(() => destroyed = true);
        // 0.3 + 1.5 + 0.05; the joined 0.25 and 0.125 tweens fit inside the 0.3 scale and do not
        // lengthen it.
        Assert.Equal(1.85f, seq.Duration, 4);

        // Eight frames end the fade in exactly, while the 0.3 s scale is still under way.
        Run(0.125f);
        Assert.Equal(1f, group.Alpha, 4);
        Assert.True(root.Transform.LocalScale.X > 0.3f);
        Run(1.671875f); // 1.797 s: still holding, fully shown
        Assert.Equal(1f, root.Transform.LocalScale.X, 4);
        Assert.Equal(0.5f, root.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, group.Alpha, 4);
        Assert.False(destroyed);
        Run(0.0625f); // 1.859 s: faded out over 1.8 .. 1.85
        Assert.Equal(0f, group.Alpha, 4);
        Assert.True(destroyed);
    }

    [Fact]
    public void Nested_sequences_and_inserts_keep_their_offsets()
    {
        var log = new List<string>();
        var inner = Tweens.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"inner {Time.TimeSinceStart:0.000}"));
        // The insert counts from the start of the sequence and leaves the append position alone.
        // The inner sequence spans 0.5..0.75, so its own callback at 0.25 falls at 0.75, the same
        // time as the last one, and the earlier step must run first.
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .InsertCallback(0.125f, () => log.Add($"insert {Time.TimeSinceStart:0.000}"))
            .AppendCallback(() => log.Add($"end {Time.TimeSinceStart:0.000}"));
        Run(1f);
        Assert.Equal(new[] { "insert 0.125", "inner 0.750", "end 0.750" }, log);
    }

    [Fact]
    public void A_callback_may_kill_its_own_sequence()
    {
        var go = new GameObject("A");
        // Declared before it is assigned so that the lambda captures the variable; by the time a
        // frame runs the callback, it holds the real handle.
        Sequence seq = default;
        seq = Tweens.Sequence()
            .AppendCallback(() => seq.Kill())
            .Append(Tweens.LocalMoveX(go.Transform, 1f, 0.25f));
        Run(0.5f);
        Assert.False(seq.IsActive);
        // The callback sits at time 0, ahead of the move, so the kill must also stop the steps
        // that follow in the same update.
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
