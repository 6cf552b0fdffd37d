/*
 * Derives each element's UiFrame from its parent's, so drawing, hit testing and UiRect's own
 * queries agree on where it is. ChildFrame does one level of that and HitNode repeats it down the
 * tree. ApplyLayout is a separate pass, which UiStage runs before pointer events. HitNode visits
 * nodes in the order the renderer draws them, so the last match is the one on top.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Walks canvas trees: frames of children, layout groups and hit testing. Allocation-free; main thread only.</summary>
internal static class UiTree
{
    /// <summary>The frame of <paramref name="go"/> (with its optional rect) inside its parent's frame.</summary>
    public static void ChildFrame(UiRect? rect, GameObject go, in UiFrame parent, out UiFrame frame)
    {
        // Without a UiRect the object keeps the parent's rectangle and scale, and its children lay
        // out against those.
        frame = parent;
        if (rect != null)
        {
            var layout = rect.ComputeLayout(parent.Layout);
            var s = go.Transform.LocalScale;
            var ls = new Vector2(s.X, s.Y);
            var pivot = layout.PointAt(rect.Pivot);
            frame.Layout = layout;
            frame.Scale = parent.Scale * ls;
            // Keeps the pivot in place on screen while scaling about it. With pivot 50, local
            // scale 2, parent scale 3 and parent offset 10, this gives (50 - 100) * 3 + 10 = -140,
            // and 50 * 6 - 140 = 160, exactly where the parent maps 50.
            frame.Offset = (pivot - pivot * ls) * parent.Scale + parent.Offset;
        }
        // Has to follow the scale and offset above, because a mask's ScreenRect is computed from
        // them.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup g) ApplyGroup(g, ref frame);
            else if (c is RectMask) frame.Clip = Rect.Intersect(parent.Clip, frame.ScreenRect);
        }
    }

    public static void ApplyGroup(CanvasGroup g, ref UiFrame frame)
    {
        if (g.IgnoreParentGroups)
        {
            // Replaces the inherited values but leaves the clip: alpha 0.5 under 0.5 stays 0.5
            // here, while the multiplying path below gives 0.25.
            frame.Alpha = g.Alpha;
            frame.Interactable = g.Interactable;
            frame.BlocksRaycasts = g.BlocksRaycasts;
            return;
        }
        frame.Alpha *= g.Alpha;
        frame.Interactable &= g.Interactable;
        frame.BlocksRaycasts &= g.BlocksRaycasts;
    }

    /// <summary>Runs the layout groups of a canvas, innermost first, so fitted sizes are known before placing.</summary>
    public static void ApplyLayout(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        for (int i = 0; i < t.ChildCount; i++) ApplyLayout(t.GetChild(i));
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup l && !l.IsDestroyed && l.Enabled) l.Apply();
    }

    /// <summary>The top-most raycast target under <paramref name="p"/> in this canvas, or null.</summary>
    public static Graphic? HitTest(Canvas canvas, Vector2 p)
    {
        if (!canvas.TryGetRootFrame(out var root)) return null;
        Graphic? best = null;
        HitNode(canvas.Transform, in root, p, ref best, true);
        return best;
    }

    static void HitNode(Transform t, in UiFrame parent, Vector2 p, ref Graphic? best, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        UiFrame frame;
        if (isRoot) frame = parent;
        else ChildFrame(go.GetComponent<UiRect>(), go, in parent, out frame);
        if (!frame.BlocksRaycasts) return;
        if (frame.Clip.Contains(p))
        {
            var screen = frame.ScreenRect;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || g.IsDestroyed || !g.Enabled || !g.RaycastTarget) continue;
                if (screen.Contains(p) && g.HitTest(p, in screen)) best = g;
            }
        }
        // Children are tried even when the point misses this rectangle, since they may reach
        // beyond it.
        for (int i = 0; i < t.ChildCount; i++) HitNode(t.GetChild(i), in frame, p, ref best, false);
    }
}
