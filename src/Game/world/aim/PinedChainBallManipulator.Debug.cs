/*
 * Draws the aim from the fields that the target line set-up, the raycaster and ManualUpdate last
 * filled, and changes none of them.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

// The aim geometry as debug lines: the ray point, the chosen enemy, both lines, the target and the throw.
public sealed partial class PinedChainBallManipulator
{
    static readonly Color NearLineColor = new(0.2f, 0.6f, 1f, 1f);
    static readonly Color TargetLineColor = new(1f, 0.3f, 0.3f, 1f);
    static readonly Color ThrowColor = new(1f, 0.9f, 0.2f, 1f);

    public void OnDrawGizmo()
    {
        // A null DebugParameters instance does not match this pattern, so the lines are drawn then
        // as well.
        if (DebugParameters.instance is { enableDebugViewForPinedChainBallManipulation: false }) return;
        Lines.DrawWireSphere(_raycasterInRect.rayPoint, 0.1f, Color.White);
        Lines.DrawWireSphere(_foundEnemyPositionForDebug, 0.3f, TargetLineColor);
        if (_setupTargetLine)
        {
            Lines.Draw(_leftPointOnNearClip, _rightPointOnNearClip, NearLineColor, 2f);
            Lines.Draw(_leftPointOnTargetLine, _rightPointOnTargetLine, TargetLineColor, 2f);
        }
        // ManualUpdate leaves the ball's ground position in the throw position, so the ray starts
        // at the ball and is three units long, or has no length for a zero direction.
        Lines.DrawRay(_throwPositionForDebug, _throwDirectionForDebug * 3f, ThrowColor, 2f);
    }
}
