namespace Engine.Audio;

/// <summary>
/// One playing voice of the audio device: a clip with volume, pitch and loop, and a play position that advances
/// with real time. Backends implement the output; the clock and state live here. Main thread only.
/// </summary>
public abstract class AudioVoice : IDisposable
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _loop;

    protected AudioVoice(AudioDevice device) => Device = device;

    public AudioDevice Device { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The clip to play; changing it stops the voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip?.Detach(this);
            ReleaseClip();
            _clip = value != null && !value.IsDisposed ? value : null;
            _clip?.Attach(this);
        }
    }

    /// <summary>Linear gain, clamped to 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed factor (1 = normal); changes the pitch too.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Max(0f, value);
            if (p == _pitch) return;
            _pitch = p;
            ApplyPitch();
        }
    }

    /// <summary>Whether the clip restarts at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            _loop = value;
            ApplyLoop();
        }
    }

    /// <summary>Started and not yet stopped or ended.</summary>
    public bool IsPlaying { get; protected set; }

    /// <summary>Play position in seconds of the clip; 0 when stopped.</summary>
    public float Time { get; protected set; }

    /// <summary>
    /// True once the output has moved since the last <see cref="Play"/>, and still after the clip ended by itself:
    /// tells "not started yet" from "already over" when a short clip ends within one frame.
    /// </summary>
    public bool HasAdvanced { get; private set; }

    /// <summary>Starts the clip from its beginning (nothing without a clip).</summary>
    public void Play()
    {
        if (IsDisposed || _clip == null) return;
        Stop();
        Time = 0f;
        HasAdvanced = false;
        IsPlaying = StartOutput();
        if (IsPlaying && Device.IsSuspended) HoldOutput(true);
    }

    /// <summary>Holds or releases the output at its position; the device calls it on suspend and resume.</summary>
    internal void Hold(bool held)
    {
        if (IsPlaying && !IsDisposed) HoldOutput(held);
    }

    /// <summary>Stops at once and rewinds.</summary>
    public void Stop()
    {
        if (IsPlaying) StopOutput();
        IsPlaying = false;
        Time = 0f;
    }

    /// <summary>Advances the play position by real time; the device calls it once per frame.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || _clip == null) return;
        if (deltaTime > 0f && _pitch > 0f) HasAdvanced = true;
        AdvanceOutput(deltaTime);
    }

    /// <summary>
    /// The shared clock of backends that cannot report a position: moves by time × pitch and wraps or ends at the
    /// clip's end, judged by the clock itself (<paramref name="endsByClock"/>) or by the output (<paramref name="outputEnded"/>).
    /// </summary>
    protected void AdvanceClock(float deltaTime, bool endsByClock, bool outputEnded)
    {
        float length = _clip!.Length;
        float t = Time + deltaTime * _pitch;
        if (!outputEnded && !(endsByClock && t >= length))
        {
            Time = Math.Min(t, length);
            return;
        }
        if (_loop && length > 0f)
        {
            Time = endsByClock ? t % length : 0f;
            OnLooped();
            return;
        }
        StopOutput();
        IsPlaying = false;
        Time = 0f;
    }

    /// <summary>Begins output of <see cref="Clip"/>; false when it cannot play.</summary>
    protected abstract bool StartOutput();
    protected abstract void StopOutput();
    protected abstract void AdvanceOutput(float deltaTime);
    protected virtual void OnLooped() { }
    /// <summary>Pauses (true) or continues (false) the output; a voice whose clock is its own needs nothing.</summary>
    protected virtual void HoldOutput(bool held) { }
    protected virtual void ApplyVolume() { }
    protected virtual void ApplyPitch() { }
    protected virtual void ApplyLoop() { }
    /// <summary>Frees backend data made for the current clip.</summary>
    protected virtual void ReleaseClip() { }

    public void Dispose()
    {
        if (IsDisposed) return;
        Clip = null;
        IsDisposed = true;
        Device.Remove(this);
    }
}
