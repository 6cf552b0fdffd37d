/*
 * Turns reward windows into pointer presses, at most one step per call of HandleRewardWindows. A
 * press sets _tapDown, and the next call does nothing but release it. After that a waiting offer
 * is answered before the shop gets its turn, and both count down the same _rewardWait. The shop
 * advances through ShopStep and ends for the level as soon as a window, button or purchase it
 * relies on is missing. ResetRewardsForLevel must run for each level, since a shop that reached
 * Done stays there.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

// The bot with the rewards, through the same taps a player makes: it takes the first ball it is offered and
// declines the next ones, and before its first throw of a level it opens the ball selector, buys the cheapest
// ball it can afford, selects it and closes the selector.
public sealed partial class AutoplayBot
{
    // frames between taps, so that each tap lands on the screen the last one left
    const int TapGapFrames = 20;
    // a moment to look at the offer before answering it
    const int OfferLookFrames = 40;

    enum ShopStep { Decide, Buy, Select, Close, Done }

    ShopStep _shopStep;
    /// <summary>
    /// Calls left to wait, tested before it is lowered: 20 gives 20 waiting calls and the next one
    /// acts. The call that releases a tap does not count.
    /// </summary>
    int _rewardWait;
    BallType _buying;
    /// <summary>
    /// Not reset between levels, so only the first offer of the bot's whole run is taken.
    /// </summary>
    int _offersAnswered;
    bool _answeringOffer;
    bool _tapDown;

    /// <summary>Balls the bot bought, in order.</summary>
    public readonly List<BallType> ballsBought = new();
    /// <summary>Offers of a dropped ball the bot took, and declined.</summary>
    public int offersTaken { get; private set; }
    public int offersDeclined { get; private set; }

    void ResetRewardsForLevel()
    {
        _shopStep = ShopStep.Decide;
        _rewardWait = 0;
        _answeringOffer = false;
        _tapDown = false;
    }

    /// <summary>True while the bot is busy with a reward window this frame (it then does nothing else).</summary>
    bool HandleRewardWindows(Presenter presenter)
    {
        // Press and release fall in separate calls, so the pointer is seen held down in between.
        if (_tapDown)
        {
            _tapDown = false;
            if (_pointer.IsDown) _pointer.Release();
            return true;
        }
        if (AnswerOffer(presenter)) return true;
        return Shop(presenter);
    }

    bool AnswerOffer(Presenter presenter)
    {
        var window = presenter.viewController.ui.obtainWindow;
        if (window == null || !window.waiting)
        {
            // Forgetting the offer here gives the next one its own full look.
            _answeringOffer = false;
            return false;
        }
        if (!_answeringOffer)
        {
            _answeringOffer = true;
            _rewardWait = OfferLookFrames;
        }
        // Returns true while waiting, so the bot does not throw behind the open window.
        if (_rewardWait-- > 0) return true;
        bool take = _offersAnswered == 0;
        var button = take ? window.getButton : window.closeButton;
        // A button that cannot be tapped yet keeps the bot busy and is tried again at the next
        // call, with nothing counted.
        if (button == null || !TryCenter(button.GameObject.GetComponent<UiRect>(), out var p)) return true;
        Log.Info($"[AutoplayBot] {(take ? "takes" : "declines")} the offered ball, frame {Time.FrameCount}");
        _pointer.Press(p);
        _tapDown = true;
        _offersAnswered++;
        if (take) offersTaken++;
        else offersDeclined++;
        _rewardWait = TapGapFrames;
        return true;
    }

    bool Shop(Presenter presenter)
    {
        if (_shopStep == ShopStep.Done || _throwsThisLevel > 0) return false;
        var rule = presenter.rule;
        var ui = presenter.viewController.ui.ballSelectorUi;
        var cycle = presenter.ballSelectCycle;
        // Leaves the step as it is, so the shop can still begin once the level is being played.
        if (rule == null || !rule.isPlayingLevel) return false;
        // Once play has started or the selector has gone, the visit is over for this level.
        if (ui == null || !ui.active || cycle == null || cycle.completed || rule.playerStartedPlay)
        {
            _shopStep = ShopStep.Done;
            return false;
        }
        if (_rewardWait-- > 0) return true;
        var window = ui.ballSelectorWindow;
        switch (_shopStep)
        {
            case ShopStep.Decide:
                // Not ready yet: the step stays Decide and the bot is free to do other things, so
                // a throw made meanwhile ends the chance to shop.
                if (!ui.shown || window == null || ui.openButton == null) return false;
                if (!TryCheapestAffordable(rule, out _buying)) { _shopStep = ShopStep.Done; return false; }
                if (!Tap(ui.openButton.GameObject.GetComponent<UiRect>())) { _shopStep = ShopStep.Done; return false; }
                Log.Info($"[AutoplayBot] opens the ball selector to buy {_buying}, frame {Time.FrameCount}");
                _shopStep = ShopStep.Buy;
                return true;
            case ShopStep.Buy:
                // A window that is open but still moving is waited for; a missing or closed one
                // ends the visit.
                if (window == null || !window.opened || window.transitioning) return Give(up: window == null || !window.opened);
                if (!Tap(ButtonOf(window, _buying))) return Give(up: true);
                _shopStep = ShopStep.Select;
                return true;
            case ShopStep.Select:
                // The purchased list, not the tap, decides whether the purchase went through.
                if (!rule.IsPlayerAlreadyPurchasedBall(_buying)) return Give(up: true);
                ballsBought.Add(_buying);
                Log.Info($"[AutoplayBot] bought {_buying}, {rule.GetPlayerPoint()} points left");
                // The button that bought the ball is tapped a second time to select it.
                if (!Tap(ButtonOf(window!, _buying))) return Give(up: true);
                _shopStep = ShopStep.Close;
                return true;
            case ShopStep.Close:
                // A window that has already closed needs no tap and counts as finished.
                if (window!.opened && !Tap(window.closeButton?.GameObject.GetComponent<UiRect>())) return Give(up: true);
                _shopStep = ShopStep.Done;
                Log.Info($"[AutoplayBot] plays with {rule.GetCurrentSelectedBall()}");
                return true;
        }
        return false;
    }

    /// <summary>
    /// Passes its result on as the shop's answer: false for up means keep waiting and stay busy,
    /// true ends the visit and frees the bot.
    /// </summary>
    bool Give(bool up)
    {
        if (!up) return true;
        Log.Info($"[AutoplayBot] the ball selector did not answer at step {_shopStep}; playing on");
        _shopStep = ShopStep.Done;
        return false;
    }

    readonly List<BallListItemViewData> _ballList = new();

    /// <summary>
    /// Keeps the lowest price seen among entries that can be bought. The comparison is strict, so
    /// the earlier entry wins a tie: prices 300, 200, 200 give the second. With no such entry, best
    /// stays at int.MaxValue and the result is false.
    /// </summary>
    bool TryCheapestAffordable(GameRule rule, out BallType ball)
    {
        ball = BallType.Iron;
        int best = int.MaxValue;
        rule.ballShopUseCase.FillBallList(_ballList);
        for (int i = 0; i < _ballList.Count; i++)
        {
            var entry = _ballList[i];
            if (entry.canPurchase && entry.price < best) { best = entry.price; ball = entry.ballType; }
        }
        return best != int.MaxValue;
    }

    static UiRect? ButtonOf(BallSelectorWindow window, BallType ball)
    {
        var buttons = window.ballSelectButtons;
        // Inactive buttons are skipped, even when they carry the wanted ball.
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].GameObject.ActiveSelf && buttons[i].ballType == ball) return buttons[i].rectTransform;
        return null;
    }

    /// <summary>
    /// On false nothing was pressed and neither the wait nor _tapDown has changed, so the caller
    /// may simply give up.
    /// </summary>
    bool Tap(UiRect? rect)
    {
        if (!TryCenter(rect, out var p)) return false;
        _pointer.Press(p);
        _tapDown = true;
        _rewardWait = TapGapFrames;
        return true;
    }

    /// <summary>
    /// The centre in screen coordinates: X 100 with width 80 gives 140. False for a missing,
    /// inactive or empty rect, or a centre off the screen; p is meant for use only on true.
    /// </summary>
    static bool TryCenter(UiRect? rect, out Vector2 p)
    {
        p = default;
        if (rect == null || !rect.GameObject.ActiveInHierarchy) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        p = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        return p.X >= 0f && p.Y >= 0f && p.X <= Screen.Width && p.Y <= Screen.Height;
    }
}
