/*
 * Sets off a blast at whatever position the caller gives, as often as it is asked, through an
 * Exploder built in Initialize. Unlike a one-shot prop it keeps no spent flag. Each explosion also
 * leaves a sound request that stays pending until OnSoundEmmit clears it.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Scene;
using Engine.Templates;

/// <summary>The dynamite ball's explosive: explodes at the ball each time the ball asks.</summary>
public sealed class Dynamite : Component, ISoundEmitter, IBallExplosive
{
    Exploder.Setting _explosionSetting = new();
    Template? _fxTemplate;
    Exploder? _exploder;
    readonly SoundEmitEventData _soundEmitEventCache = new(Sound.Explosion);
    SoundEmitEventData? _soundEmitEventDataOnThisFrame;
    GameObject? _fxModel;

    public Exploder? exploder => _exploder;

    public void Initialize()
    {
        // the effect template is kept as a hidden model object so the exploder copies it like any other
        if (_fxTemplate != null && _fxModel == null)
        {
            _fxModel = _fxTemplate.Instantiate(Transform);
            _fxModel?.SetActive(false);
        }
        // Repeated calls keep the effect model and skip the prewarm, but they replace the exploder
        // and with it any custom detect capacity.
        bool firstTime = _exploder == null;
        _exploder = new Exploder(_explosionSetting, _fxModel, Exploder.DefaultDetectCapacity);
        if (firstTime) _exploder.PrewarmFx(Transform);
    }

    /// <summary>
    /// Does nothing before Initialize, so set the capacity after it.
    /// </summary>
    public void SetDetectCapacity(int capacity) => _exploder?.SetDetectCapacity(capacity);

    public void Explode(Vector3 explodePosition)
    {
        if (_exploder != null)
        {
            // With no parent, the effect stays where the blast happened instead of following the
            // ball.
            _exploder.PlayFx(explodePosition, null);
            _exploder.ExplodeAround(explodePosition);
        }
        // Explosions that occur before the request is cleared share this one pending event, so
        // they yield one sound request.
        _soundEmitEventDataOnThisFrame = _soundEmitEventCache;
    }

    public bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? soundEmitEventData)
    {
        soundEmitEventData = _soundEmitEventDataOnThisFrame;
        return _soundEmitEventDataOnThisFrame != null;
    }

    public void OnSoundEmmit(float clipLength) => _soundEmitEventDataOnThisFrame = null;

    public IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame() => null;
}
