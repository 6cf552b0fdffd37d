using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A voice on the raylib device. Short one-shot clips play as aliases of the clip's decoded sound (played by the
/// mixer thread, immune to frame hitches); looping or long clips play as streams refilled once per frame, which
/// loop without a gap and report their position.
/// </summary>
sealed class RaylibVoice : AudioVoice
{
    /// <summary>Non-looping clips longer than this stream instead of being decoded whole.</summary>
    const float StreamAboveSeconds = 8f;

    Sound _alias;
    bool _hasAlias;
    Music _music;
    bool _hasMusic;
    bool _streaming;

    public RaylibVoice(AudioDevice device) : base(device) { }

    protected override bool StartOutput()
    {
        var clip = Clip!;
        _streaming = Loop || clip.Length > StreamAboveSeconds;
        var native = Device.NativeOf(clip);
        if (_streaming)
        {
            if (!_hasMusic)
            {
                if (!native.TryCreateMusic(out _music)) return false;
                _hasMusic = true;
            }
            _music.Looping = Loop;
            Raylib.SetMusicVolume(_music, Volume);
            Raylib.SetMusicPitch(_music, Pitch);
            Raylib.PlayMusicStream(_music);
            return true;
        }
        if (!_hasAlias)
        {
            if (!native.TryGetSound(out var sound)) return false;
            _alias = Raylib.LoadSoundAlias(sound);
            _hasAlias = true;
        }
        Raylib.SetSoundVolume(_alias, Volume);
        Raylib.SetSoundPitch(_alias, Pitch);
        Raylib.PlaySound(_alias);
        return true;
    }

    protected override void StopOutput()
    {
        if (_streaming) { if (_hasMusic) Raylib.StopMusicStream(_music); }
        else if (_hasAlias) Raylib.StopSound(_alias);
    }

    protected override void HoldOutput(bool held)
    {
        if (_streaming)
        {
            if (!_hasMusic) return;
            if (held) Raylib.PauseMusicStream(_music);
            else Raylib.ResumeMusicStream(_music);
        }
        else if (_hasAlias)
        {
            if (held) Raylib.PauseSound(_alias);
            else Raylib.ResumeSound(_alias);
        }
    }

    protected override void AdvanceOutput(float deltaTime)
    {
        if (_streaming)
        {
            Raylib.UpdateMusicStream(_music);
            if (!Raylib.IsMusicStreamPlaying(_music))
            {
                IsPlaying = false;
                Time = 0f;
                return;
            }
            Time = Raylib.GetMusicTimePlayed(_music);
            return;
        }
        AdvanceClock(deltaTime, endsByClock: false, outputEnded: !Raylib.IsSoundPlaying(_alias));
    }

    // A one-shot alias cannot loop by itself; restart it when looping was switched on while it played.
    protected override void OnLooped() => Raylib.PlaySound(_alias);

    protected override void ApplyVolume()
    {
        if (_hasMusic) Raylib.SetMusicVolume(_music, Volume);
        if (_hasAlias) Raylib.SetSoundVolume(_alias, Volume);
    }

    protected override void ApplyPitch()
    {
        if (_hasMusic) Raylib.SetMusicPitch(_music, Pitch);
        if (_hasAlias) Raylib.SetSoundPitch(_alias, Pitch);
    }

    protected override void ApplyLoop()
    {
        if (_hasMusic) _music.Looping = Loop;
    }

    protected override void ReleaseClip()
    {
        if (_hasAlias) Raylib.UnloadSoundAlias(_alias);
        if (_hasMusic) Raylib.UnloadMusicStream(_music);
        _alias = default;
        _music = default;
        _hasAlias = _hasMusic = false;
    }
}
