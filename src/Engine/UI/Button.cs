using Engine.Scene;
using Color = Engine.Core.Color;

namespace Engine.UI;

/// <summary>
/// A clickable element: raises <see cref="OnClick"/> on a click while interactable and tints its target graphic
/// (normal, pressed, disabled). Tints fade over unscaled time, so they keep speed during slow motion.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    Graphic? _targetGraphic;
    bool _interactable = true;
    Color _normalColor = Color.White;
    Color _pressedColor = new(0.7843137f, 0.7843137f, 0.7843137f, 1f);
    Color _disabledColor = new(0.7843137f, 0.7843137f, 0.7843137f, 0.5f);
    float _fadeDuration = 0.1f;
    bool _held;
    Color _tint = Color.White;

    /// <summary>Raised on each click while the button is interactable.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The graphic that is tinted; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }
    public bool Interactable { get => _interactable; set => _interactable = value; }
    public Color NormalColor { get => _normalColor; set => _normalColor = value; }
    public Color PressedColor { get => _pressedColor; set => _pressedColor = value; }
    public Color DisabledColor { get => _disabledColor; set => _disabledColor = value; }
    /// <summary>Seconds a tint change takes (0 = at once).</summary>
    public float FadeDuration { get => _fadeDuration; set => _fadeDuration = value; }

    /// <summary>True while a press that began on the button is held.</summary>
    public bool IsPressed => _held;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.IsInteractableAt(GameObject);

    protected override void Awake() => _targetGraphic ??= GameObject.GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData eventData) => _held = true;
    public void OnPointerUp(PointerEventData eventData) => _held = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected override void Update()
    {
        if (_targetGraphic == null) return;
        var goal = !IsInteractable() ? _disabledColor : _held ? _pressedColor : _normalColor;
        float dt = Core.Time.UnscaledDeltaTime;
        _tint = _fadeDuration <= 0f ? goal : Color.Lerp(_tint, goal, MathF.Min(1f, dt / _fadeDuration * 3f));
        if (MathF.Abs(_tint.r - goal.r) + MathF.Abs(_tint.g - goal.g) + MathF.Abs(_tint.b - goal.b) + MathF.Abs(_tint.a - goal.a) < 0.004f) _tint = goal;
        _targetGraphic.Tint = _tint;
    }

    protected override void OnDisable()
    {
        _held = false;
        _tint = _normalColor;
        if (_targetGraphic != null) _targetGraphic.Tint = Color.White;
    }
}
