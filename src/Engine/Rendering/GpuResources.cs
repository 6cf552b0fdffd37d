namespace Engine.Rendering;

/// <summary>Everything that holds GPU memory, so the window can free it all before the GL context goes away.</summary>
internal static class GpuResources
{
    static readonly HashSet<object> _live = new();

    public static void Track(object resource) => _live.Add(resource);
    public static void Untrack(object resource) => _live.Remove(resource);

    /// <summary>Frees every GPU copy (window closing); CPU data stays and uploads again in a new window.</summary>
    public static void ReleaseAll()
    {
        var items = new List<object>(_live);
        foreach (var r in items)
        {
            switch (r)
            {
                case Mesh m: m.ReleaseForShutdown(); break;
                case Texture t: t.ReleaseForShutdown(); break;
                case Shader s: s.ReleaseForShutdown(); break;
            }
        }
        _live.Clear();
    }
}
