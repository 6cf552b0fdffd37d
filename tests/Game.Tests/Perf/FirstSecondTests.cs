/*
 * Checks how the frame rate measured in a player's first second picks the starting quality. The
 * unit tests feed FirstSecondProbe made-up frame times, first its warm-up frames and then one
 * second's worth. The scene tests run a whole GameSceneRun and follow the rate from
 * gameData.minFps to the adjuster's setting, Screen.RenderScale and the saved preferences.
 */
using Engine.Core;
using Game.Tests.Level;

namespace Game.Tests.Perf;

[Trait("Tier", "Unit")]
public sealed class FirstSecondProbeTests
{
    [Theory]
    [InlineData(48f)]
    [InlineData(20f)]
    [InlineData(144f)]
    public void The_warm_up_frames_are_left_out_and_one_second_of_frames_gives_the_rate(float rate)
    {
        var probe = new FirstSecondProbe();
        // loading hitches in the first frames say nothing of the steady rate
        for (int i = 0; i < FirstSecondProbe.WarmUpFrames; i++) Assert.False(probe.OnUpdatedFrame(0.5f));
        int frames = 0;
        // The call that ends the measurement returns true and skips the loop body, so frames is
        // one short of the measured count; the range check below adds it back.
        while (!probe.OnUpdatedFrame(1f / rate))
        {
            frames++;
            Assert.True(frames < 1000, "the measurement never ended");
        }
        Assert.True(probe.done);
        Assert.Equal(rate, probe.fps, 2);
        Assert.InRange(frames + 1, (int)rate - 1, (int)rate + 1);
        // ends once
        Assert.False(probe.OnUpdatedFrame(1f));
        Assert.Equal(rate, probe.fps, 2);
    }
}

/// <summary>The quality a player starts at: measured for a new record, the stored rate for a known one.</summary>
[Trait("Tier", "Scene")]
public sealed class FirstSecondQualityTests
{
    [Fact]
    public void A_new_player_starts_at_the_top_and_keeps_the_quality_the_first_second_measured()
    {
        using var run = new GameSceneRun(new[] { ("T_A", TestLevels.LevelJson("T_A", actors: TestLevels.Enemy(0f, 7f))) });
        run.Frames();
        var adjuster = run.Rule.performanceSettingAdjuster;
        Assert.Equal(50, adjuster.GetCurrentSetting().underFps);
        Assert.Equal(1f, Screen.RenderScale);

        // A new record holds DefaultMinFps until the measurement replaces it, so a changed value
        // marks the end of the measurement.
        run.RunUntil(() => run.Rule.gameData.minFps != GameData.DefaultMinFps, 120, "the first second's measurement");
        // the headless frames are 1/60 s
        Assert.Equal(60f, run.Rule.gameData.minFps, 1);
        Assert.Equal(50, adjuster.GetCurrentSetting().underFps);
        Assert.Equal(1f, Screen.RenderScale);
        Assert.Equal(60f, GameDataJson.Read(Preferences.GetString(GameRule.PrefsGameData, ""))!.minFps, 1);
    }

    [Fact]
    public void A_known_player_starts_at_the_stored_rate_and_it_is_not_measured_again()
    {
        var saved = new Dictionary<string, string> { [GameRule.PrefsGameData] = """{ "levelIndex": 0, "minFps": 25 }""" };
        using var run = new GameSceneRun(new[] { ("T_A", TestLevels.LevelJson("T_A", actors: TestLevels.Enemy(0f, 7f))) }, savedPrefs: saved);
        run.Frames(120);
        Assert.Equal(25f, run.Rule.gameData.minFps);
        // The stored 25 lies between the thresholds 20 and 50, so the setting for 20 applies, with
        // its render scale of 0.7.
        Assert.Equal(20, run.Rule.performanceSettingAdjuster.GetCurrentSetting().underFps);
        Assert.Equal(0.7f, Screen.RenderScale, 3);
    }
}
