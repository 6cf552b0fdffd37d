namespace Engine.Rendering.Textures;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>Pixel storage of a texture.</summary>
public enum TextureFormat
{
    /// <summary>8 bits per channel.</summary>
    RGBA32,
    /// <summary>16-bit float per channel (stored as 32-bit floats on the GPU here).</summary>
    RGBAHalf,
    /// <summary>32-bit float per channel.</summary>
    RGBAFloat,
}

/// <summary>Something a material can sample: a CPU-backed <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
public abstract class Texture : IDisposable, IGpuResource
{
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>The GL texture id, uploading first if needed; 0 when none can be made. Render thread (main) only, with a window.</summary>
    internal abstract uint GpuId();

    internal abstract void ReleaseForShutdown();
    void IGpuResource.ReleaseForShutdown() => ReleaseForShutdown();

    public abstract void Dispose();
}
