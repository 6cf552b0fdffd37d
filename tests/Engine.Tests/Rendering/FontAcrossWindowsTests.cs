using Engine.Core;
using Engine.Platform.Overlays;
using Engine.Rendering.Host;
using Engine.Rendering.Textures;
using Engine.Runtime;

namespace Engine.Tests.Rendering;

/// <summary>
/// A process that opens a second window after closing the first (a tool picturing levels one by one, a test run)
/// draws its text as well as in the first: the font's texture lived in the first window's context.
/// </summary>
[Trait("Tier", "Window")]
public sealed class FontAcrossWindowsTests : EngineTest
{
    sealed class Label : IScreenPass
    {
        public int Order => 1000;

        public void DrawScreen()
        {
            OverlayDraw.Fill(new OverlayRect(0, 0, Screen.Width, Screen.Height), new Color(0f, 0f, 0f, 1f));
            OverlayDraw.TextCentered("Level 12", Screen.Width / 2f, Screen.Height / 2f, 48, Color.White);
        }
    }

    Texture2D Shoot()
    {
        Assert.True(Window.Open(320, 160, "font test", resizable: false));
        try
        {
            Loop.Renderer = new RaylibRenderStage();
            var path = Path.Combine(Path.GetTempPath(), "font_test_" + Guid.NewGuid().ToString("N") + ".png");
            RunFrames(2);
            Window.RequestScreenshot(path);
            RunFrames(1);
            var shot = Texture2D.LoadImage(path)!;
            File.Delete(path);
            return shot;
        }
        finally { Window.Close(); }
    }

    [WindowFact]
    public void Text_in_a_second_window_looks_as_in_the_first()
    {
        var label = new Label();
        ScreenPasses.Add(label);
        try
        {
            var first = Shoot();
            var second = Shoot();
            Assert.Equal(first.Width, second.Width);
            Assert.Equal(first.Height, second.Height);
            int lit = 0, differ = 0;
            for (int y = 0; y < first.Height; y++)
                for (int x = 0; x < first.Width; x++)
                {
                    var a = first.GetPixel(x, y);
                    var b = second.GetPixel(x, y);
                    if (a.r > 0.5f) lit++;
                    if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.1f) differ++;
                }
            // the label is drawn at all, and drawn the same
            Assert.True(lit > 300, $"{lit} lit pixels in the first window");
            Assert.True(differ < lit / 50, $"{differ} of the pixels differ between the windows ({lit} lit)");
        }
        finally { ScreenPasses.Remove(label); }
    }
}
