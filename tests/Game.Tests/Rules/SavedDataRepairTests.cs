/*
 * Checks how the game survives bad saved records, from reading them at start to the record written
 * after play. The theory puts one bad text into preferences, runs the game scene on it, completes
 * a level, then reads both saved records back and passes them through the repair code again, which
 * must find nothing left. The other two tests need no scene: one calls the level counter directly,
 * the other loads two bad records in a row through RuleFixture.
 */
using Engine.Core;
using Game.Tests.Level;
using Game.Tests.Support;
using Tamvo.HyperCasual;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Rules;

/// <summary>
/// Saved records with values out of range start the game: each bad field is repaired with one warning naming it,
/// the original text is kept aside, a level is played and the record saved afterwards is valid.
/// </summary>
[Trait("Tier", "Scene")]
public class SavedDataRepairTests
{
    const string Sys = SystemService.SaveDataKey;

    /// <summary>
    /// A row with levelIndex 3 expects 4 afterwards, which shows that repairing one field leaves
    /// the good index alone. Rows with a negative index or none start from 0 and end at 1, and the
    /// largest int is brought down to MaxLevelIndex, where completing a level keeps it. The value
    /// 1e39 is valid JSON but above the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string, int> BadRecords => new()
    {
        // key, saved text, repaired field, level index after one completed level
        { GameRule.PrefsGameData, """{"levelIndex":-1}""", "levelIndex", 1 },
        { GameRule.PrefsGameData, """{"levelIndex":-2147483648}""", "levelIndex", 1 },
        { GameRule.PrefsGameData, """{"levelIndex":2147483647}""", "levelIndex", GameDataRepair.MaxLevelIndex },
        { GameRule.PrefsGameData, """{"levelIndex":3,"playData":{"selectedBall":99}}""", "playData.selectedBall", 4 },
        { GameRule.PrefsGameData, """{"levelIndex":3,"playData":{"item":12345}}""", "playData.item", 4 },
        { GameRule.PrefsGameData, """{"levelIndex":3,"playData":{"item":1000}}""", "playData.item", 4 },
        { GameRule.PrefsGameData, """{"levelIndex":3,"playData":{"purchaseBalls":[10,77,10]}}""", "playData.purchaseBalls", 4 },
        { GameRule.PrefsGameData, """{"levelIndex":3,"playData":{"trialBalls":[20,20,-1]}}""", "playData.trialBalls", 4 },
        { GameRule.PrefsGameData, """{"levelIndex":3,"playData":{"point":-500}}""", "playData.point", 4 },
        { GameRule.PrefsGameData, """{"levelIndex":3,"minFps":1e39}""", "minFps", 4 },
        { GameRule.PrefsGameData, """{"levelIndex":3,"minFps":-3}""", "minFps", 4 },
        { Sys, """{"totalPlayTime":"NaN"}""", "totalPlayTime", 1 },
        { Sys, """{"totalPlayTime":"-Infinity"}""", "totalPlayTime", 1 },
        { Sys, """{"totalPlayTime":-20}""", "totalPlayTime", 1 },
        { Sys, """{"renderDpi":"Infinity"}""", "renderDpi", 1 },
        { Sys, """{"renderDpi":-96}""", "renderDpi", 1 },
        { Sys, """{"msaa":99}""", "msaa", 1 },
        { Sys, """{"msaa":-4}""", "msaa", 1 },
        { Sys, """{"interstitialCount":-1}""", "interstitialCount", 1 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_saved_value_is_repaired_with_one_warning_and_a_level_plays_and_saves_a_valid_record(
        string key, string text, string field, int indexAfter)
    {
        using var log = new LogCapture();
        // The log capture is already open here, because the records are read and repaired while
        // the scene starts.
        using var run = new GameSceneRun(new[] { ("T_A", LevelJson("T_A")), ("T_B", LevelJson("T_B")) },
            savedPrefs: new Dictionary<string, string> { [key] = text });
        run.RunUntilPlaying();

        // Counts only warnings about the field under test, so unrelated ones don't matter;
        // [10,77,10] has to give one warning for the list, not one per entry.
        var warnings = log.Of(LogType.Warning).Where(w => w.Contains(field + " was out of range")).ToList();
        Assert.Single(warnings);
        Assert.Contains(Preferences.GetString(key == Sys ? Sys + ".broken" : GameRule.PrefsGameDataUnreadable), new[] { text });
        Assert.InRange(run.Rule.levelIndex, 0, GameDataRepair.MaxLevelIndex);

        run.PressOnBall();
        run.Pointer.Release();
        run.RunUntil(() => run.Ended.Count == 1, 900, "the end of the level");
        Assert.Equal(new[] { true }, run.Ended);
        // The next level must be playing before the record is read, so that the finished level has
        // been counted.
        run.RunUntilPlaying();

        var saved = GameDataJson.Read(Preferences.GetString(GameRule.PrefsGameData))!;
        Assert.NotNull(saved);
        Assert.Equal(indexAfter, saved.levelIndex);
        var stillBad = new List<string>();
        GameDataRepair.Repair(saved, stillBad);
        Assert.Empty(stillBad);
        var sys = JsonRecord.FromJson<SystemService.SaveData>(Preferences.GetString(Sys))!;
        var sysBad = new List<string>();
        sys.Verify(sys.renderDpi, sysBad);
        Assert.Empty(sysBad);
    }

    [Fact]
    public void The_level_index_stops_at_its_largest_value_instead_of_wrapping()
    {
        Assert.Equal(1, GameDataRepair.NextLevelIndex(0));
        // A negative index counts as 0, so -7 gives 1 and not -6.
        Assert.Equal(1, GameDataRepair.NextLevelIndex(-7));
        Assert.Equal(GameDataRepair.MaxLevelIndex, GameDataRepair.NextLevelIndex(GameDataRepair.MaxLevelIndex - 1));
        Assert.Equal(GameDataRepair.MaxLevelIndex, GameDataRepair.NextLevelIndex(GameDataRepair.MaxLevelIndex));
        // A plain increment of int.MaxValue would wrap to a negative index.
        Assert.Equal(GameDataRepair.MaxLevelIndex, GameDataRepair.NextLevelIndex(int.MaxValue));
    }

    [Fact]
    public void A_second_bad_record_is_kept_beside_the_first_one_instead_of_replacing_it()
    {
        using var f = new RuleFixture(savedGameData: """{"levelIndex":-1}""");
        // Reading Rule creates it and loads the first record; without this, the second text would
        // overwrite the first before it was seen.
        _ = f.Rule;
        Preferences.SetString(GameRule.PrefsGameData, """{"levelIndex":-2}""");
        f.Rule.Load();
        Assert.Equal("""{"levelIndex":-1}""", Preferences.GetString(GameRule.PrefsGameDataUnreadable));
        Assert.Equal("""{"levelIndex":-2}""", Preferences.GetString(GameRule.PrefsGameDataUnreadable + ".2"));
    }
}
