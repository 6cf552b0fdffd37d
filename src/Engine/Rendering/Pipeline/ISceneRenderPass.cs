namespace Engine.Rendering.Pipeline;

/// <summary>When a custom scene pass runs within a camera's frame.</summary>
public enum ScenePassEvent
{
    /// <summary>After opaque geometry, before outlines, shadows and blended objects.</summary>
    AfterOpaque,
    /// <summary>After everything blended, before the line overlay.</summary>
    AfterTransparent,
}

/// <summary>A custom pass drawn inside the 3D scene (depth-tested, camera matrices set). Use <see cref="Graphics"/> to draw.</summary>
public interface ISceneRenderPass
{
    ScenePassEvent Event { get; }
    /// <summary>Lower orders draw first within the same event.</summary>
    int Order { get; }
    void Execute(FrameState frame);
}

/// <summary>The registered custom scene passes. Main thread only.</summary>
public static class SceneRenderPasses
{
    static readonly List<ISceneRenderPass> _passes = new();
    static bool _sorted = true;

    public static void Add(ISceneRenderPass pass)
    {
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        _sorted = false;
    }

    public static void Remove(ISceneRenderPass pass) => _passes.Remove(pass);
    public static void Clear() => _passes.Clear();

    internal static void Run(ScenePassEvent e, FrameState frame)
    {
        if (!_sorted)
        {
            _passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            _sorted = true;
        }
        for (int i = 0; i < _passes.Count; i++)
            if (_passes[i].Event == e) _passes[i].Execute(frame);
    }
}
