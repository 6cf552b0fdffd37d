/*
 * Paints each root canvas depth first, an object's graphics before its children, so descendants
 * and later siblings cover what came earlier. DrawScreen brings layout up to date, then DrawNode
 * derives each child's frame from its parent's through UiTree.ChildFrame and hands the graphics
 * their pixel rectangle, alpha and scale. The scissor in force is remembered across nodes and
 * canvases, so changes to it go through SetScissor.
 */
using Engine.Runtime;
using Engine.Scene;
using Raylib = Raylib_cs.Raylib;

namespace Engine.UI;

/// <summary>
/// Draws every active root canvas in sort order (screen space and world space alike, lower orders first) with
/// raylib 2D calls. Does nothing without a window. Register once: <c>ScreenPasses.Add(new UiRenderer())</c>.
/// </summary>
public sealed class UiRenderer : IScreenPass
{
    readonly List<Canvas> _canvases = new();
    Rect _scissor = Rect.Infinite;

    public int Order => 0;

    public void DrawScreen()
    {
        if (!Core.Screen.HasWindow) return;
        UiStage.UpdateLayout();
        Canvas.SortedRoots(_canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.TryGetRootFrame(out var root)) continue;
            DrawNode(c.Transform, in root, true);
        }
        // Closes a scissor left open by the last graphics drawn, so later drawing is not cut and
        // the next pass starts from a matching state.
        SetScissor(Rect.Infinite);
    }

    void DrawNode(Transform t, in UiFrame parent, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        UiFrame frame;
        if (isRoot) frame = parent;
        else UiTree.ChildFrame(go.GetComponent<UiRect>(), go, in parent, out frame);
        if (frame.Alpha <= 0.001f) return;

        var comps = go.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && !g.IsDestroyed && g.Enabled) { any = true; break; }
        if (any)
        {
            var ctx = new UiDrawContext(frame.ScreenRect, frame.Alpha, frame.Scale);
            // Below the root, a RectMask on this object narrows frame.Clip, not parent.Clip, so it
            // cuts the children and not its own graphics.
            SetScissor(parent.Clip);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && !g.IsDestroyed && g.Enabled) g.Draw(in ctx);
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), in frame, false);
    }

    void SetScissor(in Rect clip)
    {
        if (clip == _scissor) return;
        if (_scissor != Rect.Infinite) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip != Rect.Infinite)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }
}
