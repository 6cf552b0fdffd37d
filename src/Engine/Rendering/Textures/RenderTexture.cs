using Engine.Core;
using RL = Raylib_cs;

namespace Engine.Rendering.Textures;

/// <summary>
/// A GPU render target with a colour texture and a depth buffer. Needs a window: without one it exists but draws
/// nothing and reads back nothing. Pixel (0, 0) of a read-back is the bottom-left corner. Main thread only.
/// </summary>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture> _pool = new();
    static readonly List<RenderTexture> _stack = new();

    readonly int _width, _height;
    RL.RenderTexture2D _target;
    bool _created;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        _width = width;
        _height = height;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>The target being drawn into, or null for the window.</summary>
    public static RenderTexture? Active => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>A pooled target of at least this size (exactly this size here); give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            var rt = _pool[i];
            if (rt._width != width || rt._height != height) continue;
            _pool.RemoveAt(i);
            return rt;
        }
        return new RenderTexture(width, height);
    }

    public static void ReleaseTemporary(RenderTexture rt)
    {
        if (!_pool.Contains(rt)) _pool.Add(rt);
    }

    /// <summary>Starts drawing into this target (nestable); pair with <see cref="End"/>. Clears nothing.</summary>
    public void Begin()
    {
        if (!Screen.HasWindow) { _stack.Add(this); return; }
        Ensure();
        if (_stack.Count > 0) RL.Raylib.EndTextureMode();
        _stack.Add(this);
        RL.Raylib.BeginTextureMode(_target);
    }

    /// <summary>Stops drawing into this target and goes back to the previous one (or the window).</summary>
    public void End()
    {
        if (_stack.Count == 0 || _stack[^1] != this) throw new InvalidOperationException("RenderTexture.End without a matching Begin.");
        _stack.RemoveAt(_stack.Count - 1);
        if (!Screen.HasWindow) return;
        RL.Raylib.EndTextureMode();
        if (_stack.Count > 0) RL.Raylib.BeginTextureMode(_stack[^1]._target);
    }

    /// <summary>Clears the active target's colour and depth.</summary>
    public static void Clear(Color c)
    {
        if (Screen.HasWindow) RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(c));
    }

    /// <summary>Copies the target's pixels into <paramref name="destination"/> (same size) and applies it. False without a window.</summary>
    public unsafe bool ReadPixels(Texture2D destination)
    {
        if (destination.Width != _width || destination.Height != _height)
            throw new ArgumentException($"ReadPixels: {destination.Width}x{destination.Height} texture for a {_width}x{_height} target.");
        if (!Screen.HasWindow || !_created) return false;
        RL.Rlgl.DrawRenderBatchActive();
        byte* data = (byte*)RL.Rlgl.ReadTexturePixels(_target.Texture.Id, _width, _height, RL.PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return false;
        try
        {
            var px = destination.Pixels;
            for (int i = 0; i < px.Length; i++)
                px[i] = new Color(data[i * 4] / 255f, data[i * 4 + 1] / 255f, data[i * 4 + 2] / 255f, data[i * 4 + 3] / 255f);
        }
        finally { RL.Raylib.MemFree(data); }
        destination.Apply();
        return true;
    }

    void Ensure()
    {
        if (_created) return;
        _target = RL.Raylib.LoadRenderTexture(_width, _height);
        _created = true;
        GpuResources.Track(this);
        RL.Raylib.SetTextureFilter(_target.Texture, FilterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
    }

    internal RL.RenderTexture2D Target { get { Ensure(); return _target; } }

    internal override uint GpuId()
    {
        Ensure();
        return _target.Texture.Id;
    }

    internal override void ReleaseForShutdown()
    {
        if (_created && Screen.HasWindow) RL.Raylib.UnloadRenderTexture(_target);
        _created = false;
        _target = default;
    }

    public override void Dispose()
    {
        if (_created) GpuResources.Untrack(this);
        ReleaseForShutdown();
        _pool.Remove(this);
    }
}
