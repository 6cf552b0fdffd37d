using System.Text.Json;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>A completed level is on disk from the frame it is completed, before its end sequence has run.</summary>
[Trait("Tier", "Scene")]
public class CompletionSaveTests
{
    static readonly (string, string)[] Levels = { ("T_A", LevelJson("T_A")), ("T_B", LevelJson("T_B")) };

    [Fact]
    public void The_file_a_kill_would_leave_right_after_a_completion_restarts_at_the_next_level()
    {
        Dictionary<string, string> onDisk;
        using (var run = new GameSceneRun(Levels))
        {
            run.RunUntilPlaying();
            run.PressOnBall();
            run.Frames();
            Assert.True(run.Rule.isCompletedLevel);
            // still in the end sequence: the level has not been applied yet
            Assert.Empty(run.Ended);
            Assert.Equal(0, run.Rule.levelIndex);
            onDisk = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Engine.Core.Preferences.FilePath!))!;
        }

        using var restarted = new GameSceneRun(Levels, savedPrefs: onDisk);
        restarted.RunUntilPlaying();
        Assert.Equal(new[] { "T_B" }, restarted.Started);
        Assert.Equal(1, restarted.Rule.levelIndex);
    }
}
