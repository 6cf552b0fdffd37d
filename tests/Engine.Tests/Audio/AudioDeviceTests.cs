/*
 * Checks the life of the shared audio device: opening, ticking, closing and being opened late. The
 * base class opens a silent device before each test, and sources take their voices from whichever
 * device is current. Tests that dispose it early rely on Dispose accepting a second call, since
 * the base teardown makes one too.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Runtime;
using Engine.Scene;

namespace Engine.Tests.Audio;

[Trait("Tier", "Scene")]
public class AudioDeviceTests : AudioTest
{
    [Fact]
    public void HeadlessDeviceIsSilentOpensOnceAndLogsNothing()
    {
        Assert.True(Device.IsSilent);
        // A second Open returns the device already open, even when it asks for a different mode.
        Assert.Same(Device, AudioDevice.Open(headless: false));
        Assert.Same(Device, AudioDevice.Current);
        Assert.Equal(0, Log.WarningCount);
    }

    [Fact]
    public void EngineLoopAdvancesSourcesOnUnscaledTime()
    {
        Loop.AddSystem(Device);
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(2f);
        source.Play();
        Time.TimeScale = 0.25f;
        // 30 frames of 1/60 s make 0.5 s of real time; a source on scaled time would stand at
        // 0.125 s.
        RunFrames(30);
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void ClosingTheDeviceFreesItsVoices()
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Play();
        Device.Dispose();
        Assert.Null(AudioDevice.Current);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Device.VoiceCount);
    }

    [Fact]
    public void TickingVoicesAllocatesNothing()
    {
        var voices = new List<AudioVoice>();
        for (int i = 0; i < 8; i++)
        {
            var v = Device.CreateVoice();
            v.Clip = Clip(0.5f);
            // Even voices loop and odd ones end after 0.5 s, so the 10 s measured below cover
            // wrapping, ending and idle voices.
            v.Loop = i % 2 == 0;
            v.Play();
            voices.Add(v);
        }
        // One tick before measuring keeps first-call allocations out of the count.
        Device.Tick(0.01f, 0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Device.Tick(1f / 60f, 1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void SourcesUsedBeforeTheHostOpensTheDeviceMoveToIt()
    {
        Device.Dispose();
        var source = new GameObject("s").AddComponent<AudioSource>();
        // With no device open, giving the source a clip brings a silent one into being, and the
        // later Open must adopt it together with its voice.
        source.Clip = Clip(1f);
        var standIn = AudioDevice.Current!;
        Assert.True(standIn.IsSilent);

        var opened = AudioDevice.Open(headless: true);
        Assert.Same(standIn, opened);
        Assert.Same(opened, AudioDevice.Open(headless: false));  // explicitly opened now: it stays
        Assert.Equal(1, opened.VoiceCount);
    }
}
