/*
 * Fixes the JSON form in which GameData is stored and the way the rule reacts to saved text at
 * start-up. GameDataJson is tested directly for member order, defaults, the round trip and
 * CopyAsSaved. The later tests hand text to a RuleFixture, whose rule reads it while being built,
 * and then look at the rule, the preferences and the log. A change to a member name, the order or
 * an enumeration value shows up here as a break with existing saves.
 */
using Engine.Core;

namespace Game.Tests.Rules;

[Trait("Tier", "Unit")]
public class GameDataSavedFormTests
{
    /// <summary>
    /// Must agree with Sample member for member. Enumerations appear as numbers: 1020 is
    /// Item.NeedleBall, 100 Gold, 10 Dynamite and 20 Needle. Lists keep their order, so 100 comes
    /// before 10.
    /// </summary>
    const string Full =
        """{"levelIndex":12,"minFps":31.5,"playData":{"item":1020,"extraLevelTemplateName":"Bonus \"1\"","hasEverObtainedDroppedItem":true,"point":4321,"purchaseBalls":[100,10],"trialBalls":[20],"selectedBall":100}}""";

    static GameData Sample() => new()
    {
        levelIndex = 12,
        minFps = 31.5f,
        playData = new PlayData
        {
            item = Item.NeedleBall,
            extraLevelTemplateName = "Bonus \"1\"",
            hasEverObtainedDroppedItem = true,
            point = 4321,
            purchaseBalls = new() { BallType.Gold, BallType.Dynamite },
            trialBalls = new() { BallType.Needle },
            selectedBall = BallType.Gold,
        },
    };

    [Fact]
    public void Writes_members_in_order_with_enumerations_as_integers() =>
        Assert.Equal(Full, GameDataJson.Write(Sample()));

    [Fact]
    public void Reading_the_written_form_gives_the_same_record()
    {
        var back = GameDataJson.Read(GameDataJson.Write(Sample()))!;
        // Compared as text, which covers every written member without needing equality on
        // GameData.
        Assert.Equal(Full, GameDataJson.Write(back));
    }

    /// <summary>
    /// The rows are values that a text form may not keep as they are: not-a-number, infinity,
    /// negative zero, and a null or empty name. The expected result is taken from a real round
    /// trip, so the copy has to change them in the same way.
    /// </summary>
    [Theory]
    [InlineData(31.5f, "Bonus \"1\"")]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, "")]
    [InlineData(-0f, "x")]
    public void A_copy_as_saved_is_the_written_form_read_back_and_keeps_the_target_lists(float minFps, string? name)
    {
        var from = Sample();
        from.minFps = minFps;
        from.playData.extraLevelTemplateName = name!;
        var to = new GameData();
        // Three entries against one in the source: the copy has to replace the contents, not
        // append to them.
        to.playData.trialBalls.AddRange(new[] { BallType.Dynamite, BallType.Gold, BallType.Needle });
        var trials = to.playData.trialBalls;
        GameDataJson.CopyAsSaved(from, to);
        Assert.Equal(GameDataJson.Write(GameDataJson.Read(GameDataJson.Write(from))!), GameDataJson.Write(to));
        // The target keeps its own list object, so code already holding that list sees the new
        // contents.
        Assert.Same(trials, to.playData.trialBalls);
        // A shared list would let a later purchase in one record appear in the other.
        Assert.NotSame(from.playData.purchaseBalls, to.playData.purchaseBalls);
    }

    [Fact]
    public void A_new_record_has_the_documented_defaults() =>
        Assert.Equal("""{"levelIndex":0,"minFps":25,"playData":{"item":0,"extraLevelTemplateName":"","hasEverObtainedDroppedItem":false,"point":0,"purchaseBalls":[],"trialBalls":[],"selectedBall":0}}""",
            GameDataJson.Write(new GameData()));

    /// <summary>
    /// A missing member and an explicit null both leave the default, and an unknown member is
    /// ignored, so shorter or longer records still load.
    /// </summary>
    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{ "playData": {} }""")]
    [InlineData("""{ "levelIndex": null, "playData": null, "somethingNew": [1, 2] }""")]
    [InlineData("""{ "playData": { "purchaseBalls": null, "extraLevelTemplateName": null } }""")]
    public void Members_the_text_lacks_keep_their_defaults(string text)
    {
        var d = GameDataJson.Read(text)!;
        Assert.Equal(GameDataJson.Write(new GameData()), GameDataJson.Write(d));
    }

    /// <summary>
    /// One wrong value rejects the whole record, not just its member. Among the rows are a number
    /// given as a string, a fraction for an integer, an enumeration given by name and a text cut
    /// off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{ "levelIndex": "3" }""")]
    [InlineData("""{ "levelIndex": 3.5 }""")]
    [InlineData("""{ "playData": { "item": "DynamiteBall" } }""")]
    [InlineData("""{ "playData": { "purchaseBalls": [true] } }""")]
    [InlineData("""{ "playData": 5 }""")]
    [InlineData("""{ "levelIndex": 1 """)]
    public void Unreadable_text_starts_a_new_record_and_is_kept_aside(string text)
    {
        using var f = new RuleFixture(savedGameData: text);

        Assert.Equal(0, f.Rule.levelIndex);
        Assert.Equal(0, f.Rule.GetPlayerPoint());
        // Kept under a key of its own, so the next ordinary save does not overwrite it.
        Assert.Equal(text, Preferences.GetString(GameRule.PrefsGameDataUnreadable));
        Assert.Contains(GameRule.PrefsGameDataUnreadable, Assert.Single(f.Log.Of(LogType.Warning)));
    }

    [Fact]
    public void No_saved_text_starts_a_new_record_silently()
    {
        using var f = new RuleFixture();
        Assert.Equal(0, f.Rule.levelIndex);
        Assert.Empty(f.Log.Of(LogType.Warning));
        // Absent text is the normal first start and must not be treated like unreadable text.
        Assert.False(Preferences.HasKey(GameRule.PrefsGameDataUnreadable));
    }

    [Fact]
    public void A_hand_written_record_is_read_and_a_pending_ball_item_selects_that_ball()
    {
        // Item 1010 is a Dynamite ball waiting to be handed out. It wins over the saved selection,
        // 20 for Needle, and is then cleared to None.
        using var f = new RuleFixture(savedGameData: """
            {
              "levelIndex": 7,
              "minFps": 40,
              "playData": { "item": 1010, "point": 250, "purchaseBalls": [20], "selectedBall": 20 }
            }
            """);

        Assert.Equal(7, f.Rule.levelIndex);
        Assert.Equal(250, f.Rule.GetPlayerPoint());
        Assert.True(f.Rule.IsPlayerAlreadyPurchasedBall(BallType.Needle));
        Assert.Equal(BallType.Dynamite, f.Rule.GetCurrentSelectedBall());
        Assert.Equal(Item.None, f.Rule.gameData.playData.item);
        Assert.Equal(40f, f.Rule.gameData.minFps);
        Assert.Equal(6, f.Rule.GetAttachableToNeedleBallCount()); // start-up adjustment used the saved rate

        // Starting the level writes the converted state, so the item is not handed out again at
        // the next start.
        f.Rule.SetupLevel();
        f.Rule.StartLevel();
        var saved = GameDataJson.Read(f.Saved)!.playData;
        Assert.Equal(Item.None, saved.item);
        Assert.Equal(BallType.Dynamite, saved.selectedBall);
    }

    [Fact]
    public void A_pending_common_item_is_left_alone()
    {
        using var f = new RuleFixture(savedGameData: """{ "playData": { "item": 2010 } }""");
        // 2010 is Item.Point, which names no ball, so it stays pending and the selection remains
        // Iron.
        Assert.Equal(Item.Point, f.Rule.gameData.playData.item);
        Assert.Equal(BallType.Iron, f.Rule.GetCurrentSelectedBall());
    }

    [Fact]
    public void Start_of_level_saves_under_the_preferences_key()
    {
        using var f = new RuleFixture();
        f.Rule.SetupLevel();
        // Setting a level up does not save; only starting it does.
        Assert.False(Preferences.HasKey(GameRule.PrefsGameData));
        f.Rule.StartLevel();
        Assert.Equal(GameDataJson.Write(f.Rule.gameData), Preferences.GetString(GameRule.PrefsGameData));
        Assert.Contains("[GameRule] Start Level: 0", f.Log.Of(LogType.Log));
    }
}
