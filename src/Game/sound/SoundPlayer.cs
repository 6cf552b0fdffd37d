using Engine.Core;
using RuduVud.Scripts.Data;
using Tamvo;

namespace RuduVud.Scripts.Presentations;

/// <summary>Plays sounds by key: looks the key up in its sound data and asks the sound manager to play the entry.</summary>
public sealed class SoundPlayer<T> where T : notnull
{
    readonly SoundManager _soundManager;

    public SoundManager soundManager => _soundManager;
    SoundData<T> _soundData = new();

    public SoundPlayer(SoundManager soundManager) => _soundManager = soundManager;

    public SoundData<T> soundData => _soundData;

    /// <summary>Uses the data; null logs a warning and leaves empty data.</summary>
    public void SetSoundData(SoundData<T>? soundData)
    {
        if (soundData == null) Log.Warning("[SoundPlayer] SoundDataがありません");
        _soundData = soundData ?? new SoundData<T>();
    }

    /// <summary>Plays the key's entry once as an effect; returns the channel index, 0 when the key has nothing to play.</summary>
    public int PlayOnShot(T key, bool random = false)
    {
        if (!_soundData.TryGetAudioClip(key, out var info, random) || string.IsNullOrEmpty(info!.clipName)) return 0;
        return _soundManager.PlaySe(info.clipName, info.volume, loop: false, stopSame: false, pitch: 1f, delay: 0f, useNativeAudio: false);
    }

    /// <summary>Seconds of the key's first entry's clip; 0 until it has loaded (the call starts the load).</summary>
    public float GetSoundLength(T key)
    {
        if (!_soundData.TryGetAudioClip(key, out var info, random: false) || string.IsNullOrEmpty(info!.clipName)) return 0f;
        return _soundManager.GetClipLengthWithPreLoad(info.clipName);
    }

    /// <summary>Plays the key's entry as looping music; the music already playing is not restarted.</summary>
    public void PlayBgm(T key, bool random = false)
    {
        if (!_soundData.TryGetAudioClip(key, out var info, random))
        {
            Log.Warning(string.Format("[{0}] 未定義のKeyです: {1}", "SoundPlayer", key));
            return;
        }
        if (string.IsNullOrEmpty(info!.clipName)) return;
        _soundManager.PlayBgm(info.clipName, info.volume, loop: true, fadeOutDuration: 0.5f, fadeInDuration: 0.5f,
            overlapDuration: 0f, ignoreSame: true);
    }

    /// <summary>Stops the effect channel at once (it stops on the manager's next update).</summary>
    public void StopSe(int channelId) => _soundManager.StopSe(channelId, 0f);

    /// <summary>Fades the music out over 0.5 s and stops every effect at once.</summary>
    public void StopAll() => _soundManager.StopAll(false);
}
