public sealed partial class GameRule
{
    /// <summary>
    /// Goes back to Iron when a completed level uses up the selected trial ball.
    /// </summary>
    public BallType GetCurrentSelectedBall() => _gameData.playData.selectedBall;

    /// <summary>Selects a ball; saved with the rule's next save.</summary>
    public void SetBallSelectedByPlayer(BallType ball) => _gameData.playData.selectedBall = ball;

    /// <summary>
    /// The live list behind a read-only view: a later purchase shows through it.
    /// </summary>
    public IReadOnlyList<BallType> GetPurchasedBalls() => _gameData.playData.purchaseBalls;

    /// <summary>
    /// Also the live list; completing a level with a selected trial ball removes that ball from it.
    /// </summary>
    public IReadOnlyList<BallType> GetTrialBalls() => _gameData.playData.trialBalls;

    public bool IsPlayerAlreadyPurchasedBall(BallType ballType) => _gameData.playData.purchaseBalls.Contains(ballType);

    public bool IsPlayerAlreadyHasTrialBall(BallType ballType) => _gameData.playData.trialBalls.Contains(ballType);

    /// <summary>
    /// Looks only in the two lists, so Iron, the default selection, counts only if one of them
    /// holds it.
    /// </summary>
    public bool IsPlayerAlreadyHasBall(BallType ballType) => IsPlayerAlreadyPurchasedBall(ballType) || IsPlayerAlreadyHasTrialBall(ballType);

    /// <summary>Drives the mark on the ball selector's open button.</summary>
    public bool HasNotificationForSelectingBall() => _gameData.playData.trialBalls.Count > 0 || ballShopUseCase.CanAnyPurchase();
}
