using Engine.Core;
using Engine.Rendering.Pipeline;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>The scene's debug view draws the aim geometry of the level in play, and only with its debug parameter on.</summary>
[Trait("Tier", "Scene")]
public class DebugLevelViewTests
{
    /// <summary>Segments the debug view queues in one drawing; lines are queued only where a window would draw them.</summary>
    static int DrawnSegments(DebugLevelView view)
    {
        Lines.Clear();
        Screen.HasWindow = true;
        try
        {
            view.DrawGizmos();
            return Lines.Count;
        }
        finally
        {
            Screen.HasWindow = false;
            Lines.Clear();
        }
    }

    [Fact]
    public void The_debug_view_draws_the_aim_of_the_level_in_play_only_with_the_debug_parameter_on()
    {
        using var run = new GameSceneRun(new[] { ("T_Debug", LevelJson("T_Debug", actors: Enemy(0f, 7f))) });
        var view = run.Scene.Transform.Parent!.Find("DebugLevelView")!.GameObject.GetComponent<DebugLevelView>()!;
        Assert.True(view.enabledDebug);
        // before a level is set up there is no aim to draw
        Assert.Equal(0, DrawnSegments(view));

        run.RunUntilPlaying();
        run.PressOnBall();
        Assert.True(DebugParameters.instance!.enableDebugViewForPinedChainBallManipulation);
        Assert.True(DrawnSegments(view) > 0, "the presenter hands the view the aim's drawing");

        DebugParameters.instance.enableDebugViewForPinedChainBallManipulation = false;
        Assert.Equal(0, DrawnSegments(view));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Holding_F3_draws_the_aim_only_in_a_debug_run(bool debugRun, bool drawn)
    {
        using var run = new GameSceneRun(new[] { ("T_Debug", LevelJson("T_Debug", actors: Enemy(0f, 7f))) });
        run.RunUntilPlaying();
        run.PressOnBall();
        Assert.True(DebugParameters.instance!.enableDebugViewForPinedChainBallManipulation);
        DebugParameters.debugRun = debugRun;
        run.Keys.Press(Engine.Input.Key.F3);
        Lines.Clear();
        Screen.HasWindow = true;
        try
        {
            run.Frames();
            Assert.Equal(drawn, Lines.Count > 0);
        }
        finally
        {
            Screen.HasWindow = false;
            DebugParameters.debugRun = false;
            run.Keys.Reset();
            Lines.Clear();
        }
    }
}
