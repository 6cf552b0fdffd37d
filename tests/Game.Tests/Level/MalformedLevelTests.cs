using Engine.Core;
using Game.Tests.Support;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>A level template without a part the level view needs is reported and skipped; the game goes on.</summary>
[Trait("Tier", "Scene")]
public class MalformedLevelTests
{
    [Theory]
    [InlineData("DragArea")]
    [InlineData("PullArrow")]
    [InlineData("Pendulum")]
    public void A_level_without_a_required_part_is_reported_by_file_and_part_and_skipped(string part)
    {
        // the part's object left out of an otherwise sound level
        var lines = LevelJson("T_Broken").Split('\n');
        var broken = string.Join('\n', Array.FindAll(lines, l => !l.Contains($"\"name\": \"{part}\"")));
        Assert.NotEqual(lines.Length, broken.Split('\n').Length);
        using var log = new LogCapture();
        using var run = new GameSceneRun(new[] { ("T_Broken", broken), ("T_Good", LevelJson("T_Good", actors: Enemy(0f, 7f))) });
        run.RunUntilPlaying();
        Assert.Equal(new[] { "T_Good" }, run.Started);
        Assert.Equal(1, run.Rule.levelIndex);
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("LevelViews/T_Broken.json") && m.Contains(part));
        Assert.Contains("[Presenter] Levelがロードできません", log.Of(LogType.Error));
        // nothing of the broken level is left in the scene
        Assert.Equal(1, run.Presenter.level!.Transform.Parent!.ChildCount);
    }
}
