using System.Numerics;
using Engine.Scene;

namespace Engine.Physics2D;

/// <summary>
/// A flat shape in its object's local x-y plane, for point tests (hit areas, zones). Tests transform the world
/// point into the object's space, so position, rotation and scale of the object apply. Allocation-free.
/// </summary>
public abstract class Collider2D : Component
{
    Vector2 _offset;

    /// <summary>Centre of the shape in the object's local x-y plane.</summary>
    public Vector2 Offset { get => _offset; set => _offset = value; }

    /// <summary>Whether the shape contains the world point's x and y (its z is taken in the object's own plane).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!IsActiveAndEnabled) return false;
        var world = new Vector3(worldPoint, Transform.Position.Z);
        var local = Transform.InverseTransformPoint(world);
        return ContainsLocal(new Vector2(local.X, local.Y) - _offset);
    }

    /// <summary>Whether the shape, centred at the origin, contains a local point.</summary>
    protected abstract bool ContainsLocal(Vector2 p);
}
