using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging, clamped so the content never leaves the viewport
/// (content smaller than the viewport stays at its start), with inertia after release. Horizontal by default.
/// Runs on unscaled time. The content is moved through its anchored position.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    UiRect? _content;
    UiRect? _viewport;
    bool _horizontal = true;
    bool _vertical;
    bool _inertia = true;
    float _decelerationRate = 0.135f;
    Vector2 _velocity;
    bool _dragging, _movedThisFrame;

    /// <summary>The scrolled rectangle (a child of the viewport).</summary>
    public UiRect? Content { get => _content; set => _content = value; }
    /// <summary>The visible area; null uses this object's own rectangle.</summary>
    public UiRect? Viewport { get => _viewport; set => _viewport = value; }
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = Math.Clamp(value, 0f, 1f); }
    /// <summary>Coasting speed in window pixels per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    UiRect ViewRect => _viewport ?? GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    /// <summary>Horizontal scroll position: 0 at the left end, 1 at the right end (0 when nothing can scroll).</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>Vertical scroll position: 0 at the top, 1 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    float GetNormalized(int axis)
    {
        if (_content == null) return 0f;
        Measure(axis, out float offset, out float range, out _);
        return range > 0f ? Math.Clamp(-offset / range, 0f, 1f) : 0f;
    }

    void SetNormalized(int axis, float value)
    {
        if (_content == null) return;
        Measure(axis, out float offset, out float range, out float unit);
        float target = -Math.Clamp(value, 0f, 1f) * MathF.Max(0f, range);
        MoveContent(axis, (target - offset) / unit);
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// On one axis: the content's start edge minus the viewport's (pixels), the scrollable distance (pixels) and the
    /// pixels per anchored-position unit.
    /// </summary>
    void Measure(int axis, out float offset, out float range, out float unit)
    {
        var c = _content!.ScreenRect;
        var v = ViewRect.ScreenRect;
        var parent = _content.ParentRect;
        var scale = parent != null ? parent.PixelScale : Vector2.One;
        if (axis == 0) { offset = c.X - v.X; range = c.Width - v.Width; unit = scale.X; }
        else { offset = c.Y - v.Y; range = c.Height - v.Height; unit = scale.Y; }
        if (MathF.Abs(unit) < 1e-6f) unit = 1f;
    }

    void MoveContent(int axis, float units)
    {
        var p = _content!.AnchoredPosition;
        if (axis == 0) p.X += units; else p.Y += units;
        _content.AnchoredPosition = p;
    }

    /// <summary>Scrolls by a movement in window pixels, clamped; returns the part of the movement that was applied.</summary>
    public Vector2 ScrollBy(Vector2 pixels)
    {
        if (_content == null) return Vector2.Zero;
        var applied = Vector2.Zero;
        if (_horizontal) applied.X = ScrollAxis(0, pixels.X);
        if (_vertical) applied.Y = ScrollAxis(1, pixels.Y);
        return applied;
    }

    float ScrollAxis(int axis, float pixels)
    {
        Measure(axis, out float offset, out float range, out float unit);
        float min = MathF.Min(0f, -range);
        float target = Math.Clamp(offset + pixels, min, 0f);
        if (target != offset) MoveContent(axis, (target - offset) / unit);
        return target - offset;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        var applied = ScrollBy(Mask(eventData.Delta));
        _movedThisFrame = true;
        float dt = Core.Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, applied / dt, MathF.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    Vector2 Mask(Vector2 v) => new(_horizontal ? v.X : 0f, _vertical ? v.Y : 0f);

    protected override void Update()
    {
        float dt = Core.Time.UnscaledDeltaTime;
        if (_content == null || dt <= 0f) { _movedThisFrame = false; return; }
        if (_dragging)
        {
            // holding still before the release should not fling the list
            if (!_movedThisFrame) _velocity = Vector2.Lerp(_velocity, Vector2.Zero, MathF.Min(1f, dt * 10f));
            _movedThisFrame = false;
            return;
        }
        if (!_inertia) { _velocity = Vector2.Zero; return; }
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        var applied = ScrollBy(_velocity * dt);
        var want = Mask(_velocity * dt);
        // a bound stops the axis that hit it
        if (MathF.Abs(applied.X - want.X) > 1e-3f) _velocity.X = 0f;
        if (MathF.Abs(applied.Y - want.Y) > 1e-3f) _velocity.Y = 0f;
        _velocity *= MathF.Pow(_decelerationRate, dt);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
