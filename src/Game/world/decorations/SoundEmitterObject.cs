/*
 * Cycles between counting down and waiting for its sound to be played. ManualStart arms the timer,
 * ManualUpdate runs it down and publishes the event, and OnSoundEmmit sets the next wait from the
 * clip's length. The event must be read between ManualUpdate and ManualLateUpdate, which withdraws
 * it.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Scene;

/// <summary>
/// A level object that asks for its sound now and then (a clucking chicken, a creaking sign): silent for the start
/// delay, then plays, waits for the clip to end plus a short random pause, and plays again.
/// </summary>
public sealed class SoundEmitterObject : Component, ISoundEmitter, IActorOnLevel
{
    const float ClipGap = 0.1f;
    const float ShortClip = 0.1f;
    const float PauseAfterShortClip = 0.6f;

    Sound _sound;
    float _intervalMin;
    float _intervalMax = 0.5f;
    bool _isLoop = true;
    float _delayOnStart;
    SoundEmitEventData? _soundEmitEventCache;
    SoundEmitEventData? _playSoundEmitEvent;
    float _intervalTimer;
    bool _requestingPlaySound;
    bool _enable;

    public Sound sound => _sound;
    public bool enable => _enable;
    public bool requestingPlaySound => _requestingPlaySound;
    public float intervalTimer => _intervalTimer;

    public void ManualStart()
    {
        _soundEmitEventCache = new SoundEmitEventData(_sound);
        _enable = true;
        _intervalTimer = _delayOnStart;
    }

    public void ManualUpdate(float deltaTime)
    {
        // The timer stands still, keeping its value, while the object is disabled, inactive or
        // waiting for a requested sound.
        if (!_enable || !GameObject.ActiveInHierarchy || _requestingPlaySound) return;
        _intervalTimer -= deltaTime;
        if (_intervalTimer > 0f) return;
        _playSoundEmitEvent = _soundEmitEventCache;
        _requestingPlaySound = true;
    }

    public void ManualLateUpdate() => _playSoundEmitEvent = null;

    public void ManualFixedUpdate(float deltaTime) { }

    public bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? soundEmitEventData)
    {
        soundEmitEventData = _playSoundEmitEvent;
        return soundEmitEventData != null;
    }

    public void OnSoundEmmit(float clipLength)
    {
        _playSoundEmitEvent = null;
        // Without looping the request flag stays set, which blocks ManualUpdate, so the sound is
        // asked for once.
        if (!_isLoop) return;
        _requestingPlaySound = false;
        // With the default pause of 0 to 0.5, a 2 s clip waits 2.1 to 2.6 s and a 0.05 s clip 0.6
        // to 1.1 s.
        _intervalTimer = (clipLength > ShortClip ? clipLength + ClipGap : PauseAfterShortClip) + GameRandom.Range(_intervalMin, _intervalMax);
    }

    public IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame() => null;

    /// <summary>
    /// Disabling stops the countdown but leaves an event already published; Enemy uses it to
    /// silence its emitters on death.
    /// </summary>
    public void SetEnable(bool enable) => _enable = enable;
}
