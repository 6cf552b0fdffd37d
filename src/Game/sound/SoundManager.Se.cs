namespace Tamvo;

public sealed partial class SoundManager
{
    /// <summary>
    /// Starts an effect on a free channel, else on the one expected to end first (never a looping one); with
    /// <paramref name="stopSame"/> a channel already playing this clip is restarted instead. Returns the channel
    /// index, or <see cref="NotPlayed"/>.
    /// </summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = false, float pitch = 1f,
        float delay = 0f, bool useNativeAudio = false)
    {
        if (!Ready || string.IsNullOrEmpty(name) || !Admits(_seVolume, volume)) return NotPlayed;

        int same = -1, free = -1, steal = -1;
        var earliest = DateTime.MaxValue;
        for (int i = 0; i < _seChannels.Length; i++)
        {
            var ch = _seChannels[i];
            if (ch.Busy)
            {
                if (stopSame && ch.ClipName == name)
                {
                    ch.StopImmediately();
                    same = i;
                    break;
                }
                if (ch.EstimatedEndTime < earliest)
                {
                    earliest = ch.EstimatedEndTime;
                    steal = i;
                }
            }
            else if (free < 0) free = i;
        }

        int index = same >= 0 ? same : free >= 0 ? free : steal;
        if (index < 0) return NotPlayed;
        var clip = _clipManager!.Load(name, useNativeAudio);
        _seChannels[index].RequestPlay(clip, volume, _seVolume + _masterVolume, loop, pitch, delay, 0f, false, _silenceDb, useNativeAudio);
        return index;
    }

    /// <summary>Fades the effect channel out (an index out of range does nothing).</summary>
    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        if (Ready && (uint)channelIndex < (uint)_seChannels.Length) _seChannels[channelIndex].Stop(fadeDuration, _silenceDb);
    }

    /// <summary>Fades out every effect channel playing the clip.</summary>
    public void StopSe(string name, float fadeDuration = 0f)
    {
        if (!Ready) return;
        for (int i = 0; i < _seChannels.Length; i++)
            if (_seChannels[i].ClipName == name) _seChannels[i].Stop(fadeDuration, _silenceDb);
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (Ready && (uint)channelIndex < (uint)_seChannels.Length) _seChannels[channelIndex].SetPitch(pitch);
    }

    /// <summary>Sets the effect channel's faded level in decibels.</summary>
    public void SetSeVolume(int channelIndex, float volume)
    {
        if (Ready && (uint)channelIndex < (uint)_seChannels.Length) _seChannels[channelIndex].SetVolume(volume);
    }

    /// <summary>Stops every looping effect at once.</summary>
    public void StopAllLoopSe()
    {
        if (!Ready) return;
        for (int i = 0; i < _seChannels.Length; i++)
            if (_seChannels[i].Looping) _seChannels[i].StopImmediately();
    }

    /// <summary>Stops every effect at once.</summary>
    public void StopAllSe()
    {
        if (!Ready) return;
        for (int i = 0; i < _seChannels.Length; i++) _seChannels[i].StopImmediately();
    }
}
