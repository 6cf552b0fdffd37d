using Engine.Physics;
using Engine.Scene;

/// <summary>A moving object (a swinging or rolling log) that strikes the enemies its trigger volume touches while it moves fast enough.</summary>
public sealed class LethalObject : Component, IActorRequiringInitializationOnLevel, ITriggerEnterHandler
{
    /// <summary>Slowest speed (units per second) at which the object still strikes.</summary>
    public const float LethalSpeed = 1f;

    bool _initialized;
    Rigidbody? _rigidbody;

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _rigidbody = GetComponent<Rigidbody>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_initialized || _rigidbody == null) return;
        var velocity = _rigidbody.Velocity;
        if (velocity.Length() < LethalSpeed) return;
        var enemy = other.GameObject.GetComponent<Enemy>();
        if (enemy == null || enemy.dead) return;
        enemy.HitByCollision(other.ClosestPoint(Transform.Position), velocity);
    }
}
