/*
 * Turns UI pointer events into the flags, positions and normalised drag values that game code
 * polls. Handlers ignore events until Initialize has run. They raise the one-frame flags but leave
 * lowering them to ClearInput, which must therefore run after the frame's readers; pressing and
 * dragging are lowered here, by the release and end-of-drag events.
 */
using System.Numerics;
using Engine.UI;

namespace RuduVud.Scripts.Views.Ui;

public sealed partial class ScreenInputPoller
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_initialized) return;
        pointerDown = true;
        pressing = true;
        screenPosition = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_initialized) return;
        pointerUp = true;
        // The next ClearInput sees this and zeroes screenPosition, so the release point is
        // readable only until then.
        pressing = false;
        screenPosition = eventData.Position;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_initialized) return;
        pointerClick = true;
        screenPosition = eventData.Position;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_initialized) return;
        beginDrag = true;
        dragging = true;
        screenPosition = eventData.Position;
        screenPositionAtBeginDrag = eventData.Position;
        totalDragLength = Divide(eventData.Delta.Length(), GetNormalizeBaseHeight());
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_initialized) return;
        float w = GetNormalizeBaseWidth(), h = GetNormalizeBaseHeight();
        var p = eventData.Position;
        var d = eventData.Delta;
        var fromPress = p - eventData.PressPosition;
        dragged = true;
        dragging = true;
        screenPosition = p;
        // Overwritten by each event, so the last one in a frame counts. With ScreenSize and a 600
        // by 1200 pixel rectangle, a move of (60, -60) gives (0.1, -0.05).
        normalizedDelta = new Vector2(Clamp(Divide(d.X, w)), Clamp(Divide(d.Y, h)));
        dragVector = fromPress;
        normalizedDragVector = new Vector2(Clamp(Divide(fromPress.X, w)), Clamp(Divide(fromPress.Y, h)));
        totalDragLength += Divide(d.Length(), w);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_initialized) return;
        endDrag = true;
        dragging = false;
        screenPosition = eventData.Position;
        // normalizedDragVector keeps the last OnDrag value until ClearInput zeroes both.
        dragVector = eventData.Position - eventData.PressPosition;
    }

    static float Clamp(float v) => Math.Clamp(v, -1f, 1f);

    // a rectangle not laid out yet has no size; treat its normalised values as 0 rather than infinite
    static float Divide(float v, float by) => by > 0f ? v / by : 0f;
}
