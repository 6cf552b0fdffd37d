using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Analytics;
using Engine.Platform.Attribution;
using Engine.Platform.Local;
using Engine.Platform.Review;
using Engine.Platform.Vibration;

namespace Engine.Tests.Platform;

[Trait("Tier", "Unit")]
public class LocalRecordsTests : PlatformTest
{
    [Fact]
    public void Analytics_appends_typed_events_in_order_after_its_dependency_check()
    {
        var a = new LocalAnalytics(new LocalAnalyticsSettings { dependencyCheckSeconds = 0.5f }, PlatformServices.Calls);
        DependencyStatus? status = null;
        a.CheckDependencies(s => status = s);
        // At 60 frames a second this runs 24 frames, short of the 0.5 s check; the 12 frames that
        // follow bring the total to 0.6 s, so the status must arrive in between.
        RunSeconds(0.4f);
        Assert.Null(status);
        RunSeconds(0.2f);
        Assert.Equal(DependencyStatus.Available, status);

        a.SetUserProperty("test_group_0", "testA_on");
        a.LogEvent("session_start");
        a.LogEvent(a.EventName(StandardEvent.LevelEnd), new[]
        {
            new AnalyticsParameter("level_time", 1.5),
            new AnalyticsParameter(a.ParameterName(StandardParameter.Index), 3L),
            new AnalyticsParameter("who", "me"),
        });
        a.SetUserProperty("test_group_1", "");

        var lines = FileLines("analytics.jsonl");
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("{\"event\":\"session_start\"", lines[0]);
        Assert.Contains("\"userProperty\":\"test_group_0\"", lines[1]);
        var end = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal("level_end", end.GetProperty("event").GetString());
        var ps = end.GetProperty("params");
        // The type tag follows the constructor argument: 1.5 is recorded as double, the long 3L as
        // int and text as string. Parameters keep their array order, which is why they can be read
        // by index.
        Assert.Equal("double", ps[0].GetProperty("type").GetString());
        Assert.Equal(1.5, ps[0].GetProperty("value").GetDouble());
        Assert.Equal("index", ps[1].GetProperty("name").GetString());
        Assert.Equal("int", ps[1].GetProperty("type").GetString());
        Assert.Equal("string", ps[2].GetProperty("type").GetString());
        Assert.True(end.TryGetProperty("time", out _));
        Assert.Contains("\"userProperty\":\"test_group_1\"", lines[3]);
    }

    [Fact]
    public void An_analytics_event_is_written_to_its_file_without_allocating()
    {
        var a = new LocalAnalytics(new LocalAnalyticsSettings(), PlatformServices.Calls);
        var ps = new[] { new AnalyticsParameter("level_name", "Level_03"), new AnalyticsParameter("index", 3L), new AnalyticsParameter("t", 2.25) };
        a.LogEvent("level_end", ps); // opens the file, warms the code up
        a.LogEvent("level_end", ps);

        // The counter covers the calling thread only and is read straight after the call, because
        // reading the file and parsing JSON below allocate. The parameter array is built
        // beforehand for the same reason.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.LogEvent("level_end", ps);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var lines = FileLines("analytics.jsonl");
        Assert.Equal(3, lines.Length);
        var last = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal("Level_03", last.GetProperty("params")[0].GetProperty("value").GetString());
        // The newest in-memory record must be the very text that went to the file.
        Assert.Equal(lines[2], a.Records.Recent[^1]);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written()
    {
        Preferences.Open(null);
        var a = new LocalAnalytics(new LocalAnalyticsSettings(), PlatformServices.Calls);
        a.LogEvent("x");
        Assert.Equal(1, a.Records.LineCount);
        Assert.Null(a.Records.FilePath);
        Assert.False(File.Exists(Path.Combine(DataDir, "analytics.jsonl")));
    }

    /// <summary>
    /// One name climbs out of the data folder and the other enters a subfolder. The constructor
    /// itself throws, so no log object ever exists for such a name.
    /// </summary>
    [Theory]
    [InlineData("../escape.jsonl")]
    [InlineData("sub/file.jsonl")]
    public void Record_files_must_be_plain_names(string name) =>
        Assert.Throws<ArgumentException>(() => new JsonLinesLog(name));

    [Fact]
    public void Attribution_keeps_its_device_id_and_reports_organic_once_per_installation()
    {
        var settings = new LocalAttributionSettings { attributionSeconds = 1f };
        var first = new LocalAttribution(settings, PlatformServices.Calls);
        int changed = 0;
        AttributionData? data = null;
        // Both runs add to the same counter from their callbacks, so a final value of 1 shows that
        // the second run reported nothing.
        first.Start(new AttributionConfig("token", AttributionEnvironment.Production) { NeedsCost = true, AttributionChanged = d => { changed++; data = d; } });
        var id = first.DeviceId;
        Assert.Equal(32, id.Length);
        // 66 frames pass the one-second attribution delay, so the callback has come and its record
        // is in the file before the event is tracked. That fixes the line order checked below:
        // start, attribution, event.
        RunSeconds(1.1f);
        Assert.Equal(1, changed);
        Assert.Equal("Organic", data!.Network);

        var e = new AttributionEvent("tok");
        e.AddCallbackParameter("event_name", "level_end");
        first.TrackEvent(e);
        var lines = FileLines("attribution.jsonl");
        Assert.Contains("\"kind\":\"start\"", lines[0]);
        Assert.DoesNotContain("token\"", lines[0]);   // the app token is not written down
        Assert.Contains("\"kind\":\"attribution\"", lines[1]);
        Assert.Contains("\"token\":\"tok\"", lines[2]);

        // Next run: same store, same device, no new attribution.
        Preferences.Open(DataDir);
        var second = new LocalAttribution(settings, PlatformServices.Calls);
        second.Start(new AttributionConfig("token", AttributionEnvironment.Production) { AttributionChanged = _ => changed++ });
        // Two seconds is twice the attribution delay, long enough for a repeated report to show up
        // if there were one.
        RunSeconds(2f);
        Assert.Equal(id, second.DeviceId);
        Assert.Equal(1, changed);
    }

    [Fact]
    public void The_review_prompt_is_dismissed_by_the_player()
    {
        // With a zero auto-close time the prompt stays open through the five seconds run below,
        // which leaves the press on its close target as the thing that ends it.
        var review = new LocalStoreReview(new LocalStoreReviewSettings { requestSeconds = 0.2f, headlessAutoCloseSeconds = 0f }, PlatformServices.Calls);
        ReviewFlow? flow = null;
        review.RequestReviewFlow((f, _) => flow = f);
        RunSeconds(0.3f);
        Assert.NotNull(flow);
        // A null result means success here, so the variable starts as "pending" to tell a callback
        // that has not run from one that reported no error.
        string? result = "pending";
        review.LaunchReviewFlow(flow!, e => result = e);
        Assert.NotNull(review.Prompt);
        Assert.True(Engine.Platform.Overlays.Overlay.IsBlockingInput);
        RunSeconds(5f);
        Assert.Equal("pending", result);
        // The prompt supplies its own close point, so the test does not depend on the layout. The
        // result is checked one frame after the press.
        review.Prompt!.TryGetCloseTarget(out var p);
        review.Prompt.OnPress(p);
        RunFrames(1);
        Assert.Null(result);
        Assert.Null(review.Prompt);

        // The start value is reversed this time: a flow can be launched once, and using it again
        // must hand back an error text, which is anything but null.
        string? again = null;
        review.LaunchReviewFlow(flow!, e => again = e);
        RunFrames(1);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_desktop_reports_no_vibrator()
    {
        Assert.IsType<DesktopVibrator>(PlatformServices.Vibrator);
        Assert.False(PlatformServices.Vibrator.HasVibrator);
    }

    [Fact]
    public void Without_the_offline_setting_reachability_is_the_machines_own()
    {
        // Settings are replaced before Network is first read, and offline is left at its default,
        // so the machine's own reachability is chosen.
        PlatformServices.Settings = new LocalPlatformSettings();
        Assert.IsType<Engine.Platform.Network.MachineNetworkReachability>(PlatformServices.Network);
        // The runtime's own answer: some interface up that is neither loopback nor tunnel.
        Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), PlatformServices.Network.IsReachable);
    }

    [Fact]
    public void Settings_reach_stand_ins_created_afterwards()
    {
        // The settings are filled in before they are assigned, and the services are read only
        // afterwards. The offline flag then shows up as an unreachable network and the country
        // code inside the ad network's own settings.
        var s = new LocalPlatformSettings { offline = true };
        s.ads.countryCode = "JP";
        PlatformServices.Settings = s;
        Assert.True(PlatformServices.IsConfigured);
        Assert.False(PlatformServices.Network.IsReachable);
        var ads = (Engine.Platform.Ads.LocalAdNetwork)PlatformServices.Ads;
        Assert.Equal("JP", ads.Settings.countryCode);
    }
}
