using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using Game.Tests.Support;
using RuduVud.Scripts.Data;
using Tamvo.HyperCasual;

namespace Game.Tests.Rules;

/// <summary>
/// A real system service (in-memory preferences), the A/B switches and a game rule over a small content folder
/// whose levels "L1".."Ln" exist as templates. Log entries are captured.
/// </summary>
public sealed class RuleFixture : IDisposable
{
    public readonly TempContent Content = new();
    public readonly SystemService Service;
    public readonly AbTests AbTests;
    public readonly LevelBundle Bundle;
    public readonly BallCatalogData Catalog;
    public readonly LogCapture Log;
    GameRule? _rule;

    public RuleFixture(int levels = 3, BallCatalogData? catalog = null, IEnumerable<int>? tutorialLevels = null, string? savedGameData = null)
    {
        SceneGraph.Reset();
        Application.Reset();
        Preferences.Open(null);
        if (savedGameData != null) Preferences.SetString(GameRule.PrefsGameData, savedGameData);

        var tutorials = new HashSet<int>(tutorialLevels ?? Array.Empty<int>());
        var data = new List<LevelData>();
        for (int i = 1; i <= levels; i++)
        {
            Content.Write("LevelViews/L" + i, $$"""{ "name": "L{{i}}" }""");
            data.Add(new LevelData("L" + i, tutorials.Contains(i)));
        }
        Bundle = new LevelBundle(data);
        Catalog = catalog ?? new BallCatalogData(new[]
        {
            new BallCatalogItemData(BallType.Dynamite, 300),
            new BallCatalogItemData(BallType.Needle, 500),
            new BallCatalogItemData(BallType.Gold, 1000),
        });

        Service = new GameObject("SystemService").AddComponent<SystemService>();
        Service.ManualStart(null);
        AbTests = new AbTests(Service);
        AbTests.RegisterAsGlobal(); // may replace an earlier test's instance; that error is not captured
        AbTests.InitializeAfterEntry();
        Log = new LogCapture();
    }

    /// <summary>The rule, created and initialised on first use so a test can change the switches first.</summary>
    public GameRule Rule => _rule ??= CreateRule();

    GameRule CreateRule()
    {
        var perf = new PerformanceSettingAdjuster.SettingBundle
        {
            settings = new() { new() { underFps = 40, maxAttachableToNeedleBallCount = 6 }, new() { underFps = 0, maxAttachableToNeedleBallCount = 2 } },
        };
        var rule = new GameRule(Service, perf, Bundle, new SoundData<global::Sound>(), Catalog,
            new CommonData(new DropItemData(Item.Point, 100)));
        rule.Initialize();
        return rule;
    }

    /// <summary>App events the rule sent, in order.</summary>
    public List<string> AppEvents()
    {
        var list = new List<string>();
        foreach (var m in Log.Of(LogType.Log))
            if (m.StartsWith("AppEvent: ", StringComparison.Ordinal)) list.Add(m["AppEvent: ".Length..]);
        return list;
    }

    public int CountLog(string prefix)
    {
        int n = 0;
        foreach (var e in Log.Entries)
            if (e.message.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    public string Saved => Preferences.GetString(GameRule.PrefsGameData, "");

    /// <summary>Sets up and starts the current level and plays it for <paramref name="seconds"/> at <paramref name="fps"/>.</summary>
    public void PlayLevel(float seconds = 2f, float fps = 60f)
    {
        Rule.SetupLevel();
        Rule.StartLevel();
        int frames = (int)Math.Round(seconds * fps);
        for (int i = 0; i < frames; i++) Rule.OnUpdatedFrame(1f / fps);
    }

    public void CompleteLevel(float seconds = 2f, float fps = 60f)
    {
        PlayLevel(seconds, fps);
        Rule.CompleteLevel();
        Rule.ResetState();
    }

    public void Dispose()
    {
        Log.Dispose();
        SceneGraph.Reset();
        Application.Reset();
        Preferences.Open(null);
        Content.Dispose();
    }
}
