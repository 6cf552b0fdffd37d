using System.Numerics;
using Engine.Core;
using Engine.Scene;

/// <summary>Spins its object about its up axis and bobs it up and down about its parent's origin (a coin, a floating sign).</summary>
public sealed class ItemRotator : Component
{
    float _angularVelocity = 50f;
    float _boundVelocity = 2f;
    float _boundLength = 0.3f;

    protected override void Update() => Step(Time.DeltaTime, Time.UnscaledTimeSinceStart);

    /// <summary>Spins by the angle of <paramref name="deltaTime"/> and sets the bob for <paramref name="timeSinceStart"/>.</summary>
    public void Step(float deltaTime, float timeSinceStart)
    {
        var t = Transform;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angularVelocity * deltaTime * MathUtil.Deg2Rad);
        t.Rotation = t.Rotation * spin;
        t.LocalPosition = Vector3.UnitY * (_boundLength * MathF.Sin(_boundVelocity * timeSinceStart));
    }
}
