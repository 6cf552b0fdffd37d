/*
 * Follows events from the moment they are added to the lines written for analytics and, when a
 * generic token is given, for attribution. Two tests start the whole SystemService, to check a
 * normal launch and the case of China; the others work on AnalyticsSdkWrapper or its Param
 * directly. For these the constructor configures the platform, and Ready creates a wrapper and
 * runs simulated time until it is ready. Until then events wait in the wrapper's queue; afterwards
 * they are written at once.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Analytics;
using Engine.Platform.Attribution;
using Game.Tests.Support;
using Tamvo.HyperCasual;
using Param = Tamvo.HyperCasual.AnalyticsSdkWrapper.Param;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class AnalyticsPipelineTests : IDisposable
{
    readonly ServicesFixture _f = new();

    public AnalyticsPipelineTests() => _f.Configure();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A token also mirrors events to attribution; null keeps them to analytics.
    /// </summary>
    AnalyticsSdkWrapper Ready(string? token = null)
    {
        var w = new AnalyticsSdkWrapper(new FileWriter(), token);
        w.Initialize(false);
        _f.RunUntil(() => w.AnalyticsReady, 5f);
        return w;
    }

    [Fact]
    public void Events_before_ready_go_out_in_order_starting_with_session_start()
    {
        var w = new AnalyticsSdkWrapper(new FileWriter(), null);
        w.AddEvent("early", null);
        w.Initialize(false);
        w.AddEvent(AnalyticsSdkWrapper.EventType.LevelStart, new[] { new Param("total_play_time", 1.0) });
        w.SetUserProperty(new[] { new KeyValuePair<string, string>("test_group_0", "testA_on") });
        Assert.Empty(_f.AnalyticsLines());
        // The three are early, level_start and the session_start queued by Initialize; the user
        // property isn't counted.
        Assert.Equal(3, w.QueuedEventCount);

        _f.RunUntil(() => w.AnalyticsReady, 5f);
        var lines = _f.AnalyticsLines();
        // session_start goes to the front although early was added first.
        Assert.Equal(new[] { "session_start", "early", "level_start" }, _f.EventNames());
        Assert.Contains(lines, l => l.TryGetProperty("userProperty", out var p) && p.GetString() == "test_group_0");
        Assert.Equal(0, w.QueuedEventCount);

        // Once ready an event goes out at once.
        w.AddEvent("late", null);
        Assert.Equal("late", _f.EventNames()[^1]);
    }

    [Fact]
    public void The_service_log_starts_with_session_start_on_a_real_launch()
    {
        var s = _f.Start(new[] { SystemService.AbTestEntry.CreateBool(0, "testA") });
        _f.RunUntil(() => s.AnalyticsSdk!.AnalyticsReady);
        // Reads the raw first line, because EventNames leaves user properties out and wouldn't
        // show one written ahead of session_start.
        var first = File.ReadLines(Path.Combine(_f.DataDir, "analytics.jsonl")).First();
        Assert.StartsWith("{\"event\":\"session_start\"", first);
        Assert.Contains(_f.AnalyticsLines(), l => l.TryGetProperty("userProperty", out var p) && p.GetString() == "test_group_0");
    }

    [Fact]
    public void In_china_nothing_reaches_analytics_or_attribution()
    {
        _f.Settings.ads.countryCode = "CN";
        var s = _f.Start(new[] { SystemService.AbTestEntry.CreateBool(0, "testA") });
        // Waits until initialising has ended, so that not being ready below is the final state and
        // not a matter of time.
        _f.RunUntil(() => _f.Ads!.IsInChina && !s.AnalyticsSdk!.AnalyticsInitializing);
        s.OnLevelStart(true);
        s.SendAppEvent("x");
        _f.Run(3f);
        Assert.False(s.AnalyticsSdk!.AnalyticsReady);
        Assert.Empty(_f.AnalyticsLines());
        // Other kinds of attribution line are allowed; only events must be missing.
        Assert.DoesNotContain(_f.AttributionLines(), l => l.GetProperty("kind").GetString() == "event");
    }

    [Fact]
    public void A_failed_dependency_check_keeps_queued_events_and_drops_later_ones()
    {
        _f.Settings.analytics.dependencyStatus = DependencyStatus.UnavailableMissing;
        using var log = new LogCapture();
        var w = new AnalyticsSdkWrapper(new FileWriter(), null);
        w.Initialize(false);
        _f.Run(2f);
        w.AddEvent("after", null);
        Assert.False(w.AnalyticsReady);
        Assert.False(w.AnalyticsInitializing);
        // The one left is session_start, queued by Initialize; the event added after the failed
        // check was dropped.
        Assert.Equal(1, w.QueuedEventCount);
        Assert.Empty(_f.AnalyticsLines());
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("UnavailableMissing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(150, 99)]
    [InlineData(99, 99)]
    [InlineData(98, 98)]
    [InlineData(0, 0)]
    public void String_parameters_are_cut_to_99_characters(int length, int expected)
    {
        // The last character is a z, so the comparison shows which end is cut: of 150 characters
        // the first 99 remain, each an a, while at length 99 the z is kept.
        var text = new string('a', Math.Max(0, length - 1)) + (length > 0 ? "z" : "");
        var p = new Param("event_name", text);
        Assert.Equal(expected, p.StringValue.Length);
        Assert.Equal(text.Substring(0, expected), p.StringValue);
        var w = Ready();
        w.AddEvent("tm_app_event", new[] { p });
        Assert.Equal(expected, _f.LastEvent("tm_app_event").GetProperty("params")[0].GetProperty("value").GetString()!.Length);
    }

    [Fact]
    public void A_null_string_parameter_is_empty() => Assert.Equal("", new Param("x", (string?)null).StringValue);

    /// <summary>
    /// The double nearest to 0.1 is about 0.10000000000000000555, which rounds up to a final 6 at
    /// 18 decimals; 2.5 and -3 are exact and are filled with zeros.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.100000000000000006")]
    [InlineData(2.5, "2.500000000000000000")]
    [InlineData(-3.0, "-3.000000000000000000")]
    public void Floats_mirrored_to_attribution_have_18_decimals(double value, string expected)
    {
        var w = Ready("gen123");
        w.AddEvent(AnalyticsSdkWrapper.EventType.LevelEnd, new[] { new Param("level_time", value), new Param(AnalyticsSdkWrapper.ParamType.Index, 7L) });
        var ev = _f.AttributionLines().FindLast(l => l.GetProperty("kind").GetString() == "event" && l.GetProperty("token").GetString() == "gen123");
        // event_name and adid come first, then the event's own parameters in the order given;
        // whole numbers such as 7 get no decimals.
        var ps = ev.GetProperty("callbackParams");
        Assert.Equal("event_name", ps[0].GetProperty("key").GetString());
        Assert.Equal("level_end", ps[0].GetProperty("value").GetString());
        Assert.Equal("adid", ps[1].GetProperty("key").GetString());
        Assert.Equal(PlatformServices.Attribution.DeviceId, ps[1].GetProperty("value").GetString());
        Assert.Equal("level_time", ps[2].GetProperty("key").GetString());
        Assert.Equal(expected, ps[2].GetProperty("value").GetString());
        Assert.Equal("index", ps[3].GetProperty("key").GetString());
        Assert.Equal("7", ps[3].GetProperty("value").GetString());
    }

    [Fact]
    public void Without_a_generic_token_events_go_to_analytics_only()
    {
        // Attribution is started, so the missing event comes from the null token.
        PlatformServices.Attribution.Start(new AttributionConfig("t", AttributionEnvironment.Production));
        var w = Ready(null);
        w.AddEvent("tm_store_review", null);
        Assert.Contains("tm_store_review", _f.EventNames());
        Assert.DoesNotContain(_f.AttributionLines(), l => l.GetProperty("kind").GetString() == "event");
    }

    [Fact]
    public void Error_events_carry_their_message_as_arg()
    {
        var w = Ready();
        // The message isn't part of the event name: the event is tm_error and the text travels in
        // arg.
        w.AddErrorEvent("AddService.InterstitialDisplayFailed");
        var p = _f.LastEvent("tm_error").GetProperty("params")[0];
        Assert.Equal("arg", p.GetProperty("name").GetString());
        Assert.Equal("AddService.InterstitialDisplayFailed", p.GetProperty("value").GetString());
    }
}
