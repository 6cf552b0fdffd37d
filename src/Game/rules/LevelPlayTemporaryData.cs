/// <summary>What the level in progress has gained; applied only when it is completed, never saved.</summary>
public sealed class LevelPlayTemporaryData
{
    public string nextPlayExtraLevel = "";
    public int obtainedPointOnCurrentLevel;
    /// <summary>The player took or declined a ball dropped by a chest in this level.</summary>
    public bool hasEventOfDroppedTrialBall;
    /// <summary>The ball taken; <see cref="BallType.Iron"/> means declined.</summary>
    public BallType obtainedTrialBall = BallType.Iron;
}
