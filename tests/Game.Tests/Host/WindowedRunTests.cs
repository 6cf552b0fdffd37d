using Engine.Rendering.Textures;
using Game.Tests.Support;

namespace Game.Tests.Host;

/// <summary>The real game in a window: it runs its frames and leaves a screenshot that shows the scene.</summary>
[Trait("Tier", "Window")]
public sealed class WindowedRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void Running_120_frames_writes_a_screenshot_of_the_window_size_that_shows_the_scene()
    {
        var shotPath = Path.Combine(_dir, "S.png");
        var report = Path.Combine(_dir, "R.json");

        // not the default size, so the picture's size can only come from the window
        var run = GameProcess.Run(new[] { "--frames", "120", "--size", "450x800", "--screenshot", shotPath, "--data-dir", Path.Combine(_dir, "data"), "--report", report });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
        Assert.Contains("\"frames\": 120", File.ReadAllText(report));
        var shot = Texture2D.LoadImage(shotPath);
        Assert.NotNull(shot);
        Assert.Equal((450, 800), (shot.Width, shot.Height));

        var colours = new HashSet<int>();
        double sum = 0, sum2 = 0;
        foreach (var c in shot.Pixels)
        {
            colours.Add(((int)(c.r * 31) << 10) | ((int)(c.g * 31) << 5) | (int)(c.b * 31));
            double l = 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;
            sum += l;
            sum2 += l * l;
        }
        double mean = sum / shot.Pixels.Length;
        double stdDev = Math.Sqrt(Math.Max(0, sum2 / shot.Pixels.Length - mean * mean));
        // sky, ground, chain, ball, enemy and UI: a blank, black or single-colour frame fails both
        Assert.True(colours.Count >= 50, $"only {colours.Count} distinct colours");
        Assert.True(stdDev > 0.08, $"brightness spread {stdDev:F3}");
        Assert.InRange(mean, 0.1, 0.95);
    }
}
