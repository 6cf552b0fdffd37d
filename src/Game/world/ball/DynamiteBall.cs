/*
 * Passes hits on to the explosive and uses a countdown, lowered in ManualUpdate, to ignore hits
 * that follow too soon.
 */
using Engine.Scene;

/// <summary>A ball that explodes when it hits an enemy's body, at most once per half second.</summary>
public sealed class DynamiteBall : BallBase
{
    public const float DynamiteExplosionIntervalDuration = 0.5f;

    IBallExplosive? _dynamite;
    Transform? _transform;
    float _dynamiteExplosionInterval;

    public IBallExplosive? dynamite => _dynamite;

    public void Initialize(int detectCapacity)
    {
        _transform = Transform;
        _dynamite?.Initialize();
        _dynamite?.SetDetectCapacity(detectCapacity);
    }

    public override void ManualUpdate(float deltaTime) => _dynamiteExplosionInterval -= deltaTime;

    public override void OnHit()
    {
        // The countdown starts at zero, so the first hit explodes at once. MassiveBob updates the
        // ball before it reports a hit, so this frame's time is already taken off.
        if (_dynamiteExplosionInterval > 0f) return;
        _dynamiteExplosionInterval = DynamiteExplosionIntervalDuration;
        _dynamite?.Explode((_transform ?? Transform).Position);
    }
}
