/*
 * Covers the level and app events that SystemService sends, and the record and user data it saves.
 * Two clocks are in play: level time comes from SystemService.Clock, which the tests replace with
 * a field they advance by hand, while total play time and frame counts follow the frames the
 * fixture runs. Events are read back from the analytics log and saved values from the preferences
 * file, so both are checked as written to disk.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Runtime;
using Game.Tests.Support;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class LevelEventTests : IDisposable
{
    readonly ServicesFixture _f = new();
    DateTime _now = new(2030, 1, 1, 12, 0, 0);

    /// <summary>
    /// The lambda reads the field at each call, so assigning _now moves the service's clock at
    /// once. The clock is static, and the fixture's Dispose puts the real one back.
    /// </summary>
    public LevelEventTests() => SystemService.Clock = () => _now;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Also insists that the parameter was recorded with type "double", so a change of type fails
    /// even if the number is right.
    /// </summary>
    static double Param(JsonElement e, string name)
    {
        foreach (var p in e.GetProperty("params").EnumerateArray())
            if (p.GetProperty("name").GetString() == name)
            {
                Assert.Equal("double", p.GetProperty("type").GetString());
                return p.GetProperty("value").GetDouble();
            }
        throw new Xunit.Sdk.XunitException($"parameter {name} missing");
    }

    static List<string> ParamNames(JsonElement e)
    {
        var names = new List<string>();
        foreach (var p in e.GetProperty("params").EnumerateArray()) names.Add(p.GetProperty("name").GetString()!);
        return names;
    }

    [Fact]
    public void Background_time_is_left_out_of_the_level_time()
    {
        var s = _f.Start(null);
        _f.RunUntil(() => s.AnalyticsSdk!.AnalyticsReady);
        s.OnLevelStart(true);
        // Runs 60 frames, which count towards the average frame time but do not move _now.
        _f.Run(1f);
        _now = _now.AddSeconds(10);
        Application.NotifyPause(true);
        _now = _now.AddSeconds(30);
        Application.NotifyPause(true);  // a second notice while suspended changes nothing
        Application.NotifyPause(false);
        Application.NotifyPause(false);
        _now = _now.AddSeconds(5);
        using var log = new LogCapture();
        // The clock has moved 10 + 30 + 5 = 45 s, of which 30 s were suspended, leaving 15. Over
        // 60 frames that is 0.25 s each, or 250 ms.
        s.OnLevelEnd(true);

        var end = _f.LastEvent("level_end");
        Assert.Equal(new[] { "level_time", "avg_frame_time", "total_play_time" }, ParamNames(end));
        Assert.Equal(15.0, Param(end, "level_time"), 6);
        // Seconds per frame in the event, milliseconds per frame in the log.
        Assert.Equal(15.0 / 60, Param(end, "avg_frame_time"), 6);
        Assert.Contains("LevelEnd: t=15.000 avgFrameTime=250.00", log.Of(LogType.Log));
        // Total play time grew by the one second of frames only; the 45 s added to the clock do
        // not count towards it.
        Assert.Equal(Param(_f.LastEvent("level_start"), "total_play_time"), s.TotalPlayTime - 1.0, 1);
    }

    [Fact]
    public void Failure_and_app_events_carry_their_names_and_a_save()
    {
        var s = _f.Start(null);
        _f.RunUntil(() => s.AnalyticsSdk!.AnalyticsReady);
        // With false no level_start event is sent, yet the level's timer starts: the failure below
        // reports 2 s.
        s.OnLevelStart(false);
        _f.Run(0.5f);
        _now = _now.AddSeconds(2);
        using var log = new LogCapture();
        s.OnLevelFail(true);
        s.SendAppEvent("retry_3");

        Assert.Contains(log.Of(LogType.Log), m => m.StartsWith("LevelFail: t=2.000 avgFrameTime=", StringComparison.Ordinal));
        Assert.DoesNotContain("level_start", _f.EventNames());
        Assert.Equal(new[] { "level_time", "avg_frame_time", "total_play_time" }, ParamNames(_f.LastEvent("tm_level_fail")));
        var app = _f.LastEvent("tm_app_event").GetProperty("params")[0];
        Assert.Equal("event_name", app.GetProperty("name").GetString());
        Assert.Equal("retry_3", app.GetProperty("value").GetString());
        Assert.InRange(_f.StoredRecord().GetProperty("totalPlayTime").GetDouble(), 0.4, 10);
    }

    [Fact]
    public void Counters_and_switches_are_saved()
    {
        var s = _f.Start(null);
        s.OnInterstitialAdEnd();
        s.OnInterstitialAdEnd();
        s.OnRewardedAdEnd();
        s.SetEnableVibration(false);
        // No frame has run since the calls, so they must have written the record themselves.
        var r = _f.StoredRecord();
        Assert.Equal(2, r.GetProperty("interstitialCount").GetInt32());
        Assert.Equal(1, r.GetProperty("rewardedCount").GetInt32());
        Assert.False(r.GetProperty("vibrationEnabled").GetBoolean());
    }

    [Fact]
    public void Record_keys_are_stored_in_their_order()
    {
        _f.Start(null);
        var names = new List<string>();
        foreach (var p in _f.StoredRecord().EnumerateObject()) names.Add(p.Name);
        // EnumerateObject follows document order, so moving, adding or renaming a key fails here.
        Assert.Equal(new[] { "totalPlayTime", "vibrationEnabled", "soundEnabled", "testGroupAssigned", "reviewRequested", "testGroupValues",
            "renderDpi", "msaa", "interstitialCount", "rewardedCount", "bannerCount", "firstOpenTime", "userData", "musicEnabled" }, names);
    }

    /// <summary>
    /// Holds its data in public fields, not properties, so the round trip also shows that fields
    /// are serialised.
    /// </summary>
    sealed class Slot { public int level; public string name = ""; }

    [Fact]
    public void User_data_round_trips_and_bad_text_gives_a_default()
    {
        var s = _f.Start(null);
        Assert.True(s.SaveUserData(new Slot { level = 4, name = "x" }));
        var back = s.LoadUserData<Slot>();
        Assert.Equal(4, back.level);
        Assert.Equal("x", back.name);
        // Damages only the record in memory. Loading must then log one exception and return a new
        // Slot, whose level is 0, instead of throwing.
        s.saveData!.userData = "{broken";
        using var log = new LogCapture();
        Assert.Equal(0, s.LoadUserData<Slot>().level);
        Assert.Single(log.Of(LogType.Exception));
    }
}
