/*
 * Checks how music moves through SoundManager's music channels: changes with fades and overlap, a
 * reserved tune that waits its turn, stopping, and requests refused because nothing would be
 * heard. The constructor loads three clips, then each test mixes requests with fixture steps of
 * about 1/60 s. Channels are found by clip name, since the manager picks them through its own
 * nextBgmChannelIndex; when that index stays the same, a request has taken no channel.
 */
using Tamvo;

namespace Game.Tests.Sound;

[Trait("Tier", "Unit")]
public sealed class SoundManagerMusicTests : IDisposable
{
    readonly SoundFixture _f = new();
    readonly SoundManager _sm;

    public SoundManagerMusicTests()
    {
        _f.AddClip("tuneA", 3f);
        _f.AddClip("tuneB", 3f);
        _f.AddClip("short", 1f);
        _sm = _f.CreateManager();
        _sm.Preload(new[] { "tuneA", "tuneB", "short" });
        // xUnit builds a new instance for each case, so each one starts with its own manager and
        // clips that are already loaded.
        _f.Step(_sm, 2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Single throws unless exactly one music channel holds the clip, so each lookup also checks
    /// that the tune is neither missing nor doubled.
    /// </summary>
    SoundManager.Channel ChannelOf(string name) => _sm.bgmChannels.Single(c => c.ClipName == name);

    [Fact]
    public void SameMusicWithIgnoreSameChangesNothing()
    {
        _sm.PlayBgm("tuneA", fadeInDuration: 0f);
        _f.Step(_sm, 30);
        int next = _sm.nextBgmChannelIndex;
        // A restart would put the position back near zero, so a larger value one step later shows
        // that the tune simply went on.
        float position = ChannelOf("tuneA").source.Time;

        _sm.PlayBgm("tuneA", fadeInDuration: 0f, ignoreSame: true);
        _f.Step(_sm);

        Assert.Equal(next, _sm.nextBgmChannelIndex);
        Assert.Equal("tuneA", _sm.BgmName);
        Assert.True(ChannelOf("tuneA").source.Time > position);
        Assert.Equal(0f, ChannelOf("tuneA").fadeSpeed);
    }

    [Theory]
    [InlineData(0f, 0.5f)]    // the new music starts when the fade-out ends
    [InlineData(0.25f, 0.25f)] // a positive overlap starts it that much earlier
    public void MusicChangeFadesOutThenStartsTheNewMusic(float overlap, float startsAfter)
    {
        _sm.PlayBgm("tuneA", fadeInDuration: 0f);
        _f.Step(_sm, 5);
        _sm.PlayBgm("tuneB", 0f, true, fadeOutDuration: 0.5f, fadeInDuration: 0.5f, overlapDuration: overlap);
        // Both tunes hold a channel straight after the request. The references are taken now
        // because tuneA can no longer be looked up by name once its channel is freed.
        var a = ChannelOf("tuneA");
        var b = ChannelOf("tuneB");

        // Looks three steps either side of the start to absorb rounding: with a start after 0.25
        // s, tuneB is still waiting at step 12 and playing at step 18.
        _f.Step(_sm, (int)(startsAfter * 60) - 3);
        Assert.True(a.Playing);
        Assert.False(b.Playing);
        _f.Step(_sm, 6);
        Assert.True(b.Playing);
        Assert.True(b.fadedVolume < 0f);
        // With no overlap tuneB starts near step 30 and fades in for 30 more; 33 + 40 = 73 steps
        // cover that, and the overlapping case ends sooner.
        _f.Step(_sm, 40);
        Assert.False(a.Busy);
        Assert.Equal(0f, b.fadedVolume);
        Assert.Equal("tuneB", _sm.BgmName);
    }

    [Fact]
    public void ReservedMusicWaitsForTheEndOfNonLoopingMusic()
    {
        _sm.PlayBgm("short", loop: false, fadeInDuration: 0f);
        _f.Step(_sm, 6);
        _sm.ReserveBgm("tuneB");
        var reserved = ChannelOf("tuneB");

        // 6 + 45 = 51 steps are about 0.85 s, still inside the 1 s clip, so the reserved tune sits
        // paused on its channel.
        _f.Step(_sm, 45);
        Assert.True(_sm.bgmReserved);
        Assert.True(reserved.paused);
        Assert.False(reserved.Playing);
        Assert.True(ChannelOf("short").Playing);

        // 71 steps in all pass the end of "short", which releases the reserved tune.
        _f.Step(_sm, 20);
        Assert.False(_sm.bgmReserved);
        Assert.True(reserved.Playing);
        Assert.Equal("tuneB", _sm.BgmName);
        Assert.True(_sm.BgmLooping);
    }

    [Fact]
    public void ReservedMusicNeverStartsBehindLoopingMusic()
    {
        _sm.PlayBgm("short", loop: true, fadeInDuration: 0f);
        _f.Step(_sm, 2);
        _sm.ReserveBgm("tuneB");
        // 300 steps are about five rounds of the 1 s clip; coming round does not count as an end.
        _f.Step(_sm, 300);

        Assert.True(_sm.bgmReserved);
        Assert.False(ChannelOf("tuneB").Playing);
        Assert.True(ChannelOf("short").Playing);
    }

    [Fact]
    public void ReservedMusicThatNeverStartedIsDroppedByTheNextChange()
    {
        _sm.PlayBgm("short", loop: true, fadeInDuration: 0f);
        _f.Step(_sm, 2);
        _sm.ReserveBgm("tuneB");
        // Kept before the change, because ChannelOf would throw once the reserved channel has lost
        // its clip.
        var reserved = ChannelOf("tuneB");
        _f.Step(_sm, 10);

        _sm.PlayBgm("tuneA", fadeInDuration: 0f);
        _f.Step(_sm, 2);

        Assert.False(reserved.Busy);
        Assert.False(_sm.bgmReserved);
        Assert.Equal("tuneA", _sm.BgmName);
        Assert.True(ChannelOf("tuneA").Playing);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -80f)]  // music volume at silence: not heard, so not started
    public void MusicUnheardIsNotStartedButStoppingStillWorks(bool muted, float bgmVolume)
    {
        _sm.PlayBgm("tuneA", fadeInDuration: 0f);
        _f.Step(_sm, 5);
        int next = _sm.nextBgmChannelIndex;
        _sm.Muted = muted;
        _sm.BgmVolume = bgmVolume;

        _sm.PlayBgm("tuneB", fadeInDuration: 0f);
        _f.Step(_sm, 40);
        Assert.Equal(next, _sm.nextBgmChannelIndex);
        Assert.Equal("tuneA", _sm.BgmName);
        Assert.DoesNotContain(_sm.bgmChannels, c => c.ClipName == "tuneB");

        // The manager is still muted or at silence here, so this shows that the audibility check
        // blocks starts but not stops.
        _sm.StopBgm(0f);
        _f.Step(_sm);
        Assert.False(_sm.BgmPlaying);
    }

    [Fact]
    public void FadeInBelowFullLevelKeepsRisingToZeroDecibels()
    {
        // The fade speed comes from the climb from -80 to -10 in 1 s, which is 70 dB a second: -45
        // after 30 steps and -10 after 60. After 90 it would be +25, so it is held at 0.
        _sm.PlayBgm("tuneA", -10f, fadeOutDuration: 0f, fadeInDuration: 1f);
        var a = ChannelOf("tuneA");
        Assert.Equal(-80f, a.fadedVolume);
        _f.Step(_sm, 30);
        Assert.InRange(a.fadedVolume, -47f, -43f);
        // past the fade-in time the level goes on rising at the same speed until full level
        _f.Step(_sm, 30);
        Assert.InRange(a.fadedVolume, -12f, -8f);
        _f.Step(_sm, 30);

        Assert.Equal(0f, a.fadedVolume);
        Assert.Equal(0f, a.Volume);
        // A level of 0 dB is a linear source volume of 1.
        Assert.Equal(1f, a.source.Volume, 4);
    }

    [Fact]
    public void StopBgmFadesOutAndTheNextMusicRestartsThatChannelAtOnce()
    {
        _sm.PlayBgm("tuneA", fadeInDuration: 0f);
        _f.Step(_sm, 5);
        _sm.StopBgm(0.5f);
        // The name is cleared at the request, while the channel plays on until its 30-step fade is
        // over.
        Assert.Null(_sm.BgmName);
        Assert.True(_sm.BgmPlaying);
        _f.Step(_sm, 35);
        Assert.False(_sm.BgmPlaying);

        // Stopping again with nothing playing must leave no fade for the next tune to wait for:
        // tuneB has to play before any step is run.
        _sm.StopBgm(0.5f);
        _sm.PlayBgm("tuneB", fadeInDuration: 0f);
        Assert.True(ChannelOf("tuneB").Playing);
    }

    [Fact]
    public void StopAllSilencesMusicAndEffects()
    {
        _sm.PlayBgm("tuneA", fadeInDuration: 0f);
        // Looping keeps the effect from ending by itself, so only StopAll can free its channel.
        _sm.PlaySe("short", loop: true);
        _f.Step(_sm, 2);
        _sm.StopAll(immediately: true);
        _f.Step(_sm);

        Assert.False(_sm.BgmPlaying);
        Assert.All(_sm.seChannels, c => Assert.False(c.Busy));
    }

    [Fact]
    public void SteadyUpdateAllocatesNothing()
    {
        _sm.PlayBgm("tuneA", fadeInDuration: 0.5f);
        _sm.PlaySe("short", loop: true);
        _sm.PlaySe("tuneB");
        // The starts and their first steps may allocate, so they run before the count is taken.
        _f.Step(_sm, 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // About 5 s, long enough to include the end of the fade-in, the end of the 3 s effect and
        // the music coming round, none of which may allocate.
        for (int i = 0; i < 300; i++)
        {
            _f.Device.Tick(SoundFixture.Dt, SoundFixture.Dt);
            _sm.ManualUpdate(SoundFixture.Dt);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(_sm.BgmPlaying);
    }
}
