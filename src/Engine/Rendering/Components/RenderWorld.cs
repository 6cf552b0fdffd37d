namespace Engine.Rendering.Components;

/// <summary>The renderers, cameras, lights and shadows currently enabled, for the render stage to walk by index.</summary>
internal static class RenderWorld
{
    public static readonly List<Renderer> Renderers = new();
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Light> Lights = new();
    public static readonly List<BlobShadow> Shadows = new();
    public static readonly List<TrailRenderer> Trails = new();

    public static void Add(Renderer r) { if (!Renderers.Contains(r)) Renderers.Add(r); }
    public static void Remove(Renderer r) => Renderers.Remove(r);
}
