using System.Text.Json;
using Game.Host;

namespace Game.Tests.Rewards;

/// <summary>
/// The reward loop as a new player meets it: the game started as a headless process from an empty data folder, the
/// autoplay bot playing sixteen levels through the real input path, taking and declining offers and buying a ball.
/// </summary>
[Trait("Tier", "Window")]
public sealed class RewardsBotRunTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pg-rewards-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    RunReport Run(int levels)
    {
        var report = Path.Combine(_data, "report.json");
        var run = Game.Tests.Host.GameProcess.Run(new[]
        {
            "--headless", "--autoplay", "--levels", levels.ToString(), "--frames", (levels * 5000).ToString(),
            "--fixed-dt", "0.0166667", "--seed", "1", "--data-dir", _data, "--report", report,
        }, timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Err}{run.Out}");
        return JsonSerializer.Deserialize<RunReport>(File.ReadAllText(report))!;
    }

    [Fact]
    public void Sixteen_levels_from_nothing_earn_points_buy_a_ball_and_take_and_decline_offered_balls()
    {
        var report = Run(16);
        Assert.Equal(0, report.errors);
        Assert.Equal(16, report.levelsCompleted);

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json"))).RootElement;
        using var saved = JsonDocument.Parse(prefs.GetProperty(GameRule.PrefsGameData).GetString()!);
        var play = saved.RootElement.GetProperty("playData");
        var bought = play.GetProperty("purchaseBalls").EnumerateArray().Select(e => ((BallType)e.GetInt32()).ToString()).ToList();
        Assert.NotEmpty(bought);
        Assert.Equal(bought, report.ballsOwned);
        Assert.Equal(play.GetProperty("point").GetInt32(), report.points);

        var events = File.ReadAllLines(Path.Combine(_data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "tm_app_event")
            .Select(e => e.GetProperty("params")[0].GetProperty("value").GetString()!)
            .ToList();
        Assert.Contains(events, e => e.StartsWith("item_get_", StringComparison.Ordinal));
        Assert.Contains(events, e => e.StartsWith("item_decline_", StringComparison.Ordinal));
        // the first offer is taken, the later ones declined
        Assert.StartsWith("item_get_", events.First(e => e.StartsWith("item_", StringComparison.Ordinal)));
        Assert.Equal(bought.Select(b => "purchase_" + b), events.Where(e => e.StartsWith("purchase_", StringComparison.Ordinal)));

        // points were spent on the bought balls and earned beyond them
        var catalog = BallCatalogData.Load(BallCatalogData.DefaultAssetName).items;
        int spent = bought.Sum(b => catalog.First(i => i.ballType.ToString() == b).price);
        Assert.True(spent > 0);
        Assert.True(report.points > 0, $"earned {spent + report.points}, spent {spent}: nothing left over");
    }
}
