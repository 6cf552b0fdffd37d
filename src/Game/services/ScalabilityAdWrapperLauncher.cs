using Engine.Scene;

namespace Tamvo.HyperCasual;

/// <summary>Creates the ad wrapper from its template when the scene starts, unless one exists already.</summary>
public sealed class ScalabilityAdWrapperLauncher : Component
{
    public const string TemplatePath = "Tamvo/HyperCasual/Prefabs/ScalabilityAdWrapper";

    protected override void Start() => LaunchOnce.Create(ScalabilityAdWrapper.Instance, TemplatePath, nameof(ScalabilityAdWrapperLauncher));
}
