using Engine.Content;
using Engine.Core;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A picture for UI images: a PNG file (loaded to the GPU on first draw, never in headless runs) or a texture the
/// renderer made, with an optional source rectangle in texture pixels.
/// </summary>
public sealed class Sprite
{
    readonly string? _file;
    Texture2D _texture;
    bool _loaded, _failed;
    Rect? _source;

    Sprite(string? file, Texture2D texture, bool loaded)
    {
        _file = file;
        _texture = texture;
        _loaded = loaded;
    }

    /// <summary>A sprite read from an image file on first use.</summary>
    public static Sprite FromFile(string file) => new(file, default, false);

    /// <summary>A sprite over an existing texture (the caller keeps ownership of the texture).</summary>
    public static Sprite FromTexture(Texture2D texture, Rect? source = null) => new(null, texture, true) { _source = source };

    /// <summary>Resource loader: "Icons/Coin" loads content/Icons/Coin.png.</summary>
    public static object? LoadFromContent(string resourcePath)
    {
        var file = ContentPath.Resolve(resourcePath, ".png");
        return file != null && System.IO.File.Exists(file) ? FromFile(file) : null;
    }

    /// <summary>The image file, when the sprite comes from one.</summary>
    public string? File => _file;

    /// <summary>Part of the texture to draw, in texture pixels; null for the whole texture.</summary>
    public Rect? Source { get => _source; set => _source = value; }

    /// <summary>The texture and source rectangle, loading the file on first call; false when unavailable.</summary>
    public bool TryGetTexture(out Texture2D texture, out Rect source)
    {
        texture = default;
        source = default;
        if (!_loaded && !_failed && _file != null && Screen.HasWindow)
        {
            _texture = UiTextures.LoadMipmapped(_file);
            _loaded = Raylib.IsTextureValid(_texture);
            _failed = !_loaded;
            if (_loaded) Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
            else Log.Warning($"[Sprite] cannot load '{_file}'.");
        }
        if (!_loaded) return false;
        texture = _texture;
        source = _source ?? new Rect(0, 0, _texture.Width, _texture.Height);
        return true;
    }

    /// <summary>Releases a texture this sprite loaded itself.</summary>
    public void Unload()
    {
        if (_loaded && _file != null && Screen.HasWindow) Raylib.UnloadTexture(_texture);
        if (_file != null) _loaded = false;
    }
}
