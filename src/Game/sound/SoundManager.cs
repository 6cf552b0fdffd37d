using Engine.Core;
using Engine.Scene;

namespace Tamvo;

/// <summary>
/// Plays background music and sound effects by clip name: two music channels that cross-fade, a few effect channels
/// shared by their expected end, and a cache of clips loaded asynchronously from <c>assetRootPath</c>.
/// Levels are decibels: 0 dB full level, <c>silenceDb</c> inaudible. Main thread only.
/// </summary>
public sealed partial class SoundManager : Component, IDisposable
{
    /// <summary>Overlap value that makes a music request wait for the end of the current music.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    /// <summary>What <see cref="PlaySe"/> returns when it started nothing.</summary>
    public const int NotPlayed = -2147483647;

    int _seChannelCount = 4;
    float _masterVolume;
    float _bgmVolume;
    float _seVolume;
    bool _muted;
    string _assetRootPath = "Sounds";
    float _silenceDb = -80f;
    int _clipCacheSize = 32;
    bool _autoUpdate = true;

    Channel[] _seChannels = Array.Empty<Channel>();
    Channel[] _bgmChannels = Array.Empty<Channel>();
    int _nextBgmChannelIndex;
    ClipManager? _clipManager;
    bool _bgmReserved;
    bool _created;
    bool _disposed;

    public IReadOnlyList<Channel> seChannels { get { EnsureCreated(); return _seChannels; } }
    public IReadOnlyList<Channel> bgmChannels { get { EnsureCreated(); return _bgmChannels; } }
    public int nextBgmChannelIndex => _nextBgmChannelIndex;
    public bool bgmReserved => _bgmReserved;
    public ClipManager clipManager { get { EnsureCreated(); return _clipManager!; } }

    public bool Muted { get => _muted; set => _muted = value; }
    public float MasterVolume { get => _masterVolume; set => _masterVolume = value; }
    public float SeVolume { get => _seVolume; set => _seVolume = value; }
    public float BgmVolume { get => _bgmVolume; set => _bgmVolume = value; }

    /// <summary>Number of effect channels; set before the manager wakes.</summary>
    public int SeChannelCount { get => _seChannelCount; set { RequireNotCreated(); _seChannelCount = Math.Max(0, value); } }
    /// <summary>Resource folder of the clips ("" for the top of the content); set before the manager wakes.</summary>
    public string AssetRootPath { get => _assetRootPath; set { RequireNotCreated(); _assetRootPath = value ?? ""; } }
    public float SilenceDb { get => _silenceDb; set { RequireNotCreated(); _silenceDb = value; } }
    /// <summary>Most unreferenced clips kept loaded; set before the manager wakes.</summary>
    public int ClipCacheSize { get => _clipCacheSize; set { RequireNotCreated(); _clipCacheSize = Math.Max(0, value); } }
    /// <summary>Whether the component runs <see cref="ManualUpdate"/> itself every frame on unscaled time.</summary>
    public bool AutoUpdate { get => _autoUpdate; set => _autoUpdate = value; }

    protected override void Awake() => EnsureCreated();

    void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        _bgmChannels = new[] { CreateChannel("BgmChannel0"), CreateChannel("BgmChannel1") };
        _seChannels = new Channel[_seChannelCount];
        for (int i = 0; i < _seChannels.Length; i++) _seChannels[i] = CreateChannel("SeChannel" + i);
        _clipManager = new ClipManager(_assetRootPath, _clipCacheSize);
    }

    Channel CreateChannel(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return new Channel(go, go.AddComponent<Engine.Audio.AudioSource>());
    }

    void RequireNotCreated()
    {
        if (_created) throw new InvalidOperationException("SoundManager: channel and cache settings must be set before the manager wakes.");
    }

    bool Ready
    {
        get
        {
            if (_disposed) return false;
            EnsureCreated();
            return true;
        }
    }

    // A request is heard only when its total level is above silence.
    bool Admits(float categoryVolume, float volume) => !_muted && _masterVolume + categoryVolume + volume > _silenceDb;

    static float FromDecibel(float db) => MathF.Pow(10f, db / 20f);

    protected override void Update()
    {
        if (_autoUpdate) ManualUpdate(Time.UnscaledDeltaTime);
    }

    /// <summary>One step: clip loads and cache bound, then every channel's delay, fade and end, then reserved music.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (!Ready) return;
        _clipManager!.ManualUpdate(deltaTime);
        float se = _masterVolume + _seVolume;
        for (int i = 0; i < _seChannels.Length; i++) _seChannels[i].ManualUpdate(deltaTime, se, _silenceDb);
        float bgm = _masterVolume + _bgmVolume;
        _bgmChannels[0].ManualUpdate(deltaTime, bgm, _silenceDb);
        _bgmChannels[1].ManualUpdate(deltaTime, bgm, _silenceDb);
        if (_bgmReserved && !_bgmChannels[_nextBgmChannelIndex].Busy)
        {
            _bgmChannels[1 - _nextBgmChannelIndex].EndPause();
            _bgmReserved = false;
        }
    }

    /// <summary>Starts the clip loads of the names without playing them.</summary>
    public void Preload(string name, bool useNativeAudio = false)
    {
        if (Ready && !string.IsNullOrEmpty(name)) _clipManager!.Load(name, useNativeAudio);
    }

    public void Preload(IReadOnlyList<string> names, bool useNativeAudio = false)
    {
        for (int i = 0; i < names.Count; i++) Preload(names[i], useNativeAudio);
    }

    /// <summary>Length of the clip in seconds, starting its load; 0 while it is still loading.</summary>
    public float GetClipLengthWithPreLoad(string name)
    {
        if (!Ready || string.IsNullOrEmpty(name)) return 0f;
        return _clipManager!.Load(name, false).Length;
    }

    /// <summary>Unloads every cached clip that nothing plays and that is not loading.</summary>
    public void UnloadUnused()
    {
        if (Ready) _clipManager!.UnloadUnused();
    }

    public bool IsClipLoading(string name) => Ready && _clipManager!.IsLoading(name);

    public bool IsAnyClipLoading(IReadOnlyList<string> names)
    {
        for (int i = 0; i < names.Count; i++)
            if (IsClipLoading(names[i])) return true;
        return false;
    }

    /// <summary>Releases the channels and every cached clip; the manager plays nothing afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_created) return;
        for (int i = 0; i < _bgmChannels.Length; i++) _bgmChannels[i].Dispose();
        for (int i = 0; i < _seChannels.Length; i++) _seChannels[i].Dispose();
        _clipManager!.Dispose();
    }

    protected override void OnDestroy() => Dispose();
}
