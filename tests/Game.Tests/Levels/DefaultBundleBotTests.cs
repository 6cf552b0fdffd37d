using System.Diagnostics;
using System.Text.Json;
using Engine.Core;
using Game.Host;

namespace Game.Tests.Levels;

/// <summary>
/// The shipped levels as a player meets them: the game itself, started as a headless process with the autoplay bot
/// and a fixed frame time, plays the whole default bundle and must finish every level without giving one up.
/// </summary>
[Trait("Tier", "Window")]
public class DefaultBundleBotTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pg-bundle-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>Runs the game as the command line does: a process of its own, so no state is shared between runs.</summary>
    RunReport Run(int levels)
    {
        var report = Path.Combine(_data, "report.json");
        Directory.CreateDirectory(_data);
        File.Delete(report);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            typeof(GameHost).Assembly.Location, "--headless", "--autoplay", "--levels", levels.ToString(),
            "--frames", (levels * 5000).ToString(), "--fixed-dt", "0.0166667", "--data-dir", _data, "--report", report,
        }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "the game did not finish in time");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}{stdout.Result}");
        return JsonSerializer.Deserialize<RunReport>(File.ReadAllText(report))!;
    }

    int SavedLevelIndex()
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json"))).RootElement;
        using var data = JsonDocument.Parse(prefs.GetProperty(GameRule.PrefsGameData).GetString()!);
        return data.RootElement.GetProperty("levelIndex").GetInt32();
    }

    [Fact]
    public void The_bot_completes_every_level_of_the_default_bundle_in_a_few_throws_and_the_next_run_loops_on()
    {
        var names = LevelBundle.Load(LevelBundle.DefaultAssetName).levels.Select(l => (string?)l.templateName).ToList();
        Assert.True(names.Count >= 8, $"the default bundle has {names.Count} levels");

        var first = Run(names.Count);
        Assert.Equal(0, first.errors);
        Assert.Equal(0, first.levelsSkipped);
        Assert.Equal(0, first.levelsFailed);
        Assert.Equal(names.Count, first.levelsCompleted);
        Assert.Equal(names, first.levels.Select(l => l.level).ToList());
        foreach (var level in first.levels)
        {
            Assert.True(level.completed, $"{level.level} was not completed");
            Assert.InRange(level.throws, 1, AutoplayBot.MaxThrowsPerLevel);
        }
        Assert.Equal(first.throws, first.levels.Sum(l => l.throws));
        Assert.Equal(names.Count, SavedLevelIndex());
        var analytics = File.ReadAllLines(Path.Combine(_data, "analytics.jsonl"));
        Assert.Equal(names.Count, analytics.Count(l => l.Contains("\"event\":\"level_start\"", StringComparison.Ordinal)));
        Assert.Equal(names.Count, analytics.Count(l => l.Contains("\"event\":\"level_end\"", StringComparison.Ordinal)));

        // the same data folder carries on past the last level, back at the first template
        var second = Run(1);
        Assert.Equal(0, second.errors);
        Assert.Single(second.levels);
        Assert.Equal(names[0], second.levels[0].level);
        Assert.True(second.levels[0].completed);
        Assert.Equal(names.Count + 1, SavedLevelIndex());
    }
}
