/*
 * Checks how PerformanceSettingAdjuster turns a frame rate into a setting and applies it to the
 * static Screen. A test builds a SettingBundle, calls Initialize on it, hands it to an adjuster
 * with a fake rate source, and then drives Adjust directly or plays a level through OnSetupLevel
 * and OnUpdateFrame. Screen is shared by the whole process, so the class stores its values before
 * a test and restores them in Dispose.
 */
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Perf;

[Trait("Tier", "Unit")]
public sealed class PerformanceSettingAdjusterTests : IDisposable
{
    /// <summary>
    /// Stands in for the real counter; fps is a plain field, so a test can change the rate in the
    /// middle of a level.
    /// </summary>
    sealed class FixedFps : IFpsViewer
    {
        public float fps;
        public float GetFps() => fps;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so these initialisers read Screen before
    /// the test body changes it.
    /// </summary>
    readonly int _w = Screen.Width, _h = Screen.Height, _quality = Screen.QualityLevel;
    readonly float _scale = Screen.RenderScale;
    readonly LogCapture _log = new();

    public void Dispose()
    {
        Screen.Width = _w; Screen.Height = _h; Screen.QualityLevel = _quality; Screen.RenderScale = _scale;
        _log.Dispose();
    }

    static PerformanceSettingAdjuster.Setting S(int underFps, float ratio = 1f, string? quality = null, int needle = 1) =>
        new() { underFps = underFps, screenResolutionRatio = ratio, renderAsset = quality, maxAttachableToNeedleBallCount = needle };

    // Authored out of order on purpose: the bundle sorts itself.
    static PerformanceSettingAdjuster.SettingBundle Bundle(bool byInterval = true) 
    {
        var b = new PerformanceSettingAdjuster.SettingBundle
        {
            adjustByInterval = byInterval,
            adjustIntervalTime = 15,
            settings = new() { S(35, 0.75f, "Medium", 5), S(20, 0.5f, "Low", 2), S(50, 1f, "High", 8) },
        };
        // Initialize has to run before an adjuster uses the bundle, since the threshold search
        // relies on the sorted order.
        b.Initialize();
        return b;
    }

    /// <summary>
    /// At 40 the threshold 50 is too high and 35 is the next one down. A rate equal to a threshold
    /// takes it, 34.9 just misses 35, and rates below the lowest threshold still get the lowest
    /// setting, 20.
    /// </summary>
    [Theory]
    [InlineData(40f, 35)]
    [InlineData(50f, 50)]
    [InlineData(120f, 50)]
    [InlineData(35f, 35)]
    [InlineData(34.9f, 20)]
    [InlineData(12f, 20)]
    [InlineData(0f, 20)]
    public void The_setting_is_the_highest_threshold_at_or_below_the_rate(float fps, int expectedUnderFps)
    {
        var adjuster = new PerformanceSettingAdjuster(Bundle(), new FixedFps());
        adjuster.Adjust(fps);
        Assert.Equal(expectedUnderFps, adjuster.GetCurrentSetting().underFps);
    }

    [Fact]
    public void Adjust_applies_resolution_and_quality_and_logs_the_choice()
    {
        Screen.QualityLevel = 2;
        var adjuster = new PerformanceSettingAdjuster(Bundle(), new FixedFps());

        adjuster.Adjust(25f);

        Assert.Equal(0.5f, Screen.RenderScale);
        Assert.Equal("Low", Screen.QualityNames[Screen.QualityLevel]);
        Assert.Equal(new[] { "[PerformanceSettingAdjuster] Adjust:: fps=25", "setting.underFps = 20", "setting.screenResolutionRatio = 0.5" },
            _log.Of(LogType.Log));
    }

    [Fact]
    public void Before_any_adjustment_the_current_setting_is_the_one_for_30_fps()
    {
        var adjuster = new PerformanceSettingAdjuster(Bundle(), new FixedFps());
        // 30 lies below the threshold 35, so the choice falls to 20, whose needle count is 2.
        Assert.Equal(20, adjuster.GetCurrentSetting().underFps);
        Assert.Equal(2, adjuster.GetCurrentSetting().maxAttachableToNeedleBallCount);
    }

    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.6f, 0.6f)]
    public void Resolution_never_drops_below_a_quarter(float authored, float applied)
    {
        // A single setting with threshold 0 is chosen at any rate used here, so the outcome
        // depends on the authored ratio alone.
        var bundle = new PerformanceSettingAdjuster.SettingBundle { settings = new() { S(0, authored) } };
        bundle.Initialize();
        var adjuster = new PerformanceSettingAdjuster(bundle, new FixedFps());

        adjuster.Adjust(60f);

        // The limit is written back into the setting itself, so readers of the bundle see 0.25 and
        // not the authored 0.1.
        Assert.Equal(applied, bundle.settings[0].screenResolutionRatio);
        Assert.Equal(applied, Screen.RenderScale);
    }

    [Theory]
    [InlineData(1080, 2340, 0.5f, 540, 1170)]
    [InlineData(1080, 2340, 0.25f, 270, 585)]
    [InlineData(5, 7, 0.5f, 2, 4)] // 2.5 and 3.5 round to even
    public void Resolution_is_relative_to_the_start_up_screen(int w, int h, float ratio, int ew, int eh)
    {
        // The size has to be set before the adjuster is constructed, because that is when it takes
        // its reference: 1080 × 0.5 = 540 and 2340 × 0.5 = 1170.
        Screen.Width = w; Screen.Height = h;
        var bundle = new PerformanceSettingAdjuster.SettingBundle { settings = new() { S(0, ratio) } };
        bundle.Initialize();
        var adjuster = new PerformanceSettingAdjuster(bundle, new FixedFps());
        Screen.Width = 1; Screen.Height = 1; // a later window change must not move the reference

        adjuster.Adjust(60f);

        Assert.Equal((ew, eh), (adjuster.screenWidth, adjuster.screenHeight));
    }

    [Fact]
    public void During_a_level_the_setting_only_moves_down_and_only_each_interval()
    {
        var fps = new FixedFps();
        var adjuster = new PerformanceSettingAdjuster(Bundle(), fps);
        adjuster.OnSetupLevel(40f);
        Assert.Equal(35, adjuster.GetCurrentSetting().underFps);

        fps.fps = 25f;
        // Fourteen frames of 1 s stay below the 15 s interval; the next one reaches it, and 25 fps
        // then picks the threshold 20.
        for (int i = 0; i < 14; i++) adjuster.OnUpdateFrame(1f);
        Assert.Equal(35, adjuster.GetCurrentSetting().underFps); // interval not reached yet
        adjuster.OnUpdateFrame(1f);
        Assert.Equal(20, adjuster.GetCurrentSetting().underFps);

        // 60 fps would pick 50, and 40 s cover at least two intervals, so staying at 20 shows that
        // a check within a level does not raise the setting.
        fps.fps = 60f;
        for (int i = 0; i < 40; i++) adjuster.OnUpdateFrame(1f);
        Assert.Equal(20, adjuster.GetCurrentSetting().underFps);

        // Setting up a level chooses afresh from the given rate, so this is where the quality can
        // rise again.
        adjuster.OnSetupLevel(60f);
        Assert.Equal(50, adjuster.GetCurrentSetting().underFps);
    }

    [Fact]
    public void Without_interval_adjustment_the_setting_holds_for_the_level()
    {
        // 5 fps would pick 20 at the first interval if interval checks were on; the 100 s played
        // below give them time to act.
        var fps = new FixedFps { fps = 5f };
        var adjuster = new PerformanceSettingAdjuster(Bundle(byInterval: false), fps);
        adjuster.OnSetupLevel(55f);
        for (int i = 0; i < 100; i++) adjuster.OnUpdateFrame(1f);
        Assert.Equal(50, adjuster.GetCurrentSetting().underFps);
    }

    [Fact]
    public void An_empty_bundle_gets_one_default_setting_with_a_warning()
    {
        var bundle = new PerformanceSettingAdjuster.SettingBundle { settings = new() };
        bundle.Initialize();
        var adjuster = new PerformanceSettingAdjuster(bundle, new FixedFps());

        adjuster.Adjust(10f);

        // Assert.Single also fails on a repeated warning, so constructing and adjusting together
        // may log it once.
        Assert.Single(_log.Of(LogType.Warning));
        Assert.Equal(1f, adjuster.GetCurrentSetting().screenResolutionRatio);
    }

    [Fact]
    public void An_unknown_quality_name_warns_and_keeps_the_current_quality()
    {
        // A known level is set first, so that the last assertion can tell whether the failed name
        // lookup changed it.
        Screen.QualityLevel = 1;
        var bundle = new PerformanceSettingAdjuster.SettingBundle { settings = new() { S(0, 1f, "Ultra") } };
        bundle.Initialize();

        new PerformanceSettingAdjuster(bundle, new FixedFps()).Adjust(60f);

        Assert.Contains("Ultra", Assert.Single(_log.Of(LogType.Warning)));
        Assert.Equal(1, Screen.QualityLevel);
    }
}
