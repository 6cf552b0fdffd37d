/*
 * Runs the selector's open button and panel, and fades the button's group by stepping its alpha.
 * Show and Hide either set the end state at once or start a fade, which advances only in
 * ManualUpdate, so the owner has to keep calling that each frame. ManualLateUpdate belongs after
 * the frame's clicks have been read, because it clears the button's flags. A finished or immediate
 * hide also deactivates the group, and Show activates it again.
 */
using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>The ball selector's open button with its notification mark, faded in and out as one, and its panel.</summary>
public sealed class BallSelectorUi : Component
{
    float _fadeDuration = 0.5f;
    CanvasGroup? _canvasGroup;
    BallSelectorWindow? _ballSelectorWindow;
    FxButton? _openButton;
    GameObject? _notifyIcon;
    bool _enable;
    bool _playingFadeAnimation;
    float _fadeAnimationTimer;
    float _fadeStartAlpha, _fadeTargetAlpha;

    public BallSelectorWindow? ballSelectorWindow => _ballSelectorWindow;
    public FxButton? openButton => _openButton;
    /// <summary>The selector is in use.</summary>
    public bool active => _enable;
    public bool notifyIconShown => _notifyIcon != null && _notifyIcon.ActiveSelf;
    /// <summary>The open button is on screen.</summary>
    public bool shown => _canvasGroup != null && _canvasGroup.GameObject.ActiveInHierarchy && _canvasGroup.Alpha > 0f;

    public void Initialize()
    {
        _openButton?.ManualStart();
        _ballSelectorWindow?.Initialize();
    }

    public void ManualUpdate(float deltaTime)
    {
        if (!Enabled) return;
        _ballSelectorWindow?.ManualUpdate(deltaTime);
        _openButton?.ManualUpdate(deltaTime);
        UpdateForFadeAnimation(deltaTime);
    }

    public void ManualLateUpdate()
    {
        if (!Enabled) return;
        if (_ballSelectorWindow != null && _ballSelectorWindow.opened) _ballSelectorWindow.LateUpdateOnOpen();
        _openButton?.ManualLateUpdate();
    }

    public void SetEnable(bool enable)
    {
        _enable = enable;
        GameObject.SetActive(enable);
    }

    public void SetNotifyIcon(bool on) => _notifyIcon?.SetActive(on);

    public void Show(bool immediately)
    {
        if (!Enabled || _canvasGroup == null) return;
        // An earlier hide may have deactivated the group, and raising the alpha alone would not
        // bring it back.
        _canvasGroup.GameObject.SetActive(true);
        if (immediately)
        {
            // A fade still running would overwrite the alpha on the next ManualUpdate.
            _playingFadeAnimation = false;
            _canvasGroup.Alpha = 1f;
        }
        else StartFade(1f);
    }

    public void Hide(bool immediately)
    {
        if (!Enabled || _canvasGroup == null) return;
        // a panel left open (the level was retried from under it) must not outlive the selector's phase
        if (immediately) _ballSelectorWindow?.ForceClose();
        else _ballSelectorWindow?.Close();
        if (immediately)
        {
            _playingFadeAnimation = false;
            _canvasGroup.Alpha = 0f;
            _canvasGroup.GameObject.SetActive(false);
        }
        else StartFade(0f);
    }

    void StartFade(float target)
    {
        _playingFadeAnimation = true;
        _fadeAnimationTimer = 0f;
        // Starting from the current alpha avoids a jump when a fade is reversed midway: from 0.4,
        // Show rises to 1 over the full duration. Callers must have checked the group for null.
        _fadeStartAlpha = _canvasGroup!.Alpha;
        _fadeTargetAlpha = target;
    }

    void UpdateForFadeAnimation(float deltaTime)
    {
        if (!_playingFadeAnimation || _canvasGroup == null) return;
        _fadeAnimationTimer += deltaTime;
        // Hiding from alpha 1 over 0.5 s, t is 0.25 after 0.125 s and alpha 0.75. A zero duration
        // finishes on the first step.
        float t = _fadeDuration > 0f ? MathUtil.Clamp01(_fadeAnimationTimer / _fadeDuration) : 1f;
        _canvasGroup.Alpha = _fadeStartAlpha + (_fadeTargetAlpha - _fadeStartAlpha) * t;
        if (t < 1f) return;
        _playingFadeAnimation = false;
        // A fade-in ends with target 1 and leaves the group active.
        if (_fadeTargetAlpha <= 0f) _canvasGroup.GameObject.SetActive(false);
    }
}
