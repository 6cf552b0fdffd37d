using System.Diagnostics;
using Game.Tests.Support;

namespace Game.Tests.Host;

/// <summary>
/// Real clicks from the X server's test extension (xdotool): press and release sent back to back, so both land
/// between two frames of the game, as a quick tap on a touchpad does.
/// </summary>
[Trait("Tier", "Window")]
public sealed class RealClickTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void Every_quick_click_on_the_retry_button_retries_the_level()
    {
        if (Xdotool.Run("version") == null) return; // nothing to click with on this machine
        var data = Path.Combine(_dir, "data");
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960" });
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(data, "log.txt");
            string? window = null;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                window = Xdotool.WindowOf(game.Id);
                if (window != null && File.Exists(log) && GameProcess.ReadLog(log).Contains("[Presenter] Start Level")) break;
                Thread.Sleep(100);
            }
            Assert.NotNull(window);
            Thread.Sleep(500);
            const int clicks = 10;
            int sent = 0;
            // other test runs may open windows on the same display; a click that lands on one of them says nothing
            // about ours, so it is sent again, and only clicks that found our window on top count
            for (int attempt = 0; sent < clicks && attempt < 60; attempt++)
            {
                Xdotool.Run("windowraise", window!);
                // the retry button's centre in a 540x960 window (top right corner of the canvas)
                Assert.True(Xdotool.Run("mousemove", "--window", window!, "477", "62") != null, Xdotool.LastError);
                if (Xdotool.WindowUnderPointer() != window) { Thread.Sleep(200); continue; }
                Assert.NotNull(Xdotool.Run("click", "1"));
                if (Xdotool.WindowUnderPointer() != window)
                {
                    // covered around the click: wait out whatever it did to us, then count again
                    Thread.Sleep(2000);
                    sent = Retries(log);
                    continue;
                }
                int i = sent++;
                // wait for this click's retry and the next level's start, however long a loaded machine takes; a
                // lost click never gets there and the count below comes up short
                var until = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < until)
                {
                    var text = GameProcess.ReadLog(log);
                    if (Retries(log) > i && Count(text, "[Presenter] Start Level") > i + 1) break;
                    Thread.Sleep(50);
                }
                Thread.Sleep(500); // the new level's first frames
            }
            Assert.Equal(clicks, sent);
            Assert.Equal(clicks, Retries(log));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    static int Retries(string log) =>
        GameProcess.ReadLog(log).Split('\n').Count(l => l.StartsWith("AppEvent: retry_", StringComparison.Ordinal));

    static int Count(string text, string what) => text.Split('\n').Count(l => l.Contains(what, StringComparison.Ordinal));
}
