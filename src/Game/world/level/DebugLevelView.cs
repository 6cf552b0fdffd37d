using Engine.Core;
using Engine.Input;
using Engine.Scene;

/// <summary>
/// Debug drawing of the aim geometry: in a debug run with the debug parameter on, holding F3 in the window draws what
/// <see cref="onDrawGizmos"/> draws over the game view.
/// </summary>
public sealed class DebugLevelView : Component
{
    bool _enabledDebug = true;

    public System.Action? onDrawGizmos;

    public bool enabledDebug => _enabledDebug;

    protected override void Update()
    {
        if (!Screen.HasWindow || !DebugParameters.debugRun) return;
        if (DebugParameters.instance is not { enableDebugViewForPinedChainBallManipulation: true }) return;
        if (KeyboardInput.IsDown(Key.F3)) DrawGizmos();
    }

    public void DrawGizmos()
    {
        if (_enabledDebug) onDrawGizmos?.Invoke();
    }
}
