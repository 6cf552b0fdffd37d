using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Scene;
using Game.Tests.Support;
using Tamvo;

namespace Game.Tests.Sound;

/// <summary>A temporary content folder with generated clips, the silent audio device and a clean scene.</summary>
public sealed class SoundFixture : IDisposable
{
    public readonly TempContent Content = new();
    public readonly AudioDevice Device;
    public const float Dt = 1f / 60f;

    public SoundFixture()
    {
        SceneGraph.Reset();
        Time.Reset();
        AudioDevice.Current?.Dispose();
        Device = AudioDevice.Open(headless: true);
        Log.ResetCounters();
    }

    /// <summary>Writes content/Sounds/{name}.wav of the given length (quiet noise at 8 kHz).</summary>
    public void AddClip(string name, float seconds)
    {
        var samples = new short[Math.Max(1, (int)(seconds * 8000))];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)((i * 7919 % 2000) - 1000);
        WavFile.Write(Path.Combine(Content.Root, "Sounds", name + ".wav"), samples, 8000);
    }

    /// <summary>A woken manager with the given settings.</summary>
    public SoundManager CreateManager(int seChannels = 4, int cacheSize = 32, bool autoUpdate = false)
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var sm = go.AddComponent<SoundManager>();
        sm.SeChannelCount = seChannels;
        sm.ClipCacheSize = cacheSize;
        sm.AutoUpdate = autoUpdate;
        go.SetActive(true);
        return sm;
    }

    /// <summary>One frame as the engine runs it: voices advance, asynchronous loads complete, the manager updates.</summary>
    public void Step(SoundManager sm, int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Device.Tick(dt, dt);
            Resources.Update();
            sm.ManualUpdate(dt);
        }
    }

    public void Dispose()
    {
        SceneGraph.Reset();
        Device.Dispose();
        Content.Dispose();
    }
}
