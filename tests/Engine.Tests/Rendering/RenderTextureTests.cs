using System.Numerics;
using Engine.Core;
using Engine.Rendering.Host;
using Engine.Rendering.Meshes;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

/// <summary>Drawing into a render target and reading it back (run under xvfb-run -a; skipped without a display).</summary>
[Trait("Tier", "Window")]
public sealed class RenderTextureTests : EngineTest
{
    const int W = 64, H = 32;
    static readonly Color Background = new(0f, 0f, 1f, 1f);
    static readonly Color Paint = new(1f, 0.5f, 0f, 1f);

    static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.02f && MathF.Abs(a.g - b.g) < 0.02f && MathF.Abs(a.b - b.b) < 0.02f && MathF.Abs(a.a - b.a) < 0.02f;

    [WindowFact]
    public void A_quad_drawn_into_a_target_reads_back_upright_into_a_texture()
    {
        Assert.True(Window.Open(320, 240, "render target test", resizable: false));
        try
        {
            var target = RenderTexture.GetTemporary(W, H);
            // a quad over the upper half and the left three quarters of clip space
            var quad = MeshBuilder.Quad(new Vector2(1.5f, 1f));
            var material = new Material("Unlit") { Color = Paint };
            target.Begin();
            Assert.Same(target, RenderTexture.Active);
            RenderTexture.Clear(Background);
            Graphics.DrawMeshNow(quad, material, Matrix4x4.CreateTranslation(-0.25f, 0.5f, 0f), Matrix4x4.Identity, W, H);
            target.End();
            Assert.Null(RenderTexture.Active);

            var texture = new Texture2D(W, H);
            Assert.True(target.ReadPixels(texture));
            // read-back rows count from the bottom: the painted half is the upper one
            for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool inside = y >= H / 2 && x < W * 3 / 4;
                var c = texture.GetPixel(x, y);
                Assert.True(Near(c, inside ? Paint : Background), $"pixel ({x}, {y}) is {c}");
            }

            Assert.Throws<ArgumentException>(() => target.ReadPixels(new Texture2D(W, W)));
            RenderTexture.ReleaseTemporary(target);
            Assert.Same(target, RenderTexture.GetTemporary(W, H));
            Assert.NotSame(target, RenderTexture.GetTemporary(W, H));
        }
        finally
        {
            Window.Close();
        }
    }
}
