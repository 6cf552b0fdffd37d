using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// A component that plays one clip at a time: play, stop, volume, pitch, loop, clip and play position. Its voice
/// comes from the open <see cref="AudioDevice"/> on first use and is freed when the component is destroyed;
/// a destroyed source ignores every call.
/// </summary>
public sealed class AudioSource : Component
{
    AudioVoice? _voice;

    AudioVoice? Voice
    {
        get
        {
            if (IsDestroyed) return null;
            if (_voice == null || _voice.IsDisposed) _voice = AudioDevice.CurrentOrSilent().CreateVoice();
            return _voice;
        }
    }

    AudioVoice? Live => _voice is { IsDisposed: false } ? _voice : null;

    public AudioClip? Clip
    {
        get => Live?.Clip;
        set { if (Voice is { } v) v.Clip = value; }
    }

    /// <summary>Linear gain 0..1.</summary>
    public float Volume
    {
        get => Live?.Volume ?? 1f;
        set { if (Voice is { } v) v.Volume = value; }
    }

    public float Pitch
    {
        get => Live?.Pitch ?? 1f;
        set { if (Voice is { } v) v.Pitch = value; }
    }

    public bool Loop
    {
        get => Live?.Loop ?? false;
        set { if (Voice is { } v) v.Loop = value; }
    }

    public bool IsPlaying => Live?.IsPlaying ?? false;
    /// <summary>Play position in seconds; 0 when stopped.</summary>
    public float Time => Live?.Time ?? 0f;
    /// <summary>The output has moved since the last play (true also after the clip ended by itself).</summary>
    public bool HasAdvanced => Live?.HasAdvanced ?? false;

    public void Play() => Voice?.Play();
    public void Stop() => Live?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
