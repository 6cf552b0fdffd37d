using Tamvo;

namespace Game.Tests.Sound;

public sealed class SoundManagerEffectTests : IDisposable
{
    readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    SoundManager LoadedManager(params (string name, float seconds)[] clips)
    {
        foreach (var (name, seconds) in clips) _f.AddClip(name, seconds);
        var sm = _f.CreateManager();
        foreach (var (name, _) in clips) sm.Preload(name);
        _f.Step(sm, 2);
        return sm;
    }

    [Fact]
    public void FifthEffectReplacesTheChannelExpectedToEndFirst()
    {
        var sm = LoadedManager(("a", 3f), ("b", 1f), ("c", 4f), ("d", 2f), ("e", 1f));
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { sm.PlaySe("a"), sm.PlaySe("b"), sm.PlaySe("c"), sm.PlaySe("d") });
        _f.Step(sm);

        Assert.Equal(1, sm.PlaySe("e"));
        Assert.Equal(new[] { "a", "e", "c", "d" }, sm.seChannels.Select(c => c.ClipName).ToArray());
        Assert.True(sm.seChannels[1].Playing);
    }

    [Fact]
    public void FifthEffectIsRefusedWhenEveryChannelLoops()
    {
        var sm = LoadedManager(("loop", 1f), ("e", 1f));
        for (int i = 0; i < 4; i++) Assert.Equal(i, sm.PlaySe("loop", loop: true));
        _f.Step(sm, 120);

        Assert.Equal(SoundManager.NotPlayed, sm.PlaySe("e"));
        Assert.Equal(-2147483647, SoundManager.NotPlayed);
        Assert.All(sm.seChannels, c => Assert.True(c.Playing && c.ClipName == "loop"));
    }

    [Fact]
    public void StopSameRestartsItsOwnChannelBeforeAFreeOne()
    {
        var sm = LoadedManager(("x", 2f), ("hit", 2f));
        sm.PlaySe("x");
        Assert.Equal(1, sm.PlaySe("hit"));
        sm.StopSe(0);
        _f.Step(sm);
        Assert.False(sm.seChannels[0].Busy);
        _f.Step(sm, 30);

        Assert.Equal(1, sm.PlaySe("hit", stopSame: true));
        Assert.Equal(0f, sm.seChannels[1].source.Time);
        Assert.Equal(0, sm.PlaySe("hit"));
    }
}
