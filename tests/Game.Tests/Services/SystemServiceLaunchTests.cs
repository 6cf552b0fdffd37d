/*
 * Covers what the service does with its saved record at launch: drawing test groups on the first
 * start, keeping them on later ones, setting aside a record it cannot parse and repairing bad
 * values in one it can. Records are planted in Preferences before the start or read back through
 * the fixture after it. The last test checks how frames add up to play time.
 */
using Engine.Core;
using Game.Tests.Support;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class SystemServiceLaunchTests : IDisposable
{
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Index 2 is left out on purpose: the stored array must still reach index 3, so it has four
    /// items with an empty string in the gap.
    /// </summary>
    static SystemService.AbTestEntry[] Entries() => new[]
    {
        SystemService.AbTestEntry.CreateBool(0, "testA"),
        new SystemService.AbTestEntry(1, "testB", new[] { "x", "y" }),
        new SystemService.AbTestEntry(3, "testD", new[] { "z" }),
    };

    [Fact]
    public void First_launch_writes_the_drawn_record_and_a_second_keeps_it()
    {
        _f.Start(Entries());
        var first = _f.StoredRecord();
        Assert.True(first.GetProperty("testGroupAssigned").GetBoolean());
        var firstOpen = first.GetProperty("firstOpenTime").GetString();
        Assert.False(string.IsNullOrEmpty(firstOpen));
        var groups = first.GetProperty("testGroupValues");
        Assert.Equal(4, groups.GetArrayLength());
        Assert.Matches("^testA_(on|off)$", groups[0].GetString());
        Assert.Matches("^testB_(x|y)$", groups[1].GetString());
        Assert.Equal("", groups[2].GetString());
        Assert.Equal("testD_z", groups[3].GetString());

        _f.Restart();
        // Moves the clock three days on, so a first open time written again would differ from the
        // stored one.
        SystemService.Clock = static () => DateTime.Now.AddDays(3);
        using var log = new LogCapture();
        // Later starts draw nothing, even for a test added since.
        var s = _f.Start(new[] { new SystemService.AbTestEntry(4, "testE", new[] { "w" }) });
        var second = _f.StoredRecord();
        Assert.Equal(firstOpen, second.GetProperty("firstOpenTime").GetString());
        Assert.Equal(groups.GetRawText(), second.GetProperty("testGroupValues").GetRawText());
        // testE was never drawn, so the lookup falls through to the caller's default.
        Assert.Equal("fallback", s.GetTestGroupStringValue(4, "testE", "fallback"));
        Assert.DoesNotContain(log.Entries, e => e.message == "SaveData is null. Create new one.");
    }

    [Fact]
    public void Started_without_entries_marks_groups_drawn_and_answers_defaults()
    {
        var s = _f.Start(null);
        Assert.True(_f.StoredRecord().GetProperty("testGroupAssigned").GetBoolean());
        // The defaults passed here, true and 7, differ from false and 0, so an answer of an unset
        // value would fail the test.
        Assert.True(s.GetTestGroupBoolValue(0, "testA", true));
        Assert.Equal(7, s.GetTestGroupIntValue(0, "testA", 7));
        Assert.Null(s.GetTestGroupRawValue(0));
    }

    [Fact]
    public void Entry_without_values_is_skipped_with_its_error()
    {
        using var log = new LogCapture();
        var s = _f.Start(new[] { new SystemService.AbTestEntry(0, "empty", Array.Empty<string>()), new SystemService.AbTestEntry(1, "one", new[] { "v" }) });
        Assert.Contains("SystemService.InitializeAbTest(): Entry has no value. index=0 prefix=empty", log.Of(LogType.Error));
        // A skipped entry leaves an empty string in its slot, while the entry after it is still
        // drawn. With no entries at all the raw value is null instead.
        Assert.Equal("", s.GetTestGroupRawValue(0));
        Assert.Equal("one_v", s.GetTestGroupRawValue(1));
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_replaced()
    {
        Preferences.SetString(SystemService.SaveDataKey, "{not json");
        Preferences.Save();
        using var log = new LogCapture();
        var s = _f.Start(null);
        Assert.Single(log.Of(LogType.Exception));
        // The unparsed text is moved under the key with ".broken" added, so the player's data is
        // not lost when a new record takes its place.
        Assert.Equal("{not json", Preferences.GetString(SystemService.SaveDataKey + ".broken"));
        Assert.True(s.saveData!.testGroupAssigned);
        Assert.False(string.IsNullOrEmpty(s.saveData.firstOpenTime));
    }

    [Fact]
    public void A_loaded_record_with_zero_msaa_and_density_is_repaired()
    {
        // Only msaa and renderDpi hold zeros; the play time and first open time are there to show
        // that the repair leaves good values alone.
        Preferences.SetString(SystemService.SaveDataKey, "{\"totalPlayTime\":12.5,\"msaa\":0,\"renderDpi\":0,\"testGroupAssigned\":true,\"firstOpenTime\":\"then\"}");
        var s = _f.Start(null);
        Assert.Equal(1, s.saveData!.msaa);
        Assert.Equal(250f, s.saveData.renderDpi);
        Assert.Equal(12.5, s.saveData.totalPlayTime);
        Assert.Equal("then", s.saveData.firstOpenTime);
    }

    [Fact]
    public void Play_time_counts_frames_clamped_to_the_maximum_frame_time()
    {
        var s = _f.Start(null);
        _f.Run(1f);
        double before = s.TotalPlayTime;
        Assert.InRange(before, 0.95, 1.05);
        // Time counted is clamped to the maximum frame time, as a hitch must not credit minutes of play.
        _f.Loop.Frame(5f);
        // The 5 second frame may add only Time.MaximumDeltaTime; the small margin allows for float
        // rounding.
        Assert.InRange(s.TotalPlayTime - before, Time.MaximumDeltaTime - 1e-4, Time.MaximumDeltaTime + 1e-4);
    }
}
