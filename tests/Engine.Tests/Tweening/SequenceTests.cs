using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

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
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) _loop.Frame(dt);
    }

    [Fact]
    public void Append_join_interval_and_callback_run_at_their_times()
    {
        var go = new GameObject("A");
        var log = new List<string>();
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
}
