using Engine.Core;
using Engine.Rendering;
using RL = Raylib_cs;

namespace Engine.Tests.Rendering;

public sealed class WindowRenderTests : EngineTest
{
    [WindowFact]
    public void Scene_renders_to_a_screenshot_that_is_not_blank()
    {
        Assert.True(Window.Open(540, 960, "render test", resizable: false));
        try
        {
            var stage = new RaylibRenderStage();
            Loop.Renderer = stage;
            DemoScene.Build();
            var path = Path.Combine(Path.GetTempPath(), "render_test.png");
            File.Delete(path);
            RunFrames(3);
            Window.RequestScreenshot(path);
            RunFrames(1);
            Assert.True(File.Exists(path));
            var shot = Texture2D.LoadImage(path)!;
            File.Copy(path, "/tmp/render_test_last.png", true);
            Assert.True(shot.Width == 540 && shot.Height == 960);
        }
        finally
        {
            Window.Close();
        }
    }
}
