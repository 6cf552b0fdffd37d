using System.Numerics;
using Engine.Core;
using Engine.Rope;

public sealed partial class Pendulum
{
    /// <summary>
    /// Places the ball so that its chain attachment point lies on the rope's control point called
    /// <paramref name="ropeParticleGroupName"/>, then fastens the first particle group whose name contains it to the
    /// ball body, so the rope follows and pulls the ball.
    /// </summary>
    public void AttachToRope(Rope rope, MassiveBob target, string ropeParticleGroupName)
    {
        if (TryGetRopeNodePosition(rope, ropeParticleGroupName, out var node))
        {
            var t = target.GetTransform();
            t.Position += node - target.GetChainAttachmentPoint();
        }

        var groups = rope.Groups;
        if (groups.Count == 0) return;
        RopeParticleGroup? group = null;
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].Name.Contains(ropeParticleGroupName, StringComparison.Ordinal))
            {
                group = groups[i];
                break;
            }
        }
        if (group == null)
        {
            Log.Error(rope.GetType().Name + "にパーティクル名が「" + ropeParticleGroupName + "」の設定点がありません");
            group = groups[groups.Count - 1];
        }

        rope.AddAttachment(target.GetTransform(), group, RopeAttachmentType.Dynamic);
    }

    /// <summary>
    /// World position of the rope's control point named exactly <paramref name="ropeParticleGroupName"/>: the rope
    /// object's position plus the point's stored offset (neither rotated nor scaled).
    /// </summary>
    public bool TryGetRopeNodePosition(Rope rope, string ropeParticleGroupName, out Vector3 nodePosition)
    {
        var path = rope.Path;
        for (int i = 0; i < path.ControlPointCount; i++)
        {
            if (path.GetName(i) != ropeParticleGroupName) continue;
            nodePosition = rope.Transform.Position + path.GetPosition(i);
            return true;
        }
        nodePosition = Vector3.Zero;
        return false;
    }
}
