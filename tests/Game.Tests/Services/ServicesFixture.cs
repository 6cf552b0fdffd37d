using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Platform.Ads;
using Engine.Platform.Analytics;
using Engine.Platform.Attribution;
using Engine.Platform.Local;
using Engine.Runtime;
using Engine.Scene;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

/// <summary>
/// A fresh publishing layer on the real local stand-ins: a temporary data folder, deterministic stand-in
/// settings (no load failures unless asked), and a loop that ticks the stand-ins every frame.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "pg-services-" + Guid.NewGuid().ToString("N"));
    public readonly EngineLoop Loop = new();
    public readonly LocalPlatformSettings Settings = new();
    public SystemService? Service;
    public AdService? Ads;
    public ScalabilityAdWrapper? Wrapper;

    public ServicesFixture()
    {
        SceneGraph.Reset();
        Time.Reset();
        Log.ResetCounters();
        Log.ConsoleEnabled = false;
        Log.ClearSubscribers();
        Application.Reset();
        PointerInput.Reset();
        PlatformServices.Reset();
        Preferences.Open(DataDir);
        Settings.ads.loadFailureRate = 0f;
        Settings.ads.seed = 7;
        Loop.AddSystem(PlatformServices.FrameSystem);
    }

    /// <summary>Applies <see cref="Settings"/> (call before the services are created).</summary>
    public void Configure() => PlatformServices.Settings = Settings;

    /// <summary>The scene's publishing objects: system service with its ad service, and the ad wrapper.</summary>
    public SystemService Start(IEnumerable<SystemService.AbTestEntry>? entries, bool withWrapper = true)
    {
        if (!PlatformServices.IsConfigured) Configure();
        var go = new GameObject("Services");
        Service = go.AddComponent<SystemService>();
        var adGo = new GameObject("AdService");
        adGo.Transform.SetParent(go.Transform, false);
        Ads = adGo.AddComponent<AdService>();
        Service.adService = Ads;
        if (withWrapper) Wrapper = new GameObject("ScalabilityAdWrapper").AddComponent<ScalabilityAdWrapper>();
        Service.ManualStart(entries);
        return Service;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++) Loop.Frame(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 30f)
    {
        int frames = (int)Math.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < frames && !done(); i++) Loop.Frame(Dt);
        Assert.True(done(), $"condition not reached within {maxSeconds} s");
    }

    /// <summary>Starts a sequence on the service and runs frames until it ends.</summary>
    public void RunSequence(IEnumerator<object?> sequence, float maxSeconds = 30f)
    {
        var h = Service!.StartSequence(sequence);
        RunUntil(() => h.IsDone, maxSeconds);
    }

    public LocalAnalytics LocalAnalytics => (LocalAnalytics)PlatformServices.Analytics;
    public LocalAttribution LocalAttribution => (LocalAttribution)PlatformServices.Attribution;
    public LocalAdNetwork LocalAds => (LocalAdNetwork)PlatformServices.Ads;

    /// <summary>The analytics records as parsed JSON lines.</summary>
    public List<JsonElement> AnalyticsLines() => Lines(Path.Combine(DataDir, "analytics.jsonl"));
    public List<JsonElement> AttributionLines() => Lines(Path.Combine(DataDir, "attribution.jsonl"));

    /// <summary>Names of the analytics events recorded so far, in order.</summary>
    public List<string> EventNames()
    {
        var names = new List<string>();
        foreach (var l in AnalyticsLines())
            if (l.TryGetProperty("event", out var e)) names.Add(e.GetString()!);
        return names;
    }

    /// <summary>The last recorded analytics event of that name.</summary>
    public JsonElement LastEvent(string name)
    {
        JsonElement? found = null;
        foreach (var l in AnalyticsLines())
            if (l.TryGetProperty("event", out var e) && e.GetString() == name) found = l;
        Assert.True(found.HasValue, $"no event '{name}' recorded");
        return found!.Value;
    }

    static List<JsonElement> Lines(string file)
    {
        var list = new List<JsonElement>();
        if (!File.Exists(file)) return list;
        foreach (var line in File.ReadAllLines(file))
            if (line.Length > 0) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }

    /// <summary>The stored record as written in prefs.json.</summary>
    public JsonElement StoredRecord()
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))).RootElement;
        return JsonDocument.Parse(prefs.GetProperty(SystemService.SaveDataKey).GetString()!).RootElement.Clone();
    }

    /// <summary>Simulates a new run on the same data folder: fresh scene, time and stand-ins, reopened store.</summary>
    public void Restart()
    {
        SceneGraph.Reset();
        Time.Reset();
        Log.ClearSubscribers();
        Application.Reset();
        PlatformServices.Reset();
        Preferences.Open(DataDir);
        Loop.AddSystem(PlatformServices.FrameSystem);
        Service = null;
        Ads = null;
        Wrapper = null;
    }

    public void Dispose()
    {
        SceneGraph.Reset();
        PlatformServices.Reset();
        Log.ClearSubscribers();
        Log.ConsoleEnabled = true;
        Time.Reset();
        Application.Reset();
        SystemService.Clock = static () => DateTime.Now;
        Preferences.Open(null);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
