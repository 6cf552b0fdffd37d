using Engine.Animation;
using Engine.Scene;

/// <summary>
/// Gives a humanoid's bones their ragdoll (bodies, colliders and joints) when the object wakes, kinematic so the
/// animator keeps posing them until something switches the ragdoll on.
/// </summary>
public sealed class RagdollBones : Component
{
    float _totalMass = 25f;

    protected override void Awake() => RagdollBuilder.Build(Transform, _totalMass, kinematic: true);
}
