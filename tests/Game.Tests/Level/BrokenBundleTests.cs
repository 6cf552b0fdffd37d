/*
 * Covers a bundle whose levels all fail to build, at two levels of the program. The first test
 * drives the game scene with saved data in place and checks that, after one try per level, it
 * idles without writing preferences or moving the saved level index. The second writes the same
 * levels into temporary content and runs the whole headless host, which must end by itself with
 * exit code 1 and count the levels as skipped.
 */
using Engine.Content;
using Engine.Core;
using Game.Host;
using Game.Tests.Support;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>A bundle in which no level can be built: one error, then the game waits and saves nothing more.</summary>
[Trait("Tier", "Scene")]
public class BrokenBundleTests
{
    /// <summary>
    /// The three fail in different ways: a value out of range, a field of the wrong type, and text
    /// that is not JSON at all. The counts of 3 in both tests depend on this list's length.
    /// </summary>
    static (string, string)[] BrokenLevels() => new[]
    {
        ("T_Bad1", LevelJson("T_Bad1", dragWidth: -1f)),
        ("T_Bad2", """{ "name": "T_Bad2", "children": [ { "name": "X", "template": 5 } ] }"""),
        ("T_Bad3", "{ not json"),
    };

    [Fact]
    public void Every_level_broken_gives_one_error_then_the_game_waits_without_saving_or_losing_the_level_index()
    {
        using var log = new LogCapture();
        // The saved index 4 lies past the three levels of the bundle, so a game that stepped or
        // reset the index while trying them would show up in the checks at the end.
        using var run = new GameSceneRun(BrokenLevels(),
            savedPrefs: new Dictionary<string, string>
            {
                [GameRule.PrefsGameData] = """{"levelIndex":4}""",
                // an installation that was attributed before, so no first-run record is written meanwhile
                [Engine.Platform.Attribution.LocalAttribution.DeviceIdKey] = "test-device",
                [Engine.Platform.Attribution.LocalAttribution.AttributedKey] = "1",
            });
        run.RunUntil(() => run.Rule.hasNoPlayableLevel, 60, "the wait for content");
        // The count is taken only once the game is waiting, so writes made during startup do not
        // matter; any write in the 600 frames that follow fails the test.
        int writes = Preferences.FileWrites;

        run.Frames(600);
        Assert.Empty(run.Started);
        Assert.Equal(writes, Preferences.FileWrites);
        Assert.Single(log.Of(LogType.Error), m => m.Contains("can be built; the game waits"));
        // each level was tried once, not once a frame
        Assert.Equal(3, log.Of(LogType.Error).Count(m => m == "[Presenter] Levelがロードできません"));
        Assert.Equal(4, run.Rule.levelIndex);
        // The index is read back from the file as well as from the running rule. The game data is
        // a JSON string inside the preferences JSON, so it is parsed in two steps.
        var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Preferences.FilePath!)).RootElement;
        Assert.Equal(4, GameDataJson.Read(stored.GetProperty(GameRule.PrefsGameData).GetString())!.levelIndex);
    }

    [Fact]
    public void A_headless_run_over_a_broken_bundle_ends_with_exit_1()
    {
        // The real level and bundle folders are left out, so the only levels in the temporary
        // content are the broken ones written below.
        var folders = Directory.GetDirectories(ContentPath.Root).Select(Path.GetFileName).Where(n => n is not ("LevelViews" or "LevelBundles")).ToArray();
        using var content = new TempContent(folders!);
        var bundle = new List<string>();
        foreach (var (name, json) in BrokenLevels())
        {
            content.Write("LevelViews/" + name, json);
            bundle.Add($$"""{ "templateName": "{{name}}" }""");
        }
        // Writing under the default asset name makes the host pick this bundle up without an
        // option to select it.
        content.Write("LevelBundles/" + LevelBundle.DefaultAssetName, $$"""{ "levels": [ {{string.Join(", ", bundle)}} ] }""");
        var data = Path.Combine(Path.GetTempPath(), "pg-broken-" + Guid.NewGuid().ToString("N"));
        using var log = new LogCapture();
        try
        {
            // The limit of 600 frames is far above the 60 checked below, which tells a run that
            // gave up by itself from one that merely ran out of frames.
            var host = new GameHost(new HostOptions { Headless = true, FixedDt = 1f / 60f, DataDir = data, Frames = 600 });
            Assert.Equal(1, host.Run());
            Assert.Equal(3, host.Report.levelsSkipped);
            Assert.Equal(0, host.Report.levelsStarted);
            Assert.True(host.Report.frames < 60, $"{host.Report.frames} frames");
        }
        finally
        {
            // Preferences is static, so it is turned away from this run's data before the folder
            // is deleted and later tests start.
            Preferences.Open(null);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
