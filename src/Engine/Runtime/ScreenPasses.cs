namespace Engine.Runtime;

/// <summary>Something drawn in screen space after the 3D scene (UI canvases, SDK overlays, debug readouts).</summary>
public interface IScreenPass
{
    /// <summary>Lower orders draw first; UI uses 0, overlays 1000 and above.</summary>
    int Order { get; }
    void DrawScreen();
}

/// <summary>The screen-space passes the renderer draws each frame, in order. Main thread only.</summary>
public static class ScreenPasses
{
    static readonly List<IScreenPass> _passes = new();
    static bool _sorted = true;

    public static void Add(IScreenPass pass)
    {
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        _sorted = false;
    }

    public static void Remove(IScreenPass pass) => _passes.Remove(pass);
    public static void Clear() => _passes.Clear();

    /// <summary>Draws every pass in order; called by the render stage between BeginDrawing and EndDrawing.</summary>
    public static void DrawAll()
    {
        if (!_sorted)
        {
            _passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            _sorted = true;
        }
        for (int i = 0; i < _passes.Count; i++) _passes[i].DrawScreen();
    }
}
