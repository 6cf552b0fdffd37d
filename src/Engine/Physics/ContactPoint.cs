using System.Numerics;

namespace Engine.Physics;

/// <summary>One contact of a collision: the world point, the normal (pointing away from the other collider) and the separation (negative when overlapping).</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public float Impulse;
    public Collider? ThisCollider;
    public Collider? OtherCollider;
}
