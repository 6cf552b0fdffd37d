using System.Numerics;

/// <summary>The explosive a dynamite ball carries; it blows up at the ball's position each time it is asked.</summary>
public interface IBallExplosive
{
    void Initialize();
    /// <summary>Bounds how many colliders one explosion can reach.</summary>
    void SetDetectCapacity(int capacity);
    void Explode(Vector3 explodePosition);
}
