using Engine.Core;

public sealed partial class Pendulum : ISoundEmitter
{
    const float PullTension = 1.5f;
    const float PullIntervalMinRatio = 0.6f;

    readonly SoundEmitEventData _pullSoundEmitEventDataCache = new(Sound.BallPull);
    readonly SoundEmitEventData _releaseSoundEmitEventDataCache = new(Sound.BallShoot);
    // room for a frame's cancels (cleared every late update), so the first release allocates nothing
    readonly List<Guid> _cancelSoundEmitEventDataList = new(4);
    SoundEmitEventData? _soundEmitEventData;
    float _pullSeTimer;
    float _pullSeDuration = 1f;

    /// <summary>The A/B switch of the ball's sounds, set where the level is wired; off, no sound event is reported.</summary>
    public bool ballSounds { get; set; }

    public float pullSeTimer => _pullSeTimer;
    public float pullSeDuration => _pullSeDuration;
    public SoundEmitEventData pullSoundEmitEventData => _pullSoundEmitEventDataCache;
    public SoundEmitEventData releaseSoundEmitEventData => _releaseSoundEmitEventDataCache;

    /// <summary>The release sound, once, with the next sound event; the throw asks for it when it gives the ball a push.</summary>
    public void PlayReleaseSound() => _soundEmitEventData = _releaseSoundEmitEventDataCache;

    // The pull sound repeats while the rope is stretched well past its length, at random intervals of 60 to
    // 100 % of the clip, and stops as soon as the stretch drops.
    void UpdatePullSound(float tension, float deltaTime)
    {
        if (tension > PullTension)
        {
            _pullSeTimer -= deltaTime;
            if (_pullSeTimer <= 0f && _soundEmitEventData == null)
            {
                _pullSeTimer = GameRandom.Range(PullIntervalMinRatio * _pullSeDuration, _pullSeDuration);
                _soundEmitEventData = _pullSoundEmitEventDataCache;
            }
        }
        else
        {
            if (_pullSeTimer > 0f) _cancelSoundEmitEventDataList.Add(_pullSoundEmitEventDataCache.guid);
            _pullSeTimer = 0f;
        }
    }

    void CancelPullSound()
    {
        _cancelSoundEmitEventDataList.Add(_pullSoundEmitEventDataCache.guid);
        _pullSeTimer = 0f;
    }

    public bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? soundEmitEventData)
    {
        if (!ballSounds)
        {
            soundEmitEventData = null;
            return false;
        }
        soundEmitEventData = _soundEmitEventData;
        return soundEmitEventData != null;
    }

    public void OnSoundEmmit(float clipLength)
    {
        // a clip that is still loading reports 0 s; keeping the last length stops the pull sound from firing every frame
        if (_soundEmitEventData == _pullSoundEmitEventDataCache && clipLength > 0f) _pullSeDuration = clipLength;
        _soundEmitEventData = null;
    }

    public IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame() => _cancelSoundEmitEventDataList;
}
