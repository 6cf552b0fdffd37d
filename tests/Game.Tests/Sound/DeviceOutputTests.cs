/*
 * Plays the game's sounds through a real audio device and judges the result from the samples ALSA
 * wrote to a file. Each test creates an AlsaCapture before opening the device, builds the sound
 * manager and player with GameSound, and advances them frame by frame. The capture tests run in
 * real time and close the device before analysing the file; the test without a device uses fixed
 * time steps, as no hardware sets the pace.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Scene;
using Game.Tests.Support;
using RuduVud.Scripts.Presentations;
using Tamvo;

namespace Game.Tests.Sound;

/// <summary>The real output path: raylib's device on ALSA, with the mix captured to a file, or no device at all.</summary>
public sealed class DeviceOutputTests : IDisposable
{
    /// <summary>
    /// The scene, loaded resources and current device are shared by the whole process, so they are
    /// cleared both before and after each test.
    /// </summary>
    public DeviceOutputTests()
    {
        SceneGraph.Reset();
        Resources.UnloadAll();
        AudioDevice.Current?.Dispose();
    }

    public void Dispose()
    {
        SceneGraph.Reset();
        Resources.UnloadAll();
        AudioDevice.Current?.Dispose();
    }

    // The game's sound manager and player over the shipped assignment, with the jingle already loaded.
    static (SoundManager sm, SoundPlayer<global::Sound> player) GameSound()
    {
        var sm = new GameObject("SoundManager").AddComponent<SoundManager>();
        var player = new SoundPlayer<global::Sound>(sm);
        player.SetSoundData(GameSoundAssignment.Load(GameSoundAssignment.DefaultAssetName));
        sm.Preload("LevelComplete");
        // Loading is asynchronous: these rounds let the jingle finish loading and the manager pick
        // it up, so that the first play starts at once.
        for (int i = 0; i < 3; i++) { Resources.Update(); sm.ManualUpdate(0f); }
        return (sm, player);
    }

    // Frames as the engine runs them, in real time, until the time is up or the condition holds.
    static void RunRealTime(AudioDevice device, SoundManager sm, float seconds, Func<bool>? until = null)
    {
        var clock = Stopwatch.StartNew();
        float last = 0f;
        for (int frame = 0; clock.Elapsed.TotalSeconds < seconds; frame++)
        {
            // Each step is the real time since the last one, so the manager's clock keeps pace
            // with the device however long a frame takes.
            float now = (float)clock.Elapsed.TotalSeconds, dt = now - last;
            last = now;
            device.Tick(dt, dt);
            Resources.Update();
            sm.ManualUpdate(dt);
            // The condition is ignored for the first four frames, which gives playback time to get
            // going before its end is looked for.
            if (frame > 3 && until != null && until()) return;
            Thread.Sleep(5);
        }
    }

    [AlsaFact]
    public void JingleReachesTheDeviceMix()
    {
        // Must come before the device is opened, because it sets the environment variables that
        // ALSA reads.
        using var capture = new AlsaCapture(deviceWorks: true);
        var device = AudioDevice.Open(headless: false);
        Assert.False(device.IsSilent);
        var (sm, player) = GameSound();
        int channel = player.PlayOnShot(global::Sound.LevelComplete);
        Assert.Equal(0, channel);
        Assert.True(sm.seChannels[0].Playing);
        RunRealTime(device, sm, 5f, () => !sm.seChannels[channel].Busy);
        Assert.False(sm.seChannels[channel].Busy);
        // Closing the device ends the writing, so the file no longer changes while it is analysed.
        device.Dispose();

        var (peak, audible, frames) = capture.Analyse();
        Assert.True(frames > 0, "the device wrote nothing");
        // The jingle peaks at -1 dBFS and is played at -3 dB; it rings for about two seconds.
        Assert.InRange(peak, 8000, 32767);
        // 44100 * 1.2 is 52920 frames, well under the two seconds or so of ringing, which leaves
        // room for the quiet tail.
        Assert.True(audible > AlsaCapture.Rate * 1.2, $"only {audible} audible frames of {frames}");
    }

    [AlsaFact]
    public void LoopingMusicStreamsToTheDevice()
    {
        using var capture = new AlsaCapture(deviceWorks: true);
        var device = AudioDevice.Open(headless: false);
        var (sm, player) = GameSound();

        player.PlayBgm(global::Sound.NormalBGM);
        RunRealTime(device, sm, 0.6f);
        var channel = sm.bgmChannels[0];
        Assert.True(channel.Playing && channel.Looping);
        Assert.True(channel.source.Time > 0f);
        device.Dispose();

        var (peak, audible, _) = capture.Analyse();
        Assert.True(peak > 1000, $"peak {peak}");
        // At least 4410 frames, a tenth of a second, out of the 0.6 seconds played; the rest
        // allows for start-up and a soft beginning.
        Assert.True(audible > AlsaCapture.Rate / 10, $"only {audible} audible frames");
    }

    [AlsaFact]
    public void WithoutADeviceOneWarningIsLoggedAndSoundRunsSilently()
    {
        using var capture = new AlsaCapture(deviceWorks: false);
        using var log = new LogCapture();
        // This silent device becomes the current one; Open must then dispose it and take its
        // place.
        var standIn = AudioDevice.CurrentOrSilent();  // something played before the host opened the device
        var device = AudioDevice.Open(headless: false);
        Assert.True(device.IsSilent);
        Assert.True(standIn.IsDisposed);
        Assert.Same(device, AudioDevice.Current);
        var (sm, player) = GameSound();
        float length = player.GetSoundLength(global::Sound.LevelComplete);
        int channel = player.PlayOnShot(global::Sound.LevelComplete);
        // 60 steps of 1/60 make one second, and the jingle must still be playing. The second loop
        // adds its full length on top, so it ends about a second past the clip's end.
        for (int i = 0; i < 60; i++) { device.Tick(1f / 60f, 1f / 60f); sm.ManualUpdate(1f / 60f); }
        Assert.True(sm.seChannels[channel].Playing);
        for (int i = 0; i < (int)(length * 60); i++) { device.Tick(1f / 60f, 1f / 60f); sm.ManualUpdate(1f / 60f); }
        Assert.False(sm.seChannels[channel].Busy);

        Assert.Equal(new[] { "AudioDevice: no audio output device could be opened; the game runs without sound." }, log.Of(LogType.Warning));
        Assert.Empty(log.Of(LogType.Error));
    }
}
