/*
 * Checks how sound effects take, hold and give up the effect channels of a SoundManager.
 * LoadedManager builds a manager with its clips already loaded; the tests then play through
 * PlaySe, which answers a channel index or NotPlayed, and read the channel state directly. Clips,
 * delays and fades move on only as the fixture steps time, at about 60 steps a second, so the step
 * counts are part of each case.
 */
using Tamvo;

namespace Game.Tests.Sound;

[Trait("Tier", "Unit")]
public sealed class SoundManagerEffectTests : IDisposable
{
    readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    SoundManager LoadedManager(params (string name, float seconds)[] clips)
    {
        foreach (var (name, seconds) in clips) _f.AddClip(name, seconds);
        var sm = _f.CreateManager();
        foreach (var (name, _) in clips) sm.Preload(name);
        // Two steps let the preloads finish, so the effects under test start without waiting for a
        // load.
        _f.Step(sm, 2);
        return sm;
    }

    [Fact]
    public void FifthEffectReplacesTheChannelExpectedToEndFirst()
    {
        var sm = LoadedManager(("a", 3f), ("b", 1f), ("c", 4f), ("d", 2f), ("e", 1f));
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { sm.PlaySe("a"), sm.PlaySe("b"), sm.PlaySe("c"), sm.PlaySe("d") });
        _f.Step(sm);

        // After one step the channels have about 3, 1, 4 and 2 s left, so channel 1, with "b",
        // ends first and is taken.
        Assert.Equal(1, sm.PlaySe("e"));
        Assert.Equal(new[] { "a", "e", "c", "d" }, sm.seChannels.Select(c => c.ClipName).ToArray());
        Assert.True(sm.seChannels[1].Playing);
    }

    [Fact]
    public void FifthEffectIsRefusedWhenEveryChannelLoops()
    {
        var sm = LoadedManager(("loop", 1f), ("e", 1f));
        for (int i = 0; i < 4; i++) Assert.Equal(i, sm.PlaySe("loop", loop: true));
        // 120 steps are about two lengths of the clip; a looping channel still has no end that
        // would make it replaceable.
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
        // Frees channel 0, which a plain PlaySe would take, so an answer of 1 below can only come
        // from stopSame.
        sm.StopSe(0);
        _f.Step(sm);
        Assert.False(sm.seChannels[0].Busy);
        _f.Step(sm, 30);

        Assert.Equal(1, sm.PlaySe("hit", stopSame: true));
        Assert.Equal(0f, sm.seChannels[1].source.Time);
        Assert.Equal(0, sm.PlaySe("hit"));
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f, true)]
    [InlineData(true, 0f, 0f, 0f, false)]
    [InlineData(false, -40f, -40f, 0f, false)]   // exactly at silence is not above it
    [InlineData(false, -40f, -20f, -19f, true)]
    public void EffectsAreAdmittedOnlyAboveSilenceAndWhenNotMuted(bool muted, float master, float se, float volume, bool plays)
    {
        var sm = LoadedManager(("a", 1f));
        sm.Muted = muted;
        sm.MasterVolume = master;
        sm.SeVolume = se;
        int index = sm.PlaySe("a", volume);
        Assert.Equal(plays ? 0 : SoundManager.NotPlayed, index);
        Assert.Equal(plays, sm.seChannels[0].Playing);
    }

    [Fact]
    public void ChannelStopsWhenItsClipEndsAndDelayHoldsTheStart()
    {
        var sm = LoadedManager(("a", 0.5f));
        sm.PlaySe("a", delay: 0.25f);
        Assert.True(sm.seChannels[0].playRequested);
        // The 0.25 s delay is 15 steps: silent after 10, playing after 20, and over after 60,
        // since the clip needs only 30 more.
        _f.Step(sm, 10);
        Assert.False(sm.seChannels[0].Playing);
        _f.Step(sm, 10);
        Assert.True(sm.seChannels[0].Playing);
        _f.Step(sm, 40);
        Assert.False(sm.seChannels[0].Busy);
        Assert.Null(sm.seChannels[0].Clip);
    }

    [Fact]
    public void ClipShorterThanAFrameStillFreesItsChannel()
    {
        var sm = LoadedManager(("tick", 0.005f));
        sm.PlaySe("tick");
        _f.Step(sm, 2);
        Assert.False(sm.seChannels[0].Busy);
        // A freed channel may have dropped its clip, which counts as 0; a clip still attached must
        // have no references left.
        Assert.Equal(0, sm.seChannels[0].Clip?.referenceCount ?? 0);
    }

    [Fact]
    public void StopSeFadesToSilenceThenStops()
    {
        var sm = LoadedManager(("a", 5f));
        int ch = sm.PlaySe("a", -20f);
        _f.Step(sm);
        sm.StopSe(ch, 0.6f);
        // 18 steps are half of the 0.6 s fade, so the level is midway from -20 to -80, near -50.
        _f.Step(sm, 18);
        var c = sm.seChannels[ch];
        Assert.True(c.Playing);
        Assert.InRange(c.fadedVolume, -55f, -45f);
        _f.Step(sm, 20);
        Assert.False(c.Busy);
    }

    [Fact]
    public void StopSeOfAnEffectNotStartedYetCancelsIt()
    {
        var sm = LoadedManager(("a", 1f));
        int ch = sm.PlaySe("a", delay: 0.5f);
        sm.StopSe(ch);
        // 60 steps go well past the 30-step delay, so a start that was merely postponed would
        // show.
        _f.Step(sm, 60);
        Assert.False(sm.seChannels[ch].Busy);
        Assert.False(sm.seChannels[ch].source.IsPlaying);
    }
}
