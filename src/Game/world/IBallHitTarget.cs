using System.Numerics;

/// <summary>An actor the ball kills on touch (an enemy); found on the object of the collider the ball's trigger meets.</summary>
public interface IBallHitTarget
{
    bool alive { get; }
    void HitByCollision(Vector3 colliderPosition, Vector3 colliderVelocity);
    void PlayHitFx(Vector3 hitWorldPosition);
}
