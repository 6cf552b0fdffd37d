/*
 * Marks a ragdoll bone with its enemy and paint state, and passes a needle ball's attach request
 * on to that enemy, so Initialize has to run before a bone can stick.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

/// <summary>Added to every ragdoll bone so the ball can recognise, paint from and stick to the body.</summary>
public sealed class EnemyBodyPart : Component, IAttachableToNeedleBall, IBallPaintSource
{
    Transform? _transform;

    public Enemy? owner { get; private set; }
    public bool paintable { get; private set; }
    public Color paintColor { get; private set; }

    public void Initialize(Enemy owner)
    {
        this.owner = owner;
        _transform = Transform;
    }

    public void Setup(bool paintable, Color paintColor)
    {
        this.paintable = paintable;
        this.paintColor = paintColor;
    }

    /// <summary>
    /// Before Initialize the owner is null, so this returns false with a null joint; afterwards the
    /// enemy decides and supplies the joint.
    /// </summary>
    public bool TryAttach(Transform parentBall, float parentBallRadius, float needleLength, out Joint? joint)
    {
        joint = null;
        return owner != null && owner.TryAttachToNeedleBall(parentBall, parentBallRadius, needleLength, out joint);
    }

    public void ChangePhysicsMass() { }
}
