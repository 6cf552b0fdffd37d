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
            "--frames", (levels * 5000).ToString(), "--fixed-dt", "0.0166667", "--seed", "1", "--data-dir", _data, "--report", report,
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

    /// <summary>
    /// The bundle's levels the run did not complete the first time it met them, each with what happened: given up
    /// after its throws (the bot then plays it again), or never reached because earlier levels used up the run.
    /// </summary>
    internal static List<string> NotCompleted(IReadOnlyList<string?> names, IReadOnlyList<RunReport.LevelRun> runs)
    {
        var missed = new List<string>();
        int next = 0;
        foreach (var run in runs)
        {
            if (next >= names.Count) break;
            if (run.level != names[next])
            {
                // a failed level comes again; its later attempts are not a new level
                if (next > 0 && run.level == names[next - 1]) continue;
                missed.Add($"{names[next]}: {run.level} was played in its place");
                next++;
                continue;
            }
            if (!run.completed) missed.Add($"{run.level} (level {next + 1}): given up after {run.throws} throws");
            next++;
        }
        for (; next < names.Count; next++) missed.Add($"{names[next]} (level {next + 1}): not reached");
        return missed;
    }

    [Fact]
    public void The_bot_completes_every_level_of_the_default_bundle_in_a_few_throws_and_the_next_run_loops_on()
    {
        var names = LevelBundle.Load(LevelBundle.DefaultAssetName).levels.Select(l => (string?)l.templateName).ToList();
        Assert.True(names.Count >= 8, $"the default bundle has {names.Count} levels");

        var first = Run(names.Count);
        // every level the bot did not finish within its throws is named, not only the first one
        var missed = NotCompleted(names, first.levels);
        Assert.True(missed.Count == 0, $"not completed by the bot within {AutoplayBot.MaxThrowsPerLevel} throws: {string.Join("; ", missed)}");
        Assert.Equal(0, first.errors);
        Assert.Equal(0, first.levelsSkipped);
        Assert.Equal(0, first.levelsFailed);
        Assert.Equal(names.Count, first.levelsCompleted);
        Assert.Equal(names, first.levels.Select(l => l.level).ToList());
        foreach (var level in first.levels) Assert.InRange(level.throws, 1, AutoplayBot.MaxThrowsPerLevel);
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

[Trait("Tier", "Unit")]
public class BundleRunVerdictTests
{
    static RunReport.LevelRun R(string level, bool completed, int throws = 1) => new() { level = level, completed = completed, throws = throws };

    public static TheoryData<RunReport.LevelRun[], string[]> Runs => new()
    {
        { new[] { R("A", true), R("B", true), R("C", true) }, new string[0] },
        // B given up, played again and completed, which leaves no room for C
        { new[] { R("A", true), R("B", false, 6), R("B", true) }, new[] { "B (level 2): given up after 6 throws", "C (level 3): not reached" } },
        { new[] { R("A", false, 6), R("A", false, 6), R("A", false, 6) }, new[] { "A (level 1): given up after 6 throws", "B (level 2): not reached", "C (level 3): not reached" } },
        { new[] { R("A", true), R("C", true) }, new[] { "B: C was played in its place", "C (level 3): not reached" } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_level_not_completed_the_first_time_is_named(RunReport.LevelRun[] runs, string[] expected) =>
        Assert.Equal(expected, DefaultBundleBotTests.NotCompleted(new[] { "A", "B", "C" }, runs));
}
