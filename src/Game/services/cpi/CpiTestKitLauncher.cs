using Engine.Scene;

namespace Tamvo.HyperCasual;

/// <summary>Creates the test kit from its template when the scene starts, unless one exists already.</summary>
public sealed class CpiTestKitLauncher : Component
{
    public const string TemplatePath = "Tamvo/HyperCasual/Prefabs/CpiKit";

    protected override void Start() => LaunchOnce.Create(CpiTestKit.Instance, TemplatePath, nameof(CpiTestKitLauncher));
}
