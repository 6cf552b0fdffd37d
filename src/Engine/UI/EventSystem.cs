using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Turns the frame's pointer state into UI events on the top-most hit target: screen-space canvases first
/// (highest sort order first, later siblings over earlier ones), then world-space canvases, then the play area.
/// Handlers are found by walking up from the hit object to the first object with a component that implements the
/// event's interface; every enabled component of that object implementing it receives the event.
/// Sequence of one press: down → (begin-drag → drag… → end-drag) or (up → click). Main thread only.
/// </summary>
public sealed partial class EventSystem
{
    readonly PointerEventData _data = new();
    readonly List<Canvas> _canvases = new();
    bool _pressed;
    GameObject? _clickTarget;

    public EventSystem() => Current = this;

    /// <summary>The event system created last (the one the UI stage drives).</summary>
    public static EventSystem? Current { get; set; }

    /// <summary>Distance in window pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Receives the events that hit no canvas (the full-screen play area); may be null.</summary>
    public GameObject? PlayArea { get; set; }

    /// <summary>The reused event record (last values).</summary>
    public PointerEventData EventData => _data;

    /// <summary>True while a press that began on a canvas (not the play area) is held, or the pointer is over a canvas.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>Delivers this frame's events for <paramref name="p"/>.</summary>
    public void Process(in PointerState p)
    {
        _data.Position = p.Position;
        _data.Delta = p.Delta;

        // a press that ended before the next one began in the same frame is finished first
        if (p.Pressed && p.Released && _pressed) EndPress(p.Position);
        if (p.Pressed && !_pressed) BeginPress(p.Position);
        else if (p.Down && _pressed) Hold(p.Delta);

        // a press and release inside one frame is a whole click
        if (p.Released && !p.Down && _pressed) EndPress(p.Position);
        if (!_pressed) IsPointerOverUi = HitCanvases(p.Position) != null;
    }

    /// <summary>Ends a held press without a click (for example when the UI is torn down).</summary>
    public void CancelPress()
    {
        if (!_pressed) return;
        if (_data.PointerPress != null) Send(_data.PointerPress, EventKind.Up);
        if (_data.Dragging && _data.PointerDrag != null) Send(_data.PointerDrag, EventKind.EndDrag);
        _pressed = false;
        _clickTarget = null;
        _data.Clear();
    }

    void BeginPress(Vector2 pos)
    {
        _pressed = true;
        var hitGraphic = HitCanvases(pos);
        var hit = hitGraphic != null ? hitGraphic.GameObject : PlayArea;
        IsPointerOverUi = hitGraphic != null;
        _data.Clear();
        _data.PressPosition = pos;
        _data.PressTime = Core.Time.UnscaledTimeSinceStart;
        _data.PointerCurrent = hit;
        _data.PointerPressRaycast = hit;
        _data.EligibleForClick = true;
        _data.Delta = Vector2.Zero;

        if (hit == null) { _clickTarget = null; return; }
        var down = FindHandler(hit, EventKind.Down);
        _clickTarget = FindHandler(hit, EventKind.Click);
        _data.PointerPress = down ?? _clickTarget;
        _data.PointerDrag = FindHandler(hit, EventKind.Drag) ?? FindHandler(hit, EventKind.BeginDrag);
        if (down != null) Send(down, EventKind.Down);
        if (_data.PointerDrag != null) Send(_data.PointerDrag, EventKind.InitializeDrag);
    }

    void Hold(Vector2 delta)
    {
        var drag = _data.PointerDrag;
        if (drag == null) return;
        if (!_data.Dragging)
        {
            if (Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            _data.EligibleForClick = false;
            // a press handler other than the dragged object loses the press when the drag takes over
            if (_data.PointerPress != null && _data.PointerPress != drag)
            {
                Send(_data.PointerPress, EventKind.Up);
                _data.PointerPress = null;
            }
            Send(drag, EventKind.BeginDrag);
        }
        if (delta != Vector2.Zero) Send(drag, EventKind.Drag);
    }

    void EndPress(Vector2 pos)
    {
        var hitGraphic = HitCanvases(pos);
        var hit = hitGraphic != null ? hitGraphic.GameObject : PlayArea;
        _data.PointerCurrent = hit;
        if (_data.PointerPress != null) Send(_data.PointerPress, EventKind.Up);
        if (_data.EligibleForClick && _clickTarget != null && hit != null && FindHandler(hit, EventKind.Click) == _clickTarget)
            Send(_clickTarget, EventKind.Click);
        if (_data.Dragging && _data.PointerDrag != null) Send(_data.PointerDrag, EventKind.EndDrag);
        _pressed = false;
        _clickTarget = null;
        _data.Clear();
    }

    /// <summary>The top-most raycast target at a window point on any canvas, or null (the play area is not included).</summary>
    public Graphic? HitCanvases(Vector2 screenPoint)
    {
        Canvas.SortedRoots(_canvases);
        // screen-space first, top-most canvas first
        for (int pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? CanvasRenderMode.ScreenSpace : CanvasRenderMode.WorldSpace;
            for (int i = _canvases.Count - 1; i >= 0; i--)
            {
                var c = _canvases[i];
                if (c.RenderMode != mode) continue;
                var g = UiTree.HitTest(c, screenPoint);
                if (g != null) return g;
            }
        }
        return null;
    }

    /// <summary>The object the pointer events at a window point go to: a canvas target or else the play area.</summary>
    public GameObject? HitTest(Vector2 screenPoint) => HitCanvases(screenPoint)?.GameObject ?? PlayArea;
}
