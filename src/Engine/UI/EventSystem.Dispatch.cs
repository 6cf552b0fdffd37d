/*
 * Finds which object should get a pointer event and delivers it there. BeginPress uses FindHandler
 * to choose the press, click and drag objects, and EndPress repeats the click search to compare
 * targets. Send then passes the shared _data record to the chosen object's components without
 * searching parents, so its fields must be set before the call.
 */
using Engine.Scene;

namespace Engine.UI;

public sealed partial class EventSystem
{
    internal enum EventKind { Down, Up, Click, InitializeDrag, BeginDrag, Drag, EndDrag }

    /// <summary>
    /// EndDrag is the fallback arm, so a new kind needs its own arm here and a case in Send.
    /// </summary>
    static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.InitializeDrag => c is IInitializePotentialDragHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of the kind.</summary>
    static GameObject? FindHandler(GameObject go, EventKind kind)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Disabled handlers are skipped, letting an enabled one higher up take the event.
                if (!c.IsDestroyed && c.IsActiveAndEnabled && Handles(c, kind)) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// An object without a matching handler is left untouched, as when Up reaches a click-only
    /// target.
    /// </summary>
    void Send(GameObject go, EventKind kind)
    {
        // The target was stored at press time and may be destroyed before release.
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked per component because an earlier handler in this loop may disable or destroy
            // a later one.
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case EventKind.Down: if (c is IPointerDownHandler d) d.OnPointerDown(_data); break;
                case EventKind.Up: if (c is IPointerUpHandler u) u.OnPointerUp(_data); break;
                case EventKind.Click: if (c is IPointerClickHandler k) k.OnPointerClick(_data); break;
                case EventKind.InitializeDrag: if (c is IInitializePotentialDragHandler p) p.OnInitializePotentialDrag(_data); break;
                case EventKind.BeginDrag: if (c is IBeginDragHandler b) b.OnBeginDrag(_data); break;
                case EventKind.Drag: if (c is IDragHandler g) g.OnDrag(_data); break;
                case EventKind.EndDrag: if (c is IEndDragHandler e) e.OnEndDrag(_data); break;
            }
        }
    }
}
