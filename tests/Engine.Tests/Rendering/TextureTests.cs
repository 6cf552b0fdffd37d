/*
 * Exercises Texture2D on the CPU side, without a window: pixel access, bounds checks, bilinear
 * lookup and a PNG round trip. Each test paints a small texture and reads it back through another
 * route, so that a wrong index, a flipped row or a lost channel shows up as a different colour.
 */
using Engine.Core;
using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class TextureTests
{
    [Fact]
    public void Painted_pixels_read_back_without_a_window()
    {
        Assert.False(Screen.HasWindow);
        var t = new Texture2D(8, 4, TextureFormat.RGBAFloat);
        t.Fill(Color.Clear);
        t.SetPixel(7, 3, new Color(1f, 0.5f, 0.25f, 1f));
        t.Apply();
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), t.GetPixel(7, 3));
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));

        var copy = new Color[32];
        t.GetPixels(copy);
        // The array is row by row from y = 0: pixel (7, 3) of a texture 8 wide is at 3 * 8 + 7 =
        // 31, the last of the 32 entries.
        Assert.Equal(t.GetPixel(7, 3), copy[3 * 8 + 7]);
        copy[0] = Color.White;
        t.SetPixels(copy);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        Assert.True(t.IsDirty);
    }

    [Fact]
    public void Out_of_range_access_and_wrong_sizes_are_refused()
    {
        var t = new Texture2D(4, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(0, -1, Color.White));
        // A 4 by 4 texture needs 16 colours, so 15 is one short.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    /// <summary>
    /// Texel centres lie at (x + 0.5) / 4. So u = 0.375 hits texel 1 exactly and gives 1/3, while u
    /// = 0.25 falls midway between texels 0 and 1 and gives 1/6. At u = 0 and u = 1 the edge texel
    /// must be held, not wrapped round to the other side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.375f, 0.5f, 1f / 3f)]
    [InlineData(0.25f, 0.5f, 1f / 6f)]
    public void Bilinear_lookup_blends_between_texels(float u, float v, float expected)
    {
        // a horizontal ramp over 4 texels: 0, 1/3, 2/3, 1
        var t = new Texture2D(4, 1);
        for (int x = 0; x < 4; x++) t.SetPixel(x, 0, new Color(x / 3f, 0, 0, 1));
        Assert.Equal(expected, t.GetPixelBilinear(u, v).r, 3);
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_the_bottom_left_origin()
    {
        var file = Path.Combine(Path.GetTempPath(), "tex-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var t = new Texture2D(3, 2);
            t.Fill(Color.Black);
            // Red and blue sit in opposite corners, so a flip along either axis during saving or
            // loading would move them.
            t.SetPixel(0, 0, new Color(1, 0, 0, 1));
            t.SetPixel(2, 1, new Color(0, 0, 1, 1));
            Assert.True(t.SavePng(file));
            var back = Texture2D.LoadImage(file)!;
            Assert.Equal(3, back.Width);
            Assert.Equal(2, back.Height);
            Assert.Equal(new Color(1, 0, 0, 1), back.GetPixel(0, 0));
            Assert.Equal(new Color(0, 0, 1, 1), back.GetPixel(2, 1));
            Assert.Equal(Color.Black, back.GetPixel(1, 0));
        }
        finally { File.Delete(file); }
        // The file is gone by now, and loading a missing file must return null instead of
        // throwing.
        Assert.Null(Texture2D.LoadImage(file));
    }
}
