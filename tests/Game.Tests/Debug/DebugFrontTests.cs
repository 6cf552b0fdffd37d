/*
 * Checks which log type a debug message ends up under, and which hit-stop values are in force once
 * a level scene has been built. The first test captures the log and compares its entries; the
 * second plants a global parameter object, starts a scene run and reads the static instance again.
 */
using Engine.Content;
using Engine.Core;
using Game.Tests.Level;
using Game.Tests.Support;

namespace Game.Tests.Debug;

[Trait("Tier", "Scene")]
public class DebugFrontTests
{
    /// <summary>
    /// A null expectation means that nothing is logged; 3 and -1 are cast from integers to try
    /// values beyond the three named ones.
    /// </summary>
    public static TheoryData<DebugLog.LogType, LogType?> Routes => new()
    {
        { DebugLog.LogType.Normal, LogType.Log },
        { DebugLog.LogType.Warning, LogType.Warning },
        { DebugLog.LogType.Error, LogType.Error },
        { (DebugLog.LogType)3, null },
        { (DebugLog.LogType)(-1), null },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_message_goes_to_the_log_of_its_type_and_the_editor_log_stays_silent(DebugLog.LogType type, LogType? expected)
    {
        using var log = new LogCapture();
        DebugLog.Log("via Log", type);
        DebugLog.SystemLog("via SystemLog", type);
        DebugLog.EditorLog("via EditorLog", type);

        var want = expected is LogType t ? new[] { ("via Log", t), ("via SystemLog", t) } : Array.Empty<(string, LogType)>();
        Assert.Equal(want, log.Entries);
    }

    [Fact]
    public void The_shipped_scene_without_its_own_values_makes_the_default_hit_stop_global()
    {
        // These values differ from the defaults expected below, so a global left in place could
        // not pass for them.
        var stale = new DebugParameters { hitStopDuration = 9f, hitStopTimeScale = 0.9f, hitStopCoolTime = 9f };
        stale.SetGlobal();
        var level = File.ReadAllText(Path.Combine(ContentPath.Root, "LevelViews", "Level_01.json"));
        using var run = new GameSceneRun(new[] { ("Level_01", level) });

        var p = DebugParameters.instance!;
        Assert.NotSame(stale, p);
        Assert.Equal((0.3f, 0.1f, 0.5f), (p.hitStopDuration, p.hitStopTimeScale, p.hitStopCoolTime));
        Assert.Equal(new Color(1, 0, 0, 1), p.enemyColorForABTest);
        Assert.Equal(DebugParameters.AbTestState.Default, p.hitStopABTestForcibly);
    }
}
