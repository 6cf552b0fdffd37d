/// <summary>
/// The ball choice at the start of a level: until the player first takes hold of the ball the selector is shown,
/// balls can be bought and switched, and the chain's ball is rebuilt at once; when play starts the selector fades.
/// </summary>
public sealed class BallSelectCycle
{
    readonly GameRule _gameRule;
    readonly BallSelectorUi? _ballSelectorUi;
    readonly PointCounterView? _pointCounterView;
    readonly Pendulum _pendulum;
    readonly System.Action<BallType> _selectPlayerBall;
    readonly System.Action _updatePlayerPointUI;

    public BallSelectCycle(GameRule gameRule, BallSelectorUi? ballSelectorUi, PointCounterView? pointCounterView, Pendulum pendulum)
    {
        _gameRule = gameRule;
        _ballSelectorUi = ballSelectorUi;
        _pointCounterView = pointCounterView;
        _pendulum = pendulum;
        _selectPlayerBall = UpdatePlayerBallView;
        _updatePlayerPointUI = UpdatePlayerPointUI;
    }

    /// <summary>The phase is over.</summary>
    public bool completed { get; private set; }

    public void Start()
    {
        _ballSelectorUi?.Show(true);
        UpdateNotifyPurchaseIcon();
    }

    public void ForceComplete()
    {
        completed = true;
        _ballSelectorUi?.Hide(true);
    }

    public void Complete()
    {
        completed = true;
        _ballSelectorUi?.Hide(false);
    }

    public void Update(float deltaTime)
    {
        if (completed) return;
        if (_gameRule.playerStartedPlay)
        {
            Complete();
            return;
        }
        var ui = _ballSelectorUi;
        if (ui?.openButton != null && ui.openButton.JustClicked && ui.ballSelectorWindow != null)
            ui.ballSelectorWindow.Open(_gameRule.ballShopUseCase, _selectPlayerBall, _updatePlayerPointUI);
    }

    public void LateUpdate() { }

    public void FixedUpdate(float deltaTime) { }

    /// <summary>Selects <paramref name="ballType"/> and rebuilds the chain's ball, only before play and for a new ball.</summary>
    public void UpdatePlayerBallView(BallType ballType)
    {
        if (_gameRule.playerStartedPlay || ballType == _gameRule.GetCurrentSelectedBall()) return;
        if (_ballSelectorUi == null || !_ballSelectorUi.active) return;
        _gameRule.SetBallSelectedByPlayer(ballType);
        _pendulum.SetupBall(_gameRule.GetCurrentSelectedBall(), _gameRule.GetAttachableToNeedleBallCount());
    }

    public void UpdatePlayerPointUI()
    {
        _pointCounterView?.SetValueWithAnimation(_gameRule.GetPlayerPoint());
        UpdateNotifyPurchaseIcon();
    }

    public void UpdateNotifyPurchaseIcon() => _ballSelectorUi?.SetNotifyIcon(_gameRule.HasNotificationForSelectingBall());
}
