/*
 * Opens a real window, uploads a float texture and compares what the GPU holds with the CPU
 * pixels. AssertOnGpu does the reading back and is run twice, after the first Apply and after a
 * later change, so a stale upload would be caught. The window has to be open first, because the
 * texture needs its graphics context.
 */
using Engine.Core;
using Engine.Rendering.Host;
using Engine.Rendering.Textures;
using RL = Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>What a texture's pixels become on the GPU, read back from the window's context.</summary>
[Trait("Tier", "Window")]
public sealed class TextureUploadTests : EngineTest
{
    [WindowFact]
    public unsafe void A_float_texture_reaches_the_gpu_channel_for_channel_and_again_after_a_change()
    {
        Assert.True(Window.Open(320, 240, "texture upload", resizable: false));
        try
        {
            var t = new Texture2D(4, 2, TextureFormat.RGBAFloat);
            // The values are multiples of 1/16, which a float holds exactly, so the comparison
            // needs no tolerance. Pixel 5 lands at (1, 1) with (0.625, 0.25, 0.375, 0.8125).
            for (int i = 0; i < 8; i++) t.SetPixel(i % 4, i / 4, new Color(i / 8f, 0.25f, 1f - i / 8f, 0.5f + i / 16f));
            t.Apply();
            AssertOnGpu(t);

            // a changed pixel is sent again before the next use
            t.SetPixel(3, 1, new Color(0.125f, 0.375f, 0.625f, 0.875f));
            t.Apply();
            AssertOnGpu(t);
        }
        finally
        {
            Window.Close();
        }
    }

    static unsafe void AssertOnGpu(Texture2D t)
    {
        uint id = t.GpuId();
        Assert.NotEqual(0u, id);
        // Raylib hands back unmanaged memory that the garbage collector does not know, hence the
        // MemFree in the finally block even when an assertion fails.
        var data = (float*)RL.Rlgl.ReadTexturePixels(id, t.Width, t.Height, RL.PixelFormat.UncompressedR32G32B32A32);
        Assert.True(data != null, "nothing read back");
        try
        {
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    var c = t.GetPixel(x, y);
                    // Four floats per pixel, row by row: (3, 1) in a texture 4 wide starts at (1 *
                    // 4 + 3) * 4 = 28.
                    int i = (y * t.Width + x) * 4;
                    Assert.Equal((c.r, c.g, c.b, c.a), (data[i], data[i + 1], data[i + 2], data[i + 3]));
                }
        }
        finally { RL.Raylib.MemFree(data); }
    }
}
