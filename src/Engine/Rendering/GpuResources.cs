namespace Engine.Rendering;

/// <summary>Everything that holds GPU memory, so the window can free it all before the GL context goes away.</summary>
internal static class GpuResources
{
    static readonly HashSet<IGpuResource> _live = new();

    public static void Track(IGpuResource resource) => _live.Add(resource);
    public static void Untrack(IGpuResource resource) => _live.Remove(resource);

    /// <summary>Frees every GPU copy (window closing); CPU data stays and uploads again in a new window.</summary>
    public static void ReleaseAll()
    {
        var items = new List<IGpuResource>(_live);
        foreach (var r in items) r.ReleaseForShutdown();
        _live.Clear();
    }
}

/// <summary>A mesh, texture or shader with a GPU copy.</summary>
internal interface IGpuResource
{
    /// <summary>Frees the GPU copy while the context still exists; the CPU data stays.</summary>
    void ReleaseForShutdown();
}
