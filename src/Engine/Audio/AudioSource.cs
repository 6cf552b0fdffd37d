using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// A component that plays one clip at a time: play, stop, volume, pitch, loop, clip and play position. Its voice
/// comes from the open <see cref="AudioDevice"/> on first use and is freed when the component is destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    AudioVoice? _voice;

    AudioVoice Voice
    {
        get
        {
            if (_voice == null || _voice.IsDisposed) _voice = AudioDevice.CurrentOrSilent().CreateVoice();
            return _voice;
        }
    }

    public AudioClip? Clip { get => Voice.Clip; set => Voice.Clip = value; }
    /// <summary>Linear gain 0..1.</summary>
    public float Volume { get => Voice.Volume; set => Voice.Volume = value; }
    public float Pitch { get => Voice.Pitch; set => Voice.Pitch = value; }
    public bool Loop { get => Voice.Loop; set => Voice.Loop = value; }
    public bool IsPlaying => _voice is { IsDisposed: false } && _voice.IsPlaying;
    /// <summary>Play position in seconds; 0 when stopped.</summary>
    public float Time => _voice is { IsDisposed: false } ? _voice.Time : 0f;

    /// <summary>The output has moved since the last play (true also after the clip ended by itself).</summary>
    public bool HasAdvanced => _voice is { IsDisposed: false } && _voice.HasAdvanced;

    public void Play() => Voice.Play();
    public void Stop() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
