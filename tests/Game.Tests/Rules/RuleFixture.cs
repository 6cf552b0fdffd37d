using Engine.Core;
using Engine.Platform;
using Engine.Platform.Local;
using Engine.Scene;
using Game.Tests.Services;
using Game.Tests.Support;
using RuduVud.Scripts.Data;
using Tamvo.HyperCasual;

namespace Game.Tests.Rules;

/// <summary>
/// The real publishing layer on its local stand-ins (temporary data folder), the A/B switches and a game rule
/// over a small content folder whose levels "L1".."Ln" exist as templates. Log entries are captured.
/// </summary>
public sealed class RuleFixture : IDisposable
{
    public readonly ServicesFixture Services = new();
    public readonly TempContent Content = new("Config", "Tamvo");
    public readonly SystemService Service;
    public readonly AbTests AbTests;
    public readonly LevelBundle Bundle;
    public readonly BallCatalogData Catalog;
    public readonly LogCapture Log;
    GameRule? _rule;

    /// <param name="prepare">Changes the content copy and the stand-ins' settings before the services start.</param>
    public RuleFixture(int levels = 3, BallCatalogData? catalog = null, IEnumerable<int>? tutorialLevels = null, string? savedGameData = null,
        Action<TempContent, Engine.Platform.LocalPlatformSettings>? prepare = null)
    {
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

        prepare?.Invoke(Content, Services.Settings);
        Log = new LogCapture();
        Service = Services.Start(Array.Empty<SystemService.AbTestEntry>());
        AbTests = new AbTests(Service);
        AbTests.RegisterAsGlobal(); // may replace an earlier test's instance
        AbTests.InitializeAfterEntry();
        Log.Entries.Clear();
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

    /// <summary>Runs frames until analytics has sent what it queued, then gives the recorded event names.</summary>
    public List<string> EventNames()
    {
        Services.RunUntil(() => Service.AnalyticsSdk!.AnalyticsReady && Service.AnalyticsSdk.QueuedEventCount == 0);
        return Services.EventNames();
    }

    /// <summary>The app events analytics received ("tm_app_event" names), in order.</summary>
    public List<string> AppEvents()
    {
        EventNames();
        var list = new List<string>();
        foreach (var line in Services.AnalyticsLines())
        {
            if (!line.TryGetProperty("event", out var e) || e.GetString() != "tm_app_event") continue;
            foreach (var p in line.GetProperty("params").EnumerateArray())
                if (p.GetProperty("name").GetString() == "event_name") list.Add(p.GetProperty("value").GetString()!);
        }
        return list;
    }

    public int Count(List<string> names, string name) => names.FindAll(n => n == name).Count;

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

    /// <summary>Runs a sequence of the rule (ad slots) on the service until it ends.</summary>
    public void Run(IEnumerator<object?> sequence) => Services.RunSequence(sequence);

    public void Dispose()
    {
        Log.Dispose();
        Services.Dispose();
        Content.Dispose();
    }
}
