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

    [WindowTheory]
    [InlineData("--frames", "120")]
    [InlineData("--levels", "1")]
    public void A_run_writes_a_screenshot_of_the_window_size_that_shows_the_scene(string stopOption, string count)
    {
        var shotPath = Path.Combine(_dir, "S.png");
        var report = Path.Combine(_dir, "R.json");

        // not the default size, so the picture's size can only come from the window
        // a run that stops after its level still shows that level, taken before the level is torn down; a fixed
        // step makes the picture the same whatever the machine's load
        var run = GameProcess.Run(new[] { stopOption, count, "--autoplay", "--fixed-dt", "0.0166667", "--size", "450x800", "--screenshot", shotPath, "--data-dir", Path.Combine(_dir, "data"), "--report", report });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
        if (stopOption == "--frames") Assert.Contains("\"frames\": 120", File.ReadAllText(report));
        else Assert.Contains("\"levelsStarted\": 1", File.ReadAllText(report));
        var shot = Texture2D.LoadImage(shotPath);
        Assert.NotNull(shot);
        Assert.Equal((450, 800), (shot.Width, shot.Height));

        var colours = new HashSet<int>();
        double sum = 0, sum2 = 0;
        int ground = 0, lowerHalf = 0;
        for (int i = 0; i < shot.Pixels.Length; i++)
        {
            var c = shot.Pixels[i];
            if (i / shot.Width >= shot.Height / 2)
            {
                lowerHalf++;
                if (c.g > c.r + 0.05f && c.g > c.b + 0.05f) ground++;
            }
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
        // the green arena fills much of the lower half (an empty scene is all sky)
        Assert.True(ground > lowerHalf / 4, $"ground in {ground} of {lowerHalf} lower pixels");
    }

    [WindowFact]
    public void The_window_opens_where_and_as_it_was_left_and_full_screen_is_remembered()
    {
        var data = Path.Combine(_dir, "data");
        var shotPath = Path.Combine(_dir, "S.png");
        string[] args = { "--frames", "30", "--screenshot", shotPath, "--data-dir", data };

        var first = GameProcess.Run(args);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Err}");
        var placement = Path.Combine(data, "window.json");
        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(placement)).RootElement;
        Assert.Equal((540, 960), (saved.GetProperty("width").GetInt32(), saved.GetProperty("height").GetInt32()));
        Assert.False(saved.GetProperty("fullscreen").GetBoolean());

        // as a player left it: moved and resized
        File.WriteAllText(placement, """{ "x": 40, "y": 30, "width": 600, "height": 800, "fullscreen": false }""");
        var second = GameProcess.Run(args);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Err}");
        var shot = Texture2D.LoadImage(shotPath)!;
        Assert.Equal((600, 800), (shot.Width, shot.Height));
        saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(placement)).RootElement;
        Assert.Equal((600, 800), (saved.GetProperty("width").GetInt32(), saved.GetProperty("height").GetInt32()));
        // the place is what the display server reports for the window at exit, not the file's numbers echoed
        Assert.Equal((40, 30), (saved.GetProperty("x").GetInt32(), saved.GetProperty("y").GetInt32()));

        // full screen covers the whole screen, and the windowed size is kept for later
        File.WriteAllText(placement, """{ "x": 40, "y": 30, "width": 600, "height": 800, "fullscreen": true }""");
        var third = GameProcess.Run(args);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.Err}");
        shot = Texture2D.LoadImage(shotPath)!;
        Assert.True(shot.Width > 600 && shot.Height > 800, $"full screen picture {shot.Width}x{shot.Height}");
        saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(placement)).RootElement;
        Assert.True(saved.GetProperty("fullscreen").GetBoolean());
        Assert.Equal((600, 800), (saved.GetProperty("width").GetInt32(), saved.GetProperty("height").GetInt32()));
        Assert.Equal((40, 30), (saved.GetProperty("x").GetInt32(), saved.GetProperty("y").GetInt32()));
    }
}
