using Engine.Core;
using Engine.Runtime;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The audio output, opened once by the host. Without a usable device (headless runs, no sound card) it runs silent:
/// voices keep time exactly as on a device but output nothing. Register it with the engine loop so voices advance
/// each frame on unscaled time. Main thread only.
/// </summary>
public sealed class AudioDevice : IFrameSystem, IDisposable
{
    /// <summary>Frames per half of a stream buffer: ~0.19 s at 44.1 kHz, so a long frame does not starve the music.</summary>
    const int StreamBufferFrames = 8192;

    readonly List<AudioVoice> _voices = new();
    readonly List<RaylibClipData> _nativeClips = new();
    bool _implicit;

    AudioDevice(bool silent) => IsSilent = silent;

    /// <summary>The open device, or null before <see cref="Open"/>.</summary>
    public static AudioDevice? Current { get; private set; }

    /// <summary>True when nothing is output (headless, or no device could be opened).</summary>
    public bool IsSilent { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Number of live voices.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Opens the device once (later calls return the open one). <paramref name="headless"/> skips the hardware;
    /// otherwise a device that cannot be opened logs one warning and the device runs silent.
    /// </summary>
    public static AudioDevice Open(bool headless)
    {
        if (Current is { _implicit: true } standIn)
        {
            // A stand-in opened before the host: keep it for headless runs, give way to real hardware.
            if (headless) { standIn._implicit = false; return standIn; }
            standIn.Dispose();
        }
        if (Current != null) return Current;
        AudioClip.RegisterLoader();
        bool silent = headless || !TryOpenHardware();
        if (silent && !headless) Log.Warning("AudioDevice: no audio output device could be opened; the game runs without sound.");
        Current = new AudioDevice(silent);
        return Current;
    }

    /// <summary>The open device, or a silent one opened now for code that runs without a host (tools, tests).</summary>
    public static AudioDevice CurrentOrSilent()
    {
        if (Current != null) return Current;
        Log.Info("AudioDevice: not opened by the host yet; using a silent device until it is.");
        var device = Open(headless: true);
        device._implicit = true;
        return device;
    }

    static bool TryOpenHardware()
    {
        try
        {
            AlsaQuiet.Install();
            // The outcome is reported in one line of our own log; raylib's own lines would repeat it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady()) return false;
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Creates a voice on this device; dispose it when done.</summary>
    public AudioVoice CreateVoice()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(AudioDevice));
        AudioVoice v = IsSilent ? new SilentVoice(this) : new RaylibVoice(this);
        _voices.Add(v);
        return v;
    }

    internal void Remove(AudioVoice voice) => _voices.Remove(voice);

    /// <summary>The clip's native data on this device, made on first use and freed when the device closes.</summary>
    internal RaylibClipData NativeOf(AudioClip clip)
    {
        if (clip.Native != null) return clip.Native;
        var data = new RaylibClipData(this, clip);
        clip.Native = data;
        _nativeClips.Add(data);
        return data;
    }

    internal void Forget(RaylibClipData data) => _nativeClips.Remove(data);

    /// <summary>Every voice is held where it is (a paused game); voices started meanwhile start held.</summary>
    public bool IsSuspended { get; private set; }

    /// <summary>Holds every playing voice at its position until <see cref="Resume"/>.</summary>
    public void Suspend()
    {
        if (IsSuspended || IsDisposed) return;
        IsSuspended = true;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Hold(true);
    }

    /// <summary>Lets the held voices go on from where they stood.</summary>
    public void Resume()
    {
        if (!IsSuspended || IsDisposed) return;
        IsSuspended = false;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Hold(false);
    }

    /// <summary>Advances every voice by the real time of the frame (the time scale does not slow audio).</summary>
    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (IsSuspended) return;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Advance(unscaledDeltaTime);
    }

    /// <summary>Stops and frees every voice and clip data, then closes the hardware.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Dispose();
        _voices.Clear();
        for (int i = _nativeClips.Count - 1; i >= 0; i--) _nativeClips[i].Dispose();
        _nativeClips.Clear();
        if (!IsSilent) Raylib.CloseAudioDevice();
        IsDisposed = true;
        if (Current == this) Current = null;
    }
}
