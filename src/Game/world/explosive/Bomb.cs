/*
 * Turns one hard collision into a single explosion: a darkened material, an effect, a fling of the
 * bomb's own body and a blast around it. Initialize builds the Exploder that does the physical
 * work, and collisions are ignored until then. OnCollisionEnter filters by impact speed and hands
 * over to Hit, which can also be called directly to skip that test. The sound is left as a pending
 * request that the emitter interface exposes until it is reported as played.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Shading;
using Engine.Scene;
using RuduVud.Scripts.Views;

/// <summary>A level prop that explodes once when struck fast enough.</summary>
public sealed class Bomb : Component, ISoundEmitter, ICollisionEnterHandler
{
    Exploder.Setting _explosionSetting = new();
    Transform? _transform;
    bool _isHitAlready;
    MeshRenderer? _meshRenderer;
    Material? _material;
    Exploder? _exploder;
    /// <summary>
    /// One event object is reused for the request; the nullable field beside it tells whether it is
    /// pending.
    /// </summary>
    readonly SoundEmitEventData _soundEmitEventCache = new(Sound.Explosion);
    SoundEmitEventData? _soundEmitEvent;

    static readonly Color Burnt = new(0.2f, 0.2f, 0.2f, 1f);

    public bool isHitAlready => _isHitAlready;
    public Exploder? exploder => _exploder;
    /// <summary>How far the blast reaches.</summary>
    public float explosionRadius => _explosionSetting.explosionRadius;

    public void Initialize()
    {
        _transform = Transform;
        _meshRenderer = GameObject.GetComponentInChildren<MeshRenderer>();
        _material = _meshRenderer?.Material;
        var fx = GameObject.GetComponentInChildren<FxView>();
        _exploder = new Exploder(_explosionSetting, fx?.GameObject, Exploder.DefaultDetectCapacity);
        _exploder.PrewarmFx(_transform);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_isHitAlready || _exploder == null) return;
        if (_exploder.IsVelocityAboveExplosionThreshold(collision.RelativeVelocity)) Hit(collision.RelativeVelocity);
    }

    public void Hit(System.Numerics.Vector3 relativeVelocity)
    {
        if (_isHitAlready) return;
        _soundEmitEvent = _soundEmitEventCache;
        // Set before the blast goes out, so a call that comes back to this bomb during it returns
        // at the guard above.
        _isHitAlready = true;
        _material?.SetColor("_BaseColor", Burnt);
        var t = _transform ?? Transform;
        var position = t.Position;
        // The effect is parented to the bomb, which the next steps may send flying.
        _exploder?.PlayFx(position, t);
        var body = GetComponent<Rigidbody>();
        if (body != null) _exploder?.ExplodeBody(body, relativeVelocity);
        _exploder?.ExplodeAround(position);
    }

    public bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? soundEmitEventData)
    {
        soundEmitEventData = _soundEmitEvent;
        return _soundEmitEvent != null;
    }

    public void OnSoundEmmit(float clipLength) => _soundEmitEvent = null;

    public IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame() => null;

}
