using System.Diagnostics;
using Engine.Rendering.Host;

using Game.Tests.Support;

namespace Game.Tests.Host;

/// <summary>The render library's own F12 screenshot is off: pressing it in the game window writes nothing.</summary>
[Trait("Tier", "Window")]
public sealed class ScreenshotKeyTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-f12-" + Guid.NewGuid().ToString("N"));

    public ScreenshotKeyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Needs a display and xdotool to press the key.</summary>
    sealed class KeyPressFactAttribute : FactAttribute
    {
        public KeyPressFactAttribute()
        {
            if (!Engine.Rendering.Host.Window.DisplayAvailable) Skip = "needs a display (run under xvfb-run -a)";
            else if (Xdotool.Run("version") == null) Skip = "needs xdotool to press a key";
        }
    }

    [KeyPressFact]
    public void F12_in_the_game_window_writes_no_screenshot_into_the_working_folder()
    {
        var log = Path.Combine(_dir, "data", "log.txt");
        using var p = GameProcess.Start(new[] { "--frames", "1000000", "--data-dir", Path.Combine(_dir, "data") }, _dir);
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            string? window = null;
            for (int i = 0; i < 400 && window == null; i++)
            {
                Assert.False(p.HasExited, "the game ended early");
                window = Xdotool.WindowOf(p.Id);
                if (window == null) Thread.Sleep(50);
            }
            Assert.NotNull(window);
            // the game is running its frames once a level has started
            for (int i = 0; i < 400 && !(File.Exists(log) && GameProcess.ReadLog(log).Contains("[GameRule] Start Level")); i++) Thread.Sleep(50);
            Xdotool.Run("windowfocus", "--sync", window!);
            Xdotool.Run("mousemove", "--window", window!, "40", "40");
            for (int i = 0; i < 3; i++)
            {
                // held over several frames, so that a frame sees it down whatever the frame rate
                Assert.NotNull(Xdotool.Run("keydown", "F12"));
                Thread.Sleep(150);
                Assert.NotNull(Xdotool.Run("keyup", "F12"));
                Thread.Sleep(150);
            }
            // a few frames for raylib to have acted on the key, had it seen it
            Thread.Sleep(500);
            Assert.False(p.HasExited);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        Assert.Empty(Directory.GetFiles(_dir, "screenshot*.png"));
        Assert.DoesNotContain("F12 could not be taken", GameProcess.ReadLog(log));
    }
}
