namespace Tamvo;

public sealed partial class SoundManager
{
    /// <summary>Either music channel is playing.</summary>
    public bool BgmPlaying => Ready && (_bgmChannels[0].Playing || _bgmChannels[1].Playing);

    /// <summary>The current music channel is playing and loops.</summary>
    public bool BgmLooping => Ready && CurrentBgm.Playing && CurrentBgm.Looping;

    /// <summary>Clip name of the current music, or null.</summary>
    public string? BgmName => Ready ? CurrentBgm.ClipName : null;

    // The channel that the next request does not use holds the current music.
    Channel CurrentBgm => _bgmChannels[1 - _nextBgmChannelIndex];

    /// <summary>
    /// Changes the music: the current one fades out over <paramref name="fadeOutDuration"/>, the new one starts
    /// <paramref name="overlapDuration"/> before that fade ends and fades in. With <paramref name="ignoreSame"/> the
    /// music already current is not restarted.
    /// </summary>
    public void PlayBgm(string name, float volume = 0f, bool loop = true, float fadeOutDuration = 0.5f,
        float fadeInDuration = 0.5f, float overlapDuration = 0f, bool ignoreSame = true)
    {
        if (!Ready || !Admits(_bgmVolume, volume)) return;
        PlayBgmInternal(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Queues music that starts when the current music ends (never, behind looping music).</summary>
    public void ReserveBgm(string name, float volume = 0f, bool loop = true, float fadeInDuration = 0f, bool ignoreSame = true) =>
        PlayBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);

    /// <summary>Fades the music out.</summary>
    public void StopBgm(float fadeDuration = 0.5f)
    {
        if (Ready) PlayBgmInternal(null, 0f, false, fadeDuration, 0f, 0f, false);
    }

    /// <summary>Stops the music (at once, or over 0.5 s) and every effect at once.</summary>
    public void StopAll(bool immediately = false)
    {
        if (!Ready) return;
        PlayBgmInternal(null, 0f, false, immediately ? 0f : 0.5f, 0f, 0f, false);
        StopAllSe();
    }

    void PlayBgmInternal(string? clipName, float volume, bool loop, float fadeOutDuration, float fadeInDuration,
        float overlapDuration, bool ignoreSame)
    {
        if (ignoreSame && clipName == BgmName) return;

        if (float.IsNegativeInfinity(overlapDuration))
        {
            _bgmReserved = true;
            overlapDuration = 0f;
            fadeOutDuration = 0f;
        }
        else
        {
            _bgmReserved = false;
            var current = CurrentBgm;
            // Reserved music that never started is dropped rather than left paused for ever.
            if (current.paused) current.StopImmediately();
            if (current.Busy) current.FadeOut(fadeOutDuration, _silenceDb);
            else
            {
                fadeOutDuration = 0f;
                overlapDuration = Math.Min(overlapDuration, 0f);
            }
        }

        if (!string.IsNullOrEmpty(clipName))
        {
            var clip = _clipManager!.Load(clipName, false);
            _bgmChannels[_nextBgmChannelIndex].RequestPlay(clip, volume, _bgmVolume + _masterVolume, loop, 1f,
                fadeOutDuration - overlapDuration, fadeInDuration, _bgmReserved, _silenceDb, false);
        }
        _nextBgmChannelIndex = 1 - _nextBgmChannelIndex;
    }
}
