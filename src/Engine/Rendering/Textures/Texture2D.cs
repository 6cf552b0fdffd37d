using Engine.Core;
using RL = Raylib_cs;

namespace Engine.Rendering.Textures;

/// <summary>
/// A texture whose pixels live in memory (so it can be painted and read without a window); <see cref="Apply"/>
/// sends changes to the GPU on the next draw. Pixel (0, 0) is the bottom-left corner, at texture coordinate (0, 0).
/// Main thread only.
/// </summary>
public sealed partial class Texture2D : Texture
{
    readonly int _width, _height;
    readonly Color[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is not allowed.");
        _width = width;
        _height = height;
        Format = format;
        _pixels = new Color[width * height];
    }

    public override int Width => _width;
    public override int Height => _height;
    public TextureFormat Format { get; }

    /// <summary>The pixel store itself, row by row from the bottom; write into it and call <see cref="Apply"/>.</summary>
    public Span<Color> Pixels => _pixels;

    /// <summary>True when the CPU pixels changed since the last upload.</summary>
    public bool IsDirty { get; private set; } = true;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color c) => _pixels[Index(x, y)] = c;

    /// <summary>Colour at texture coordinates (u, v) in 0..1, filtered between the four nearest texels (clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = Math.Clamp(u * _width - 0.5f, 0f, _width - 1), y = Math.Clamp(v * _height - 0.5f, 0f, _height - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, _width - 1), y1 = Math.Min(y0 + 1, _height - 1);
        float fx = x - x0, fy = y - y0;
        var a = Color.Lerp(_pixels[y0 * _width + x0], _pixels[y0 * _width + x1], fx);
        var b = Color.Lerp(_pixels[y1 * _width + x0], _pixels[y1 * _width + x1], fx);
        return Color.Lerp(a, b, fy);
    }

    /// <summary>A copy of all pixels (allocates; use <see cref="GetPixels(Span{Color})"/> in per-frame code).</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>Copies all pixels into <paramref name="destination"/> (at least Width × Height long).</summary>
    public void GetPixels(Span<Color> destination) => _pixels.AsSpan().CopyTo(destination);

    /// <summary>Replaces all pixels; <paramref name="pixels"/> must hold exactly Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"SetPixels: {pixels.Length} colours for a {_width}x{_height} texture.");
        pixels.CopyTo(_pixels);
    }

    /// <summary>Sets every pixel to <paramref name="c"/>.</summary>
    public void Fill(Color c)
    {
        // clearing (the usual fill) is a plain memory clear, already compiled ahead of time
        if (c.Equals(default)) Array.Clear(_pixels);
        else _pixels.AsSpan().Fill(c);
    }

    /// <summary>Marks the pixels changed; the GPU copy is refreshed before the next draw that uses it.</summary>
    public void Apply()
    {
        IsDirty = true;
        if (Screen.HasWindow && _gpuId != 0) Upload();
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {_width}x{_height}.");
        return y * _width + x;
    }

    /// <summary>Loads a PNG (or other raylib-readable image) from a file; works without a window. Null when unreadable.</summary>
    public static unsafe Texture2D? LoadImage(string file)
    {
        if (!File.Exists(file)) return null;
        var img = RL.Raylib.LoadImage(file);
        if (img.Data == null) return null;
        try
        {
            RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
            var tex = new Texture2D(img.Width, img.Height) { Name = Path.GetFileNameWithoutExtension(file) };
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            for (int y = 0; y < img.Height; y++)
            {
                // image rows run top-down; ours bottom-up
                int row = (img.Height - 1 - y) * img.Width * 4;
                for (int x = 0; x < img.Width; x++)
                {
                    int s = row + x * 4;
                    tex._pixels[y * img.Width + x] = new Color(src[s] / 255f, src[s + 1] / 255f, src[s + 2] / 255f, src[s + 3] / 255f);
                }
            }
            return tex;
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    /// <summary>Writes the pixels as a PNG file; works without a window. Returns false on failure.</summary>
    public unsafe bool SavePng(string file)
    {
        var bytes = new byte[_width * _height * 4];
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                var c = _pixels[(_height - 1 - y) * _width + x];
                int d = (y * _width + x) * 4;
                bytes[d] = ToByte(c.r); bytes[d + 1] = ToByte(c.g); bytes[d + 2] = ToByte(c.b); bytes[d + 3] = ToByte(c.a);
            }
        fixed (byte* p = bytes)
        {
            var img = new RL.Image { Data = p, Width = _width, Height = _height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            return RL.Raylib.ExportImage(img, file);
        }
    }

    internal static byte ToByte(float v) => RaylibConvert.ToByte(v);
}
