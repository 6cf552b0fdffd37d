using System.Numerics;

namespace Engine.Physics2D;

/// <summary>An axis-aligned rectangle of <see cref="Size"/> in the object's local plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set => _size = value; }

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= _size.X * 0.5f && MathF.Abs(p.Y) <= _size.Y * 0.5f;
}
