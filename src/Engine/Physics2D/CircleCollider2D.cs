using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A disc of <see cref="Radius"/> in the object's local plane.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set => _radius = value; }

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= _radius * _radius;
}
