/*
 * Checks the life of clips in the sound manager's cache: loading on request, ranking by last
 * request, dropping beyond the size limit, failing and being unloaded. The tests create short
 * clips through the fixture, request them by preloading or playing, and then call Step, since
 * loads finish and the cache is trimmed only as frames go by. Results are read from the manager's
 * ranked clip list.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Game.Tests.Support;
using Tamvo;

namespace Game.Tests.Sound;

[Trait("Tier", "Unit")]
public sealed class SoundManagerClipCacheTests : IDisposable
{
    readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, 8)]  // 40 unreferenced clips: the 32 requested last stay
    [InlineData(true, 9)]   // a clip in use counts towards the bound but is never dropped
    public void CacheKeepsTheMostRecentlyRequestedUnreferencedClips(bool oneInUse, int firstKept)
    {
        for (int i = 0; i < 41; i++) _f.AddClip("c" + i, 0.1f);
        var sm = _f.CreateManager(cacheSize: 32);
        // c40 is requested first and so ranks as the oldest; only its looping playback keeps it
        // from being dropped.
        if (oneInUse) Assert.Equal(0, sm.PlaySe("c40", loop: true));
        for (int i = 0; i < 40; i++) sm.Preload("c" + i);
        int requested = oneInUse ? 41 : 40;
        Assert.Equal(requested, sm.clipManager.Count);
        // The loads complete during this frame, so the count stays over the limit until the next
        // one trims it.
        _f.Step(sm);  // nothing is dropped while loading
        Assert.Equal(requested, sm.clipManager.Count);
        _f.Step(sm);

        var kept = sm.clipManager.rankedClips.Select(c => c.Name).ToHashSet();
        // Without a clip in use c8 to c39 stay, which is 32. With one, c9 to c39 make 31 and c40
        // fills the last place.
        var expected = Enumerable.Range(firstKept, 40 - firstKept).Select(i => "c" + i).ToHashSet();
        if (oneInUse) expected.Add("c40");
        Assert.Equal(32, sm.clipManager.Count);
        Assert.Equal(expected, kept);
        Assert.Equal(oneInUse, sm.seChannels[0].Playing);
    }

    [Fact]
    public void RequestMovesAClipToTheFrontAndUnloadGivesTheAssetBack()
    {
        _f.AddClip("a", 0.1f);
        _f.AddClip("b", 0.1f);
        var sm = _f.CreateManager(cacheSize: 1);
        sm.Preload("a");
        sm.Preload("b");
        // Without this second request b would be the newer clip and a would be dropped, as there
        // is room for only one.
        sm.Preload("a");
        _f.Step(sm, 2);

        Assert.Equal(new[] { "a" }, sm.clipManager.rankedClips.Select(c => c.Name));
        var asset = sm.clipManager.rankedClips.First!.Value.AudioClip!;
        sm.UnloadUnused();
        Assert.Equal(0, sm.clipManager.Count);
        Assert.True(asset.IsDisposed);
    }

    [Theory]
    [InlineData("nope", "Exception: can't load asset name=nope")]
    [InlineData("notes", "Exception: the asset is not AudioClip type=String")]
    public void ClipThatCannotLoadIsReportedOnceAndPlaysNothing(string name, string report)
    {
        using var log = new LogCapture();
        // a loader that answers one path with an asset of another kind
        Resources.RegisterLoader<AudioClip>(p => p == "Sounds/notes" ? "text" : AudioClip.LoadFromContent(p));
        try
        {
            var sm = _f.CreateManager();
            // A channel number is returned although the clip will fail, because loading has not
            // been tried yet at this point.
            Assert.Equal(0, sm.PlaySe(name));
            _f.Step(sm, 3);
            Assert.Equal(0, sm.PlaySe(name));
            _f.Step(sm, 3);

            // The failed clip stays in the cache with its exception, so the second play finds it
            // there and neither loads nor reports again.
            Assert.Equal(new[] { report }, log.Of(LogType.Exception));
            Assert.False(sm.seChannels[0].Busy);
            Assert.False(sm.IsClipLoading(name));
            Assert.NotNull(sm.clipManager.rankedClips.First!.Value.Exception);
        }
        finally
        {
            // The loader is registered for the whole process, so the usual one is put back even
            // after a failure.
            AudioClip.RegisterLoader();
        }
    }

    [Fact]
    public void ClipLengthIsZeroUntilTheClipHasLoaded()
    {
        _f.AddClip("len", 1.5f);
        var sm = _f.CreateManager();
        // The first call answers 0 and starts the load; the same call gives the real length once
        // frames have passed.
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
        // Taken before the manager is destroyed, so the source can still be examined afterwards.
        var source = sm.seChannels[0].source;
        Assert.True(source.IsPlaying);

        Engine.Scene.GameObject.DestroyImmediate(sm.GameObject);

        Assert.True(asset.IsDisposed);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, sm.clipManager.Count);
        // A destroyed manager refuses to play and returns NotPlayed, so late callers do not bring
        // clips back into the cache.
        Assert.Equal(SoundManager.NotPlayed, sm.PlaySe("a"));
        Assert.Equal(0, _f.Device.VoiceCount);
    }
}
