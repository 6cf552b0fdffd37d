/*
 * Runs the ball shop panel through explicit calls from its owner: Initialize first, Prepare if
 * wanted, then Open, with ManualUpdate and ManualLateUpdate stepping it. Opening or buying refills
 * one list from the shop use case; SetBallList copies it and shows it on reused buttons, where
 * button i stands for entry i, and clicks are read back through the same pairing. The opened flag
 * switches input at once, while a separate timed transition moves the panel and turns the root off
 * after a closing slide.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The panel of the ball selector: slides in from below with a scrolling row of ball buttons, buys and selects
/// through the callbacks it was opened with, and slides out on the close button or a click beside it.
/// </summary>
public sealed class BallSelectorWindow : Component
{
    float _openDuration = 0.2f;
    Curve _openAnimationCurve = Curve.Linear(0f, 0f, 1f, 1f);
    float _closeDuration = 0.2f;
    Curve _closeAnimationCurve = Curve.Linear(0f, 0f, 1f, 1f);
    GameObject? _root;
    FxButton? _overlayButton;
    FxButton? _closeButton;
    ScrollRect? _scrollRect;
    HorizontalLayout? _scrollContentLayoutGroup;
    Engine.Templates.Template? _ballSelectButtonTemplate;

    UiRect? _scrollRectTransform;
    Vector2 _hidePosition, _openPosition;
    bool _transitioning;
    float _transitionTimer, _transitionDuration;
    Vector3 _transitionStartPosition, _transitionTargetPosition;
    Curve? _transitionAnimationCurve;
    /// <summary>
    /// Paired by index with _displayBallDataList; it only grows, so it can be longer than that
    /// list, or shorter when a button could not be made.
    /// </summary>
    readonly List<BallSelectButton> _ballSelectButtons = new();
    readonly List<BallListItemViewData> _displayBallDataList = new();
    // the shop's list, refilled in place at each opening and purchase
    readonly List<BallListItemViewData> _ballList = new();
    Engine.Sequences.NextFrameCall? _scrollToSelected;
    BallShopUseCase? _ballShopUseCase;
    Action<BallType>? _selectPlayerBallDelegate;
    Action? _updatePlayerPointUIDelegate;

    /// <summary>
    /// Turns false as soon as closing starts, while the panel may still be sliding; transitioning
    /// covers that remainder.
    /// </summary>
    public bool opened { get; private set; }
    public bool transitioning => _transitioning;
    public IReadOnlyList<BallSelectButton> ballSelectButtons => _ballSelectButtons;
    public IReadOnlyList<BallListItemViewData> displayBallDataList => _displayBallDataList;
    public FxButton? closeButton => _closeButton;
    public FxButton? overlayButton => _overlayButton;
    public ScrollRect? scrollRect => _scrollRect;

    /// <summary>
    /// Call once, before Open: the open position is read from where the panel stands, and this call
    /// then moves it to the hidden one, so a second call would take the hidden position for the
    /// open one.
    /// </summary>
    public void Initialize()
    {
        _overlayButton?.ManualStart();
        _closeButton?.ManualStart();
        _root?.SetActive(false);

        _scrollRectTransform = _scrollRect?.GameObject.GetComponent<UiRect>();
        if (_scrollRectTransform != null)
        {
            _openPosition = _scrollRectTransform.AnchoredPosition;
            // y grows downwards: below the screen by the panel's own height
            _hidePosition = _openPosition + new Vector2(0f, PanelHeight());
            _scrollRectTransform.AnchoredPosition = _hidePosition;
        }

        var content = _scrollRect?.Content?.Transform;
        // Backwards, so that a child leaving the row does not shift the indices still to be
        // visited.
        if (content != null)
            for (int i = content.ChildCount - 1; i >= 0; i--) GameObject.Destroy(content.GetChild(i).GameObject);
    }

    float PanelHeight()
    {
        var r = _scrollRectTransform!;
        float h = r.Rect.Height;
        // Falls back to the set size while the rectangle has no height; with neither, the hidden
        // and open positions would coincide.
        return h > 0f ? h : r.SizeDelta.Y;
    }

    /// <summary>Builds the row's buttons and loads their pictures now, with the scene, so the first opening builds nothing.</summary>
    public void Prepare(BallShopUseCase ballShopUseCase)
    {
        ballShopUseCase.FillBallList(_ballList);
        // The use case is not stored yet, so the select frame falls on Iron unless an earlier Open
        // stored one; Open sets the frames again.
        SetBallList(_ballList);
    }

    public void Open(BallShopUseCase ballShopUseCase, Action<BallType> selectPlayerBallDelegate, Action updatePlayerPointUIDelegate)
    {
        if (opened) return;
        // Stored before SetBallList, which asks it for the selected ball.
        _ballShopUseCase = ballShopUseCase;
        _selectPlayerBallDelegate = selectPlayerBallDelegate;
        _updatePlayerPointUIDelegate = updatePlayerPointUIDelegate;
        ballShopUseCase.FillBallList(_ballList);
        SetBallList(_ballList);
        // the row is laid out in the frame after the buttons are set
        _scrollToSelected ??= new Engine.Sequences.NextFrameCall(SetScrollPositionBySelectBall);
        // One call object serves all openings, so it is not begun again while an earlier run is
        // still pending.
        if (!_scrollToSelected.pending) Engine.Sequences.Scheduler.Run(this, _scrollToSelected.Begin());
        opened = true;
        _root?.SetActive(true);
        if (_scrollRectTransform != null) _scrollRectTransform.AnchoredPosition = _hidePosition;
        StartTransition(_hidePosition, _openPosition, _openAnimationCurve, _openDuration);
    }

    public void Close()
    {
        if (!opened) return;
        opened = false;
        // Starts from the current position, so closing in the middle of the opening slide does not
        // jump.
        var from = _scrollRectTransform?.AnchoredPosition ?? _openPosition;
        StartTransition(from, _hidePosition, _closeAnimationCurve, _closeDuration);
    }

    /// <summary>Shuts the panel at once, without its slide.</summary>
    public void ForceClose()
    {
        opened = false;
        _transitioning = false;
        if (_scrollRectTransform != null) _scrollRectTransform.AnchoredPosition = _hidePosition;
        _root?.SetActive(false);
    }

    /// <summary>
    /// Replaces any slide in progress and restarts the timer; opened must already hold its new
    /// value, because the end of the slide reads it.
    /// </summary>
    void StartTransition(Vector2 from, Vector2 to, Curve curve, float duration)
    {
        _transitioning = true;
        _transitionTimer = 0f;
        _transitionDuration = duration;
        _transitionStartPosition = new Vector3(from, 0f);
        _transitionTargetPosition = new Vector3(to, 0f);
        _transitionAnimationCurve = curve;
    }

    public void ManualUpdate(float deltaTime)
    {
        // Runs even when not opened, otherwise a closing slide would never finish and the root
        // would stay on.
        UpdateTransition(deltaTime);
        if (opened) UpdateOnOpen(deltaTime);
    }

    void UpdateTransition(float deltaTime)
    {
        if (!_transitioning) return;
        _transitionTimer += deltaTime;
        // With a duration of 0.2 and 0.05 elapsed, t is 0.25; a duration of zero or less ends the
        // slide on this step.
        float t = _transitionDuration > 0f ? MathUtil.Clamp01(_transitionTimer / _transitionDuration) : 1f;
        var p = _transitionStartPosition + (_transitionTargetPosition - _transitionStartPosition) * (_transitionAnimationCurve?.Evaluate(t) ?? t);
        if (t >= 1f)
        {
            _transitioning = false;
            // Lands exactly on the target, whatever the curve gives at its end.
            p = _transitionTargetPosition;
            if (!opened) _root?.SetActive(false);
        }
        if (_scrollRectTransform != null) _scrollRectTransform.AnchoredPosition = new Vector2(p.X, p.Y);
    }

    void UpdateOnOpen(float deltaTime)
    {
        _overlayButton?.ManualUpdate(deltaTime);
        _closeButton?.ManualUpdate(deltaTime);

        // At most one ball click acts per frame, but the loop goes on so that the remaining
        // buttons are still updated.
        bool handled = false;
        for (int i = 0; i < _ballSelectButtons.Count; i++)
        {
            var button = _ballSelectButtons[i];
            button.ManualUpdate(deltaTime);
            if (handled || i >= _displayBallDataList.Count || !button.GameObject.ActiveSelf || !button.justClicked) continue;
            // Set even for a locked ball that cannot be bought, so that click does nothing and
            // does not close the panel either.
            handled = true;
            var entry = _displayBallDataList[i];
            if (entry.canPurchase)
            {
                if (_ballShopUseCase != null && _ballShopUseCase.TryPurchaseBall(entry.ballType))
                {
                    _ballShopUseCase.FillBallList(_ballList);
                    // Rewrites the displayed list during the loop; entry was read beforehand and
                    // handled stops any further lookup of clicks.
                    SetBallList(_ballList);
                    _updatePlayerPointUIDelegate?.Invoke();
                }
            }
            else if (!entry.locked)
            {
                _selectPlayerBallDelegate?.Invoke(entry.ballType);
                // Reads the selection back from the use case, so the frame moves only if the
                // callback has changed it there.
                UpdateSelectFrame();
            }
        }

        if (handled) return;
        if ((_overlayButton != null && _overlayButton.JustClicked) || (_closeButton != null && _closeButton.JustClicked)) Close();
    }

    public void ManualLateUpdate() => LateUpdateOnOpen();

    public void LateUpdateOnOpen()
    {
        if (!opened) return;
        _overlayButton?.ManualLateUpdate();
        _closeButton?.ManualLateUpdate();
        for (int i = 0; i < _ballSelectButtons.Count; i++) _ballSelectButtons[i].ManualLateUpdate();
    }

    public void SetBallList(List<BallListItemViewData> ballDataList)
    {
        var content = _scrollRect?.Content?.Transform;
        // Creates only the missing buttons: with 8 present and 5 entries none is made, and buttons
        // 5 to 7 are hidden below.
        while (_ballSelectButtons.Count < ballDataList.Count && _ballSelectButtonTemplate != null && content != null)
        {
            var go = _ballSelectButtonTemplate.Instantiate(content);
            var button = go?.GetComponent<BallSelectButton>();
            if (button == null)
            {
                if (go != null) GameObject.Destroy(go);
                Log.Error($"[BallSelectorWindow] {_ballSelectButtonTemplate.File}: the root object has no BallSelectButton.");
                // The count did not grow, so going on would repeat the same failure forever.
                break;
            }
            button.ManualStart();
            _ballSelectButtons.Add(button);
        }
        for (int i = ballDataList.Count; i < _ballSelectButtons.Count; i++) _ballSelectButtons[i].GameObject.SetActive(false);

        // A copy, so refilling _ballList does not alter what is shown until this method runs
        // again.
        _displayBallDataList.Clear();
        _displayBallDataList.AddRange(ballDataList);

        var selected = _ballShopUseCase?.GetPlayerSelectingBall() ?? BallType.Iron;
        for (int i = 0; i < _displayBallDataList.Count && i < _ballSelectButtons.Count; i++)
        {
            var entry = _displayBallDataList[i];
            var button = _ballSelectButtons[i];
            button.GameObject.SetActive(true);
            // The order decides the look: trial wins over locked, and canPurchase counts only for
            // a locked ball.
            if (entry.trial) button.SetTrialState(entry.ballType);
            else if (!entry.locked) button.SetSelectableState(entry.ballType);
            else if (entry.canPurchase) button.SetCanPurchaseState(entry.ballType, entry.price);
            else button.SetLockedState(entry.ballType, entry.price);
            button.SetSelectFrame(entry.ballType == selected);
        }
    }

    public void UpdateSelectFrame()
    {
        var selected = _ballShopUseCase?.GetPlayerSelectingBall() ?? BallType.Iron;
        for (int i = 0; i < _displayBallDataList.Count && i < _ballSelectButtons.Count; i++)
            _ballSelectButtons[i].SetSelectFrame(_displayBallDataList[i].ballType == selected);
    }

    public void SetScrollPositionBySelectBall()
    {
        if (_ballSelectButtons.Count == 0 || _displayBallDataList.Count == 0 || _scrollRect == null) return;
        var selected = _ballShopUseCase?.GetPlayerSelectingBall() ?? BallType.Iron;
        int index = -1;
        for (int i = 0; i < _displayBallDataList.Count && index < 0; i++)
            if (_displayBallDataList[i].ballType == selected) index = i;
        // A selection missing from the list leaves the row where it is.
        if (index < 0) return;
        int n = _displayBallDataList.Count;
        // The ends are set exactly, since the formula below aims at a button's centre and would
        // stop short of 0 and 1.
        if (index == 0) { _scrollRect.HorizontalNormalizedPosition = 0f; return; }
        if (index == n - 1) { _scrollRect.HorizontalNormalizedPosition = 1f; return; }

        // The first button's width stands for all, so the formula relies on equal widths.
        float w = _ballSelectButtons[0].rectTransform?.Rect.Width ?? 0f;
        float contentWidth = _scrollRect.Content?.Rect.Width ?? 0f;
        float total = MathF.Max(w * n, contentWidth);
        float left = _scrollContentLayoutGroup?.PaddingLeft ?? 0f;
        float s = _scrollContentLayoutGroup?.Spacing ?? 0f;
        float v = _scrollRectTransform?.Rect.Width ?? 0f;
        if (total <= 0f) return;
        // The v terms cancel, leaving the button's centre as a fraction of the total width. With w
        // 100, s 20, left 10 and total 600, index 2 gives (50 + 240 + 10) / 600 = 0.5, and index 1
        // gives 0.3.
        _scrollRect.HorizontalNormalizedPosition = MathUtil.Clamp01(((w + v) * 0.5f + (w + s) * index + left - v * 0.5f) / total);
    }
}
