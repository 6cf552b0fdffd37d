using Raylib_cs;

namespace Engine.UI;

/// <summary>The font's atlas, rasterised with its mipmaps on the CPU, so that it can be made off the main thread
/// while the window opens, and only its upload is left to the first frame.</summary>
public sealed partial class UiFont
{
    // the padding raylib gives TrueType glyphs in its atlases
    const int GlyphPadding = 4;

    Task<CpuAtlas?>? _prepared;

    /// <summary>Starts rasterising the default font on a worker thread; its first <see cref="Get"/> waits for it.</summary>
    public static void PrepareDefault()
    {
        var font = Default;
        if (font._file == null || font._loaded || font._prepared != null) return;
        var file = font._file;
        font._prepared = Task.Run(() => BuildAtlas(file));
    }

    /// <summary>Glyphs, their rectangles and the mipmapped atlas image, in memory raylib allocated; null when the
    /// file cannot be read or rasterised.</summary>
    static unsafe CpuAtlas? BuildAtlas(string file)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding, 0);
        // as raylib's own loader: each glyph's image becomes its part of the atlas
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // mipmaps made here, not by the driver (see UiTextures)
        Raylib.ImageMipmaps(ref atlas);
        return new CpuAtlas(glyphs, recs, cps.Length, atlas);
    }

    sealed unsafe class CpuAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas)
    {
        /// <summary>The font with its atlas on the GPU; the atlas image is freed. Needs a window.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = BaseSize, GlyphCount = count, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs,
                Texture = Raylib.LoadTextureFromImage(atlas),
            };
            Raylib.UnloadImage(atlas);
            return font;
        }
    }
}
