using System.Numerics;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>While the ball is held with the rope stretched, the aim outlines the nearest objects on its line.</summary>
[Trait("Tier", "Scene")]
public class AimOutlineTests
{
    static readonly string[] Boxes = { "A", "B", "C", "D", "Off" };

    static OutlineSwitcher Switcher(GameSceneRun run, string name) =>
        run.Level.Transform.Find(name)!.GameObject.GetComponent<OutlineSwitcher>()!;

    static float Width(OutlineSwitcher s) => s.GetMaterialReferences()[0].GetFloat(OutlineSwitcher.OutlineWidth);

    [Fact]
    public void Of_four_targets_on_the_aim_line_the_three_nearest_the_ball_are_outlined_and_none_with_the_rope_slack()
    {
        var actors = new List<string> { Enemy(6f, 9f) };
        foreach (var name in Boxes) actors.Add(OutlineBox(name, new Vector3(-8f, 0.3f, 12f)));
        using var run = new GameSceneRun(new[] { ("T_Outline", LevelJson("T_Outline", actors: actors.ToArray())) });
        run.RunUntilPlaying();
        Assert.Equal(Boxes.Length + 1, run.Level.outlineSwitchers.Length);
        run.PressOnBall();
        var side = Vector3.Normalize(new Vector3(0.5f, 0f, -1f));
        run.HoldBallAt(new Vector3(Pin.X, 1f, Pin.Z) + side * run.Pendulum.GetRopeLength() * 1.2f);
        Assert.True(run.Pendulum.CalcRopeTension() >= 1f);

        var ball = run.Pendulum.GetBallPosition();
        var dir = run.Manipulator.CalcThrowDirection(run.Camera.Transform.Position, ball, run.Pendulum.GetPinPosition());
        var across = Vector3.Cross(Vector3.UnitY, dir);
        var flatBall = new Vector3(ball.X, 0f, ball.Z);
        // along the aim from the ball (one behind it, heights do not count) and one just off the line, nearest of all
        var places = new[]
        {
            flatBall + dir * 1.5f + across * 0.5f + Vector3.UnitY * 2f,
            flatBall + dir * 3f,
            flatBall - dir * 2.2f - across * 0.3f,
            flatBall + dir * 5f,
            flatBall + dir * 0.5f + across * 0.8f,
        };
        for (int i = 0; i < Boxes.Length; i++) Switcher(run, Boxes[i]).Transform.Position = places[i] + Vector3.UnitY * 0.3f;
        var enemySwitcher = run.Level.enemies[0].outlineSwitcher!;
        var w = new Vector3(enemySwitcher.GetPosition().X, 0f, enemySwitcher.GetPosition().Z) - flatBall;
        Assert.True((w - dir * Vector3.Dot(w, dir)).Length() > 1f, "the enemy stands off the aim line");

        run.Frames();
        var outlined = Array.ConvertAll(Boxes, n => Switcher(run, n).outlined);
        Assert.Equal(new[] { true, true, true, false, false }, outlined);
        Assert.Equal(new[] { 1.5f, 1.5f, 1.5f, 0f, 0f }, Array.ConvertAll(Boxes, n => Width(Switcher(run, n))));
        Assert.False(enemySwitcher.outlined);

        // a target the ball has touched is never outlined again; the next one moves up
        Switcher(run, "B").SetEnable(false);
        run.Frames();
        Assert.Equal(new[] { true, false, true, true, false }, Array.ConvertAll(Boxes, n => Switcher(run, n).outlined));

        // with the rope slack nothing is outlined
        var slack = new Vector3(Pin.X, 1f, Pin.Z) + side * run.Pendulum.GetRopeLength() * 0.9f;
        run.HoldBallAt(slack);
        Assert.All(Boxes, n => Assert.False(Switcher(run, n).outlined));
        Assert.All(Boxes, n => Assert.Equal(0f, Width(Switcher(run, n))));
    }
}
