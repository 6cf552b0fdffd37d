using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

/// <summary>
/// A shard of a broken object: frozen (kinematic) as soon as it lies still, then after its life time shrunk away
/// and removed, so a level with many breakables does not keep hundreds of bodies in the solver.
/// </summary>
public sealed class ShatterPiece : Component
{
    // slower than this (m/s, rad/s) for RestTime counts as lying still
    const float RestSpeed = 0.05f;
    const float RestTime = 0.3f;

    float _lifeTime = 3f;
    float _fadeDuration = 0.6f;
    float _age;
    float _still;
    Vector3 _scale;
    Rigidbody? _body;

    public float age => _age;
    /// <summary>Lies still and no longer takes part in the simulation.</summary>
    public bool atRest => _body == null || _body.IsKinematic || _body.IsSleeping;

    /// <summary>Starts the piece's life (and enables a piece made ahead, disabled until its break).</summary>
    public void Setup(float lifeTime, float fadeDuration)
    {
        Enabled = true;
        _lifeTime = lifeTime;
        _fadeDuration = MathF.Max(fadeDuration, 0.0001f);
        _scale = Transform.LocalScale;
        _body = GetComponent<Rigidbody>();
        _age = 0f;
        _still = 0f;
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        _age += deltaTime;
        FreezeWhenStill(deltaTime);
        if (_age < _lifeTime) return;
        float k = 1f - (_age - _lifeTime) / _fadeDuration;
        if (k <= 0f)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Transform.LocalScale = _scale * k;
    }

    void FreezeWhenStill(float deltaTime)
    {
        if (_body == null || atRest) return;
        if (_body.Velocity.LengthSquared() > RestSpeed * RestSpeed || _body.AngularVelocity.LengthSquared() > RestSpeed * RestSpeed * 4f)
        {
            _still = 0f;
            return;
        }
        _still += deltaTime;
        // frozen rather than put to sleep: a sleeping shard is woken by every small disturbance around it
        if (_still >= RestTime) _body!.IsKinematic = true;
    }
}
