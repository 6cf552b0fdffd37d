using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

/// <summary>
/// A prop held in place (kinematic) until the ball touches it or something strikes it harder than its break
/// impulse; then it turns dynamic and is knocked away at the hit point.
/// </summary>
public sealed class FixedProp : Component, IActorOnLevel, IHitStopTarget, ICollisionEnterHandler
{
    public const float MinPush = 50f;
    public const float PushPerImpulse = 0.05f;

    float _breakImpulse = float.PositiveInfinity;
    Rigidbody? _rigidbody;

    public bool hitStopNow { get; private set; }
    public float breakImpulse => _breakImpulse;
    /// <summary>Knocked loose: the body is dynamic now and stays so.</summary>
    public bool loose => _rigidbody != null && !_rigidbody.IsKinematic;

    public void Initialize()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        var meshColliders = new List<MeshCollider>();
        GameObject.GetComponentsInChildren(meshColliders);
        foreach (var m in meshColliders) m.Convex = true;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_rigidbody == null || !_rigidbody.IsKinematic) return;
        var impulse = collision.Impulse;
        if (impulse.Length() > _breakImpulse || collision.GameObject.CompareTag(Pendulum.Tag))
        {
            var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
            Hit(impulse, at);
        }
    }

    public void Hit(Vector3 impulse, Vector3 hitPosition)
    {
        hitStopNow = true;
        if (_rigidbody == null) return;
        _rigidbody.IsKinematic = false;
        float m = impulse.Length();
        float strength = PushStrength(m);
        var push = m > 0.00001f ? impulse / m * strength : Vector3.Zero;
        _rigidbody.AddForceAtPosition(push, hitPosition, ForceMode.Impulse);
    }

    /// <summary>The push given for a collision impulse of size <paramref name="impulse"/>: 5 % of it, at least 50.</summary>
    public static float PushStrength(float impulse) => MathF.Max(PushPerImpulse * impulse, MinPush);

    public void Shake() { }

    public void ManualStart() { }
    public void ManualUpdate(float deltaTime) { }
    public void ManualLateUpdate() => hitStopNow = false;
    public void ManualFixedUpdate(float deltaTime) { }
}
