using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A collision that began during a physics step, seen from one of the two sides. Records are pooled by the physics
/// world: one stays valid until the end of the step after the one in which it was delivered, then it is reused.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other side's rigid body (null for a static collider).</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Total impulse the solver applied to resolve the contact during the step (N·s), pushing this side.</summary>
    public Vector3 Impulse { get; internal set; }
    /// <summary>Velocity of the other side relative to this one, just before the collision.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Number of valid entries in <see cref="Contacts"/>.</summary>
    public int ContactCount { get; internal set; }
    /// <summary>The contact points (valid for as long as the record).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal ContactPoint[] ContactBuffer => _contacts;

    internal void Clear()
    {
        Collider = null!;
        ThisCollider = null!;
        Rigidbody = null;
        Impulse = default;
        RelativeVelocity = default;
        ContactCount = 0;
        Array.Clear(_contacts);
    }
}
