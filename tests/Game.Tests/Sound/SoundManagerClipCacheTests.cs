using Engine.Core;
using Game.Tests.Support;
using Tamvo;

namespace Game.Tests.Sound;

public sealed class SoundManagerClipCacheTests : IDisposable
{
    readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void CacheKeepsTheMostRecentlyRequestedUnreferencedClips()
    {
        for (int i = 0; i < 41; i++) _f.AddClip("c" + i, 0.1f);
        var sm = _f.CreateManager(cacheSize: 32);
        Assert.Equal(0, sm.PlaySe("c40", loop: true));  // in use: kept beyond the bound
        for (int i = 0; i < 40; i++) sm.Preload("c" + i);
        Assert.Equal(41, sm.clipManager.Count);
        _f.Step(sm);  // nothing is dropped while loading
        Assert.Equal(41, sm.clipManager.Count);
        _f.Step(sm);

        Assert.Equal(32, sm.clipManager.Count);
        var kept = sm.clipManager.rankedClips.Select(c => c.Name).ToHashSet();
        Assert.Contains("c40", kept);
        for (int i = 9; i < 40; i++) Assert.Contains("c" + i, kept);
        Assert.True(sm.seChannels[0].Playing);
    }

    [Fact]
    public void RequestMovesAClipToTheFrontAndUnloadGivesTheAssetBack()
    {
        _f.AddClip("a", 0.1f);
        _f.AddClip("b", 0.1f);
        var sm = _f.CreateManager(cacheSize: 1);
        sm.Preload("a");
        sm.Preload("b");
        sm.Preload("a");
        _f.Step(sm, 2);

        Assert.Equal(new[] { "a" }, sm.clipManager.rankedClips.Select(c => c.Name));
        var asset = sm.clipManager.rankedClips.First!.Value.AudioClip!;
        sm.UnloadUnused();
        Assert.Equal(0, sm.clipManager.Count);
        Assert.True(asset.IsDisposed);
    }

    [Fact]
    public void MissingClipIsReportedOnceAndPlaysNothing()
    {
        using var log = new LogCapture();
        var sm = _f.CreateManager();
        Assert.Equal(0, sm.PlaySe("nope"));
        _f.Step(sm, 3);
        Assert.Equal(0, sm.PlaySe("nope"));
        _f.Step(sm, 3);

        Assert.Equal(new[] { "Exception: can't load asset name=nope" }, log.Of(LogType.Exception));
        Assert.False(sm.seChannels[0].Busy);
        Assert.False(sm.IsClipLoading("nope"));
        Assert.NotNull(sm.clipManager.rankedClips.First!.Value.Exception);
    }

    [Fact]
    public void ClipLengthIsZeroUntilTheClipHasLoaded()
    {
        _f.AddClip("len", 1.5f);
        var sm = _f.CreateManager();
        Assert.Equal(0f, sm.GetClipLengthWithPreLoad("len"));
        Assert.True(sm.IsClipLoading("len"));
        Assert.True(sm.IsAnyClipLoading(new[] { "x", "len" }));
        _f.Step(sm, 2);
        Assert.Equal(1.5f, sm.GetClipLengthWithPreLoad("len"), 3);
        Assert.False(sm.IsClipLoading("len"));
    }

    [Fact]
    public void DisposeStopsChannelsAndUnloadsEveryClip()
    {
        _f.AddClip("a", 2f);
        var sm = _f.CreateManager();
        sm.Preload("a");
        _f.Step(sm, 2);
        sm.PlaySe("a");
        sm.PlayBgm("a", fadeInDuration: 0f);
        var asset = sm.clipManager.rankedClips.First!.Value.AudioClip!;
        var source = sm.seChannels[0].source;
        Assert.True(source.IsPlaying);

        Engine.Scene.GameObject.DestroyImmediate(sm.GameObject);

        Assert.True(asset.IsDisposed);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, sm.clipManager.Count);
        Assert.Equal(SoundManager.NotPlayed, sm.PlaySe("a"));
        Assert.Equal(0, _f.Device.VoiceCount);
    }
}
