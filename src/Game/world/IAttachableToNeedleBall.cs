using Engine.Physics;
using Engine.Scene;

/// <summary>Something the needle ball can stick to itself: a loose prop or a defeated enemy's body.</summary>
public interface IAttachableToNeedleBall
{
    /// <summary>Moves onto the needle and adds the joint that will hold it; false when it cannot stick (now).</summary>
    bool TryAttach(Transform parentBall, float parentBallRadius, float needleLength, out Joint? joint);

    /// <summary>Lightens the stuck thing so that it does not drag the ball down.</summary>
    void ChangePhysicsMass();
}
