/*
 * Works through the contacts that the engine callbacks recorded. ManualFixedUpdate drains both
 * lists: triggers hit and play effects on targets, collisions set the haptics event, reach the
 * ball kind and may note a paint hit. ManualUpdate then spends that note once, painting and
 * calling OnHit.
 */
using Engine.Physics;

public sealed partial class MassiveBob
{
    public void ManualUpdate(float deltaTime)
    {
        _ball?.ManualUpdate(deltaTime);
        if (!_hitJust) return;
        // Several hits noted between two updates lead to one paint mark and one OnHit.
        _hitJust = false;
        if (_hitTargetIsPaintable) _meshPainter?.Paint(_colorOfHitTarget, _hitWorldPosition);
        _ball?.OnHit();
    }

    public void ManualLateUpdate() { }

    public void ManualFixedUpdate(float deltaTime)
    {
        if (_triggeredColliders.Count > 0)
        {
            // Read once before the loop, so each target gets the same position and velocity even
            // if an earlier hit changes the ball's motion.
            var ballPosition = GetPhysicsPosition();
            var ballVelocity = GetVelocity();
            for (int i = 0; i < _triggeredColliders.Count; i++)
            {
                var other = _triggeredColliders[i];
                if (other == null || other.IsDestroyed) continue;
                var target = other.GameObject.GetComponent<IBallHitTarget>();
                if (target == null) continue;
                // A target that is no longer alive still plays its effect but takes no further
                // hit.
                if (target.alive) target.HitByCollision(ballPosition, ballVelocity);
                target.PlayHitFx(other.ClosestPoint(ballPosition));
            }
            _triggeredColliders.Clear();
        }

        if (_collisions.Count > 0)
        {
            _hitHapticsEventData = _hitHapticsEventDataCache;
            for (int i = 0; i < _collisions.Count; i++)
            {
                var collision = _collisions[i];
                if (!IsOwnLiveRecord(collision)) continue;
                if (collision.ContactCount > 0)
                {
                    var part = collision.GameObject.GetComponent<IBallPaintSource>();
                    if (part != null)
                    {
                        // Only paint sources set this, so other contacts never reach OnHit. The
                        // last one in the list overwrites the earlier ones.
                        _hitJust = true;
                        _hitWorldPosition = collision.GetContact(0).Point;
                        _colorOfHitTarget = part.paintColor;
                        _hitTargetIsPaintable = part.paintable;
                    }
                }
                _ball?.OnBallCollisionEnter(collision);
            }
            _collisions.Clear();
        }
    }

    // Records are pooled by the physics world: one held across a pause of play may have been recycled.
    bool IsOwnLiveRecord(Collision collision)
    {
        var self = collision.ThisCollider;
        var other = collision.Collider;
        if (self == null || other == null || other.IsDestroyed || other.GameObject.IsDestroyed) return false;
        // A recycled record may describe a contact of some other body, so the ball's own rigidbody
        // has to match.
        return self.AttachedRigidbody == _rigidbody;
    }
}
