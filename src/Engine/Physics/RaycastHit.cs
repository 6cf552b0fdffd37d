using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>What a ray hit: the collider, the point, the surface normal and the distance along the ray.</summary>
public struct RaycastHit
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
