/*
 * Checks the playback clock of voices on a silent device, where time moves only when the test
 * ticks it. Most tests create a voice directly, play a synthesised clip, advance with Run and
 * compare the position. Two go through an AudioSource on a game object, to check that disposing a
 * clip or destroying the object releases what the source holds.
 */
using Engine.Audio;
using Engine.Scene;

namespace Engine.Tests.Audio;

[Trait("Tier", "Unit")]
public class SilentVoiceTests : AudioTest
{
    const float Dt = 1f / 60f;

    void Run(float seconds)
    {
        // The first argument is half the second, so a voice that followed scaled time would end up
        // at half the expected position. Rounding keeps float error from losing a tick: 0.5 s is
        // 30 ticks.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) Device.Tick(Dt * 0.5f, Dt);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f, true)]
    [InlineData(2f, 0.4f, 0.8f, true)]   // pitch speeds the clock up
    [InlineData(1f, 1.05f, 0f, false)]   // a one-shot stops at its end and rewinds
    [InlineData(2f, 0.55f, 0f, false)]
    public void OneShotAdvancesOnRealTimeAndEnds(float pitch, float after, float expectedTime, bool playing)
    {
        var v = Device.CreateVoice();
        v.Clip = Clip(1f);
        v.Pitch = pitch;
        v.Play();
        Run(after);
        Assert.Equal(playing, v.IsPlaying);
        Assert.Equal(expectedTime, v.Time, 2);
        Assert.True(v.HasAdvanced);
    }

    [Fact]
    public void LoopingClipWrapsAround()
    {
        // 1.25 s into a 0.5 s clip is two full loops plus 0.25 s.
        var v = Device.CreateVoice();
        v.Clip = Clip(0.5f);
        v.Loop = true;
        v.Play();
        Run(1.25f);
        Assert.True(v.IsPlaying);
        Assert.Equal(0.25f, v.Time, 2);
    }

    [Fact]
    public void StopRewindsAndAChangedClipStops()
    {
        var v = Device.CreateVoice();
        v.Clip = Clip(1f);
        v.Play();
        Run(0.3f);
        v.Stop();
        Assert.False(v.IsPlaying);
        Assert.Equal(0f, v.Time);

        v.Play();
        Run(0.1f);
        // The new clip has the same length and content but is another object, and that is enough
        // to stop playback.
        v.Clip = Clip(1f);
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void VolumeAndPitchAreClampedAndPlayWithoutClipDoesNothing()
    {
        var v = Device.CreateVoice();
        v.Volume = 3f;
        Assert.Equal(1f, v.Volume);
        // NaN passes ordinary comparisons unnoticed, so it needs its own outcome, which is
        // silence.
        v.Volume = float.NaN;
        Assert.Equal(0f, v.Volume);
        v.Pitch = -1f;
        Assert.Equal(0f, v.Pitch);
        v.Play();
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void DisposedClipDetachesItsSources()
    {
        var go = new GameObject("s");
        var source = go.AddComponent<AudioSource>();
        var clip = Clip(1f);
        source.Clip = clip;
        source.Play();
        clip.Dispose();
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DestroyedSourceFreesItsVoiceAndIgnoresCalls()
    {
        var go = new GameObject("s");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        Assert.Equal(1, Device.VoiceCount);
        GameObject.DestroyImmediate(go);
        Assert.Equal(0, Device.VoiceCount);
        // A destroyed source must not claim a new voice when it is given a clip, or nothing would
        // free that voice.
        source.Clip = Clip(1f);
        source.Play();
        Assert.Equal(0, Device.VoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_suspended_device_holds_every_voice_and_lets_it_go_on_from_there()
    {
        var playing = Device.CreateVoice();
        playing.Clip = Clip(1f);
        playing.Play();
        Run(0.25f);
        Device.Suspend();
        // A voice started during suspension counts as playing but stays at 0 until Resume.
        var startedHeld = Device.CreateVoice();
        startedHeld.Clip = Clip(0.5f);
        startedHeld.Play();
        Run(2f); // longer than both clips: held voices neither move nor end
        Assert.True(playing.IsPlaying);
        Assert.True(startedHeld.IsPlaying);
        Assert.Equal(0.25f, playing.Time, 2);
        Assert.Equal(0f, startedHeld.Time, 2);

        Device.Resume();
        // The held 2 s must not be caught up: the first voice goes from 0.25 to 0.5 s, the second
        // from 0 to 0.25 s.
        Run(0.25f);
        Assert.Equal(0.5f, playing.Time, 2);
        Assert.Equal(0.25f, startedHeld.Time, 2);
    }
}
