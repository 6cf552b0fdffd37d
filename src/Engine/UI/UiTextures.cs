using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Textures whose mipmaps are made on the CPU before upload: a software GL driver builds a blit pipeline for its
/// first generated mipmap, which cost the first frame tens of milliseconds.
/// </summary>
static class UiTextures
{
    /// <summary>Loads an image file as a texture with its full mipmap chain; an invalid texture when it cannot.</summary>
    public static Texture2D LoadMipmapped(string file)
    {
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return default;
        return UploadMipmapped(image);
    }

    /// <summary>Uploads <paramref name="image"/> with its mipmaps and frees it.</summary>
    public static Texture2D UploadMipmapped(Raylib_cs.Image image)
    {
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }
}
