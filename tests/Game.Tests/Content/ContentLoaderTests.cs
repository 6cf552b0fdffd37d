/*
 * Checks how the named data assets and level templates load, and what is logged when they are
 * missing or malformed. Each test builds a TempContent, writes the few files it needs and opens a
 * LogCapture before loading, so the log holds only what the load reported. A missing name gives a
 * warning and the default asset, a malformed one an error and the default, and a missing default
 * an error and an empty asset. Level templates have no default and give null.
 */
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Content;

[Trait("Tier", "Scene")]
public class ContentLoaderTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theory rows name a loader and this table turns
    /// the name into the call.
    /// </summary>
    static readonly Dictionary<string, Func<string, object>> Loaders = new()
    {
        ["LevelBundle"] = n => LevelBundle.Load(n),
        ["BallCatalogData"] = n => BallCatalogData.Load(n),
        ["CommonData"] = n => CommonData.Load(n),
    };

    /// <summary>
    /// Each default carries a value of its own (D1, 7 and 5), by which a test can tell that the
    /// fallback was returned and not an empty asset.
    /// </summary>
    static void WriteDefaults(TempContent c)
    {
        c.Write("LevelBundles/default", """{ "levels": [ { "templateName": "D1" } ] }""");
        c.Write("BallCatalogs/default", """{ "items": [ { "ballType": "Gold", "price": 7 } ] }""");
        c.Write("CommonData/default", """{ "pointDropItemData": { "item": 2010, "amount": 5 } }""");
    }

    [Theory]
    [InlineData("LevelBundle", "LevelBundle.Load: nope is not found.")]
    [InlineData("BallCatalogData", "BallCatalogData.Load: nope is not found.")]
    [InlineData("CommonData", "CommonData.Load: nope is not found.")]
    public void A_missing_name_warns_and_gives_the_default(string kind, string warning)
    {
        // The loaders take no root argument, so the temporary content has to exist before the
        // first load for them to read from it.
        using var content = new TempContent();
        WriteDefaults(content);
        using var log = new LogCapture();

        var asset = Loaders[kind]("nope");

        Assert.Equal(new[] { warning }, log.Of(LogType.Warning));
        Assert.Empty(log.Of(LogType.Error));
        // A kind added to Loaders needs its own case here, or its fallback value goes unchecked.
        switch (asset)
        {
            case LevelBundle b: Assert.Equal("D1", Assert.Single(b.levels).templateName); break;
            case BallCatalogData cat: Assert.Equal(7, Assert.Single(cat.items).price); break;
            case CommonData cd: Assert.Equal(5, cd.pointDropItemData.amount); break;
        }
    }

    [Fact]
    public void A_present_name_loads_that_asset_without_a_warning()
    {
        using var content = new TempContent();
        WriteDefaults(content);
        content.Write("LevelBundles/short", """
            { "levels": [ { "templateName": "S1", "isTutorial": true }, { "templateName": "S2" } ] }
            """);
        using var log = new LogCapture();

        var bundle = LevelBundle.Load("short");

        Assert.Empty(log.Of(LogType.Warning));
        Assert.Equal(new[] { "S1", "S2" }, bundle.levels.Select(l => l.templateName));
        // S2 leaves isTutorial out, so this also fixes false as the value for a missing flag.
        Assert.Equal(new[] { true, false }, bundle.levels.Select(l => l.isTutorial));
    }

    [Theory]
    [InlineData("LevelBundle")]
    [InlineData("BallCatalogData")]
    [InlineData("CommonData")]
    public void A_missing_default_is_a_content_error_but_returns_an_empty_asset(string kind)
    {
        // No file is written at all, so the default is missing too and there is nothing left to
        // fall back on.
        using var content = new TempContent();
        using var log = new LogCapture();

        var asset = Loaders[kind]("default");

        var error = Assert.Single(log.Of(LogType.Error));
        Assert.Contains("default.json", error);
        Assert.NotNull(asset);
    }

    [Fact]
    public void A_broken_named_asset_reports_its_file_and_falls_back()
    {
        using var content = new TempContent();
        WriteDefaults(content);
        // The JSON is well formed but Rubber is no BallType, so the failure comes from reading the
        // value, and the error can name the exact field.
        content.Write("BallCatalogs/bad", """{ "items": [ { "ballType": "Rubber", "price": 1 } ] }""");
        using var log = new LogCapture();

        var cat = BallCatalogData.Load("bad");

        var error = Assert.Single(log.Of(LogType.Error));
        Assert.Contains("BallCatalogs/bad.json", error);
        Assert.Contains("items[0].ballType", error);
        // Gold comes from the default catalogue, which shows that nothing of the bad file was
        // kept.
        Assert.Equal(BallType.Gold, Assert.Single(cat.items).ballType);
    }

    [Fact]
    public void Editor_memo_is_read_but_changes_nothing()
    {
        using var content = new TempContent();
        // The message type is given once by name and once as a number, where 1 must read as
        // Warning. Only the level has a text, so the bundle's memo bytes must be empty and not
        // null.
        content.Write("LevelBundles/default", """
            { "levels": [ { "templateName": "M1", "messageType": "Error", "text": "à revoir" } ], "messageType": 1 }
            """);

        var bundle = LevelBundle.Load("default");

        Assert.Equal(IMemoSerializable.MessageType.Warning, bundle.messageType);
        Assert.Empty(bundle.TextBytesForEditorMemo);
        var level = Assert.Single(bundle.levels);
        Assert.Equal(IMemoSerializable.MessageType.Error, level.messageType);
        // The memo is held as UTF-8 bytes; the accented letter takes two of them, so a reader that
        // kept one byte per character would fail here.
        Assert.Equal("à revoir", System.Text.Encoding.UTF8.GetString(level.TextBytesForEditorMemo));
    }

    [Fact]
    public void Level_templates_load_from_LevelViews_or_give_none()
    {
        using var content = new TempContent();
        content.Write("LevelViews/Test_01", """{ "name": "Test_01", "children": [ { "name": "Pin" } ] }""");
        using var log = new LogCapture();

        Assert.Equal("Test_01", LevelData.ResourcesLoadTemplate("Test_01")?.Name);
        Assert.Null(LevelData.ResourcesLoadTemplate("Missing"));
        Assert.Null(LevelData.ResourcesLoadTemplate(""));
        // Joined to the LevelViews folder, this path would lead back to the file written above, so
        // null here means the name itself was refused and not that the file was missing.
        Assert.Null(LevelData.ResourcesLoadTemplate("../LevelViews/Test_01"));
        Assert.Empty(log.Of(LogType.Error));
    }
}
