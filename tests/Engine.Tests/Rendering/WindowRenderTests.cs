/*
 * Runs the render stage in a real window and judges it by its screenshots and sizes. RenderShot
 * sets the scale and quality, lets some frames pass, and loads the picture that the window wrote.
 * One test checks image statistics, per-frame allocation and the likeness of full and half scale;
 * the other checks that the scene target follows a window resize. Both need the window opened
 * before the stage is made, and both restore the static Screen settings they changed, so that
 * later tests start from full scale.
 */
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

/// <summary>Renders the demo scene in a real window (run under xvfb-run -a; skipped without a display).</summary>
[Trait("Tier", "Window")]
public sealed class WindowRenderTests : EngineTest
{
    // One folder per process: test runs of several checkouts may share the machine.
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "render-window-tests", Environment.ProcessId.ToString());

    Texture2D RenderShot(string file, float renderScale, int quality, int frames = 20)
    {
        Screen.RenderScale = renderScale;
        Screen.QualityLevel = quality;
        var path = Path.Combine(ShotDir, file);
        // An older picture of the same name would satisfy the File.Exists check below even if
        // nothing had been written.
        File.Delete(path);
        RunFrames(frames);
        Window.RequestScreenshot(path);
        // The request is served while a frame runs, so one more frame is needed before the file
        // can be read.
        RunFrames(1);
        Assert.False(Window.ScreenshotPending);
        Assert.True(File.Exists(path), "no screenshot written");
        return Texture2D.LoadImage(path)!;
    }

    [WindowFact]
    public void The_scene_renders_lit_outlined_and_shaded_at_every_scale()
    {
        Directory.CreateDirectory(ShotDir);
        Assert.True(Window.Open(540, 960, "render test", resizable: false));
        try
        {
            Loop.Renderer = new RaylibRenderStage();
            DemoScene.Build();

            // The 20 frames run here also warm things up, so that first-use costs stay out of the
            // allocation count below.
            var full = RenderShot("full.png", 1f, 2);

            // drawing the scene, particles, trail and animation allocates nothing per frame
            long before = GC.GetAllocatedBytesForCurrentThread();
            RunFrames(30);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(540, full.Width);
            Assert.Equal(960, full.Height);
            // No reference picture is kept. Broad statistics catch a blank, flat or unlit frame
            // and still tolerate small differences between drivers.
            var stats = ImageStats.Of(full);
            Assert.True(stats.DistinctColours >= 40, $"only {stats.DistinctColours} distinct colours");
            Assert.True(stats.LumaStdDev > 0.08f, $"flat picture (luma deviation {stats.LumaStdDev})");
            // the ground fills the lower part with its own light colour, the sky gradient the top
            Assert.True(stats.Near(DemoScene.Ground, 0.12f) > 0.05f, "ground colour missing");
            Assert.True(stats.DarkFraction > 0.002f, "no outlines or dark ball");
            Assert.True(stats.SaturatedFraction > 0.02f, "no saturated colours");

            // Opt-in extra picture for looking at by eye; nothing is asserted about its content.
            if (Environment.GetEnvironmentVariable("RENDER_CLOSEUP") == "1")
            {
                var cam = Camera.Main!;
                cam.Transform.Position = new System.Numerics.Vector3(0.5f, 3.2f, 2.5f);
                cam.Transform.Rotation = MathUtil.Euler(20f, 0f, 0f);
                RenderShot("closeup.png", 1f, 2, frames: 2);
                // The camera has to leave the close-up pose, because the half-scale shot below is
                // compared with the picture taken before the move.
                cam.Transform.Position = new System.Numerics.Vector3(0f, 9.5f, -11f);
                cam.Transform.Rotation = MathUtil.Euler(36f, 0f, 0f);
            }

            // the scaled path (render target stretched to the window) shows the same picture, upright
            var half = RenderShot("half.png", 0.5f, 1, frames: 2);
            // The scene is drawn at half size but the screenshot keeps the window's width, which
            // also lets it be compared pixel by pixel with the full one.
            Assert.Equal(540, half.Width);
            Assert.True(ImageStats.MeanDifference(full, half) < 0.06f, $"scaled render differs by {ImageStats.MeanDifference(full, half)}");
        }
        finally
        {
            Screen.RenderScale = 1f;
            Screen.QualityLevel = 2;
            Window.Close();
        }
        Assert.False(Screen.HasWindow);
    }

    [WindowFact]
    public void Resizing_the_window_updates_the_screen_size_and_the_scene_target()
    {
        Assert.True(Window.Open(400, 300, "resize test", resizable: true));
        try
        {
            var stage = new RaylibRenderStage();
            Loop.Renderer = stage;
            DemoScene.Build();
            Screen.RenderScale = 0.5f;
            RunFrames(2);
            // The target is the window size times RenderScale: 400 x 300 at 0.5 gives 200 x 150.
            Assert.Equal((200, 150), stage.SceneSize);
            Window.SetSize(640, 480);
            // The new size is checked after a few frames, not straight after the call, since the
            // window and the stage pick it up as frames run.
            RunFrames(3);
            Assert.Equal(640, Screen.Width);
            Assert.Equal(480, Screen.Height);
            Assert.Equal((320, 240), stage.SceneSize);
        }
        finally
        {
            Screen.RenderScale = 1f;
            Window.Close();
        }
    }
}
