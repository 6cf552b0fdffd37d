/*
 * Runs a loop of four timed states that moves a FingerView between two anchored points. Play shows
 * the hand and enters BeforeTap; ManualUpdate then hands each time step to the current state's
 * update method, which adds it to the shared _elapsedTime and starts the next state once its
 * duration is reached. Drag reads both points afresh on each step, while the resting position is
 * taken only on entering BeforeTap, so a start point changed during the wait shows when the drag
 * begins.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The animated tutorial hand: rests at the drag start, presses, drags to the end along its curve, holds, and
/// starts over, until stopped. Stepped by the view controller.
/// </summary>
public sealed class TutorialFinger : Component
{
    public enum AnimationState
    {
        BeforeTap = 0,
        Tap = 1,
        Drag = 2,
        EndDrag = 3,
    }

    float _waitTimeBeforeDrag = 0.5f;
    float _waitTimeAtBeginDrag = 0.5f;
    float _dragDuration = 0.5f;
    float _waitTimeAtEndDrag = 0.5f;
    Curve _dragAnimationCurve = Curve.Linear(0f, 0f, 1f, 1f);
    FingerView? _fingerView;
    UiRect? _from;
    UiRect? _to;
    Vector2 _fromAnchoredPosition;
    Vector2 _toAnchoredPosition;
    AnimationState _animationState = AnimationState.BeforeTap;
    float _elapsedTime;
    UiRect? _rectTransform;

    public Vector2 defaultFromAnchoredPosition { get; set; }
    public Vector2 defaultToAnchoredPosition { get; set; }
    public bool playing { get; set; }

    public AnimationState animationState => _animationState;
    public float elapsedTime => _elapsedTime;
    public Vector2 fromAnchoredPosition => _fromAnchoredPosition;
    public Vector2 toAnchoredPosition => _toAnchoredPosition;
    public FingerView? fingerView => _fingerView;

    public void Initialize()
    {
        _rectTransform = GetComponent<UiRect>();
        // Without a rectangle to read, the default keeps the value given through its property.
        if (_from != null) defaultFromAnchoredPosition = _from.AnchoredPosition;
        if (_to != null) defaultToAnchoredPosition = _to.AnchoredPosition;
        SetHandVisible(false);
        _fingerView?.Initialize();
        // Overwrites both current points, so custom points have to be set after Initialize.
        SetDefaultPosition();
    }

    public void SetDefaultPosition()
    {
        _fromAnchoredPosition = defaultFromAnchoredPosition;
        _toAnchoredPosition = defaultToAnchoredPosition;
    }

    public void SetFromPositionOnScreen(Vector2 screenPosition) => _fromAnchoredPosition = ScreenToLocal(screenPosition);
    public void SetToPositionOnScreen(Vector2 screenPosition) => _toAnchoredPosition = ScreenToLocal(screenPosition);
    public void SetFromAnchoredPosition(Vector2 anchoredPosition) => _fromAnchoredPosition = anchoredPosition;
    public void SetToAnchoredPosition(Vector2 anchoredPosition) => _toAnchoredPosition = anchoredPosition;

    /// <summary>A window pixel as a point of this rectangle's own space, measured from its pivot (where the hand's anchors sit).</summary>
    Vector2 ScreenToLocal(Vector2 screenPosition)
    {
        // The lookup lets the conversion work before Initialize has cached the rectangle; with
        // none at all, the screen point comes back unconverted.
        var rect = _rectTransform ?? GetComponent<UiRect>();
        if (rect == null) return screenPosition;
        var screen = rect.ScreenRect;
        var scale = rect.PixelScale;
        // With a left edge at 100, a width of 400 and a pivot of 0.5, the pivot is at 300; at
        // scale 2, screen X 500 becomes (500 - 300) / 2 = 100.
        var pivot = new Vector2(screen.X + screen.Width * rect.Pivot.X, screen.Y + screen.Height * rect.Pivot.Y);
        return new Vector2((screenPosition.X - pivot.X) / scale.X, (screenPosition.Y - pivot.Y) / scale.Y);
    }

    public Vector2 GetRectSize()
    {
        var rect = _rectTransform ?? GetComponent<UiRect>();
        if (rect == null) return Vector2.Zero;
        var r = rect.Rect;
        return new Vector2(r.Width, r.Height);
    }

    public void Play()
    {
        // Calling Play during a run restarts the loop from BeforeTap.
        playing = true;
        SetHandVisible(true);
        StartBeforeTapState();
    }

    public void Stop()
    {
        // State and elapsed time stay as they are; the next Play resets both.
        playing = false;
        SetHandVisible(false);
    }

    public void ManualUpdate(float deltaTime)
    {
        if (!playing) return;
        switch (_animationState)
        {
            case AnimationState.BeforeTap: UpdateBeforeTapState(deltaTime); break;
            case AnimationState.Tap: UpdateTapState(deltaTime); break;
            case AnimationState.Drag: UpdateDragState(deltaTime); break;
            case AnimationState.EndDrag: UpdateEndDragState(deltaTime); break;
        }
    }

    public void StartBeforeTapState()
    {
        Enter(AnimationState.BeforeTap);
        _fingerView?.SetTapped(false);
        PlaceHand(_fromAnchoredPosition);
    }

    public void StartTapState()
    {
        Enter(AnimationState.Tap);
        _fingerView?.SetTapped(true);
    }

    public void StartDragState() => Enter(AnimationState.Drag);

    public void StartEndDragState() => Enter(AnimationState.EndDrag);

    public void UpdateBeforeTapState(float deltaTime)
    {
        _elapsedTime += deltaTime;
        if (_elapsedTime >= _waitTimeBeforeDrag) StartTapState();
    }

    public void UpdateTapState(float deltaTime)
    {
        _elapsedTime += deltaTime;
        if (_elapsedTime >= _waitTimeAtBeginDrag) StartDragState();
    }

    public void UpdateDragState(float deltaTime)
    {
        _elapsedTime += deltaTime;
        // A duration of zero or less counts as finished, which avoids the division. Otherwise 0.25
        // s of a 0.5 s drag gives u = 0.5, and the linear curve puts the hand halfway.
        float u = _dragDuration > 0f ? Math.Clamp(_elapsedTime / _dragDuration, 0f, 1f) : 1f;
        float c = Math.Clamp(_dragAnimationCurve.Evaluate(u), 0f, 1f);
        PlaceHand(_fromAnchoredPosition + (_toAnchoredPosition - _fromAnchoredPosition) * c);
        // Checked after the hand is placed, so the last step, with u clamped to 1, still draws the
        // end of the curve before the hold.
        if (_elapsedTime >= _dragDuration) StartEndDragState();
    }

    public void UpdateEndDragState(float deltaTime)
    {
        _elapsedTime += deltaTime;
        if (_elapsedTime >= _waitTimeAtEndDrag) StartBeforeTapState();
    }

    void Enter(AnimationState state)
    {
        _animationState = state;
        // Time beyond a state's end is dropped, not carried over: steps of 0.3 s end a 0.5 s wait
        // at 0.6 s, and the next state still counts from 0.
        _elapsedTime = 0f;
    }

    void PlaceHand(Vector2 at) => _fingerView?.SetAnchoredPosition(new Vector3(at, 0f));

    void SetHandVisible(bool visible) => _fingerView?.GameObject.SetActive(visible);
}
