using System.Numerics;
using Engine.Content;
using Game.Tests.Level;
using Xunit.Abstractions;

namespace Game.Tests.Levels;

/// <summary>
/// What the arrow promises against what the throw does: the ball is dragged to points across the shipped drag area
/// through the real pointer path, the aim line at release names the enemy it points at (the one its outline
/// shows), and the swing that follows tells which enemy the ball really takes first.
/// </summary>
[Trait("Tier", "Scene")]
public class AimHonestyTests
{
    readonly ITestOutputHelper _out;
    public AimHonestyTests(ITestOutputHelper output) => _out = output;

    public readonly record struct Shot(Vector3 Drag, int Aimed, float Miss, int FirstHit, float Tension);

    static string LevelJson(string name) => File.ReadAllText(Path.Combine(ContentPath.Root, "LevelViews", name + ".json"));

    /// <summary>Index of the enemy the aim line from <paramref name="ball"/> along <paramref name="dir"/> meets first, or -1.</summary>
    public static int AimedEnemy(LevelView level, Vector3 ball, Vector3 dir, out float miss)
    {
        int best = -1;
        float bestAlong = float.PositiveInfinity;
        miss = float.PositiveInfinity;
        for (int i = 0; i < level.enemies.Length; i++)
        {
            var w = Flat(level.enemies[i].GetPosition()) - Flat(ball);
            float along = Vector3.Dot(w, dir);
            float off = (w - dir * along).Length();
            if (along > 0f) miss = MathF.Min(miss, off);
            if (along > 0f && off < 0.75f && along < bestAlong) { bestAlong = along; best = i; }
        }
        return best;
    }

    public static Shot ShootFrom(string name, string json, Vector3 drag)
    {
        using var run = new GameSceneRun(new[] { (name, json) });
        run.RunUntilPlaying();
        var pendulum = run.Pendulum;
        var from = run.ScreenOf(pendulum.GetBallPosition());
        var to = run.ScreenOf(drag);
        run.Pointer.Press(from);
        for (int f = 1; f <= 60; f++)
        {
            run.Pointer.Move(Vector2.Lerp(from, to, MathF.Min(1f, f / 18f)));
            run.Frames();
        }
        var ball = pendulum.GetBallPosition();
        var dir = Flat(run.Manipulator.CalcThrowDirection(run.Camera.Transform.Position, ball, pendulum.GetPinPosition()));
        int aimed = AimedEnemy(run.Level, ball, dir, out float miss);
        float tension = pendulum.CalcRopeTension();
        var enemies = run.Level.enemies;
        run.Pointer.Release();
        int first = -1;
        for (int f = 0; f < 240 && first < 0 && run.Presenter.isSetupLevel; f++)
        {
            run.Frames();
            for (int i = 0; i < enemies.Length; i++)
                if (!enemies[i].alive) { first = i; break; }
        }
        return new Shot(drag, aimed, miss, first, tension);
    }

    public static IEnumerable<Vector3> DragGrid(string json, int nu, int nv)
    {
        using var run = new GameSceneRun(new[] { ("Probe", json) });
        run.RunUntilPlaying();
        var a = run.Level.dragArea;
        var c = a.GetCenter(); var t = a.GetTangent(); var b = a.GetBinormal();
        var list = new List<Vector3>();
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
                list.Add(c + t * (a.GetWidth() * 0.45f * (2f * i / (nu - 1) - 1f)) + b * (a.GetDepth() * 0.45f * (2f * j / (nv - 1) - 1f)));
        return list;
    }

    // an enemy this close to the aimed one stands next to it: a throw that takes it first still went where shown
    const float Neighbour = 2f;

    [Theory]
    [InlineData("Level_01")]
    [InlineData("Level_03")]
    public void Where_the_aim_line_points_at_an_enemy_the_throw_takes_that_enemy_or_the_one_beside_it(string name)
    {
        var json = LevelJson(name);
        var aimedAt = new List<Shot>();
        foreach (var d in DragGrid(json, 13, 3))
        {
            var s = ShootFrom(name, json, d);
            _out.WriteLine($"{name} drag ({d.X:F2},{d.Z:F2}) tension {s.Tension:F2} aimed {s.Aimed} miss {s.Miss:F2} first {s.FirstHit}");
            // the outline shows the aim only with the rope stretched, and only then does a release throw
            if (s.Aimed >= 0 && s.Tension >= 1f) aimedAt.Add(s);
        }
        Assert.NotEmpty(aimedAt);
        using var probe = new GameSceneRun(new[] { (name, json) });
        probe.RunUntilPlaying();
        var enemies = probe.Level.enemies;
        foreach (var s in aimedAt)
        {
            Assert.True(s.FirstHit >= 0, $"the aim from ({s.Drag.X:F2},{s.Drag.Z:F2}) showed enemy {s.Aimed} and the throw hit nothing");
            float apart = Vector3.Distance(Flat(enemies[s.FirstHit].GetPosition()), Flat(enemies[s.Aimed].GetPosition()));
            Assert.True(apart < Neighbour, $"the aim from ({s.Drag.X:F2},{s.Drag.Z:F2}) showed enemy {s.Aimed} and the throw took enemy {s.FirstHit}, {apart:F2} away");
        }
    }

    [Theory]
    [InlineData("Level_01")]
    [InlineData("Level_03")]
    public void The_bot_lets_go_only_with_the_arrow_shown_and_an_enemy_outlined_and_the_throw_takes_an_outlined_one(string name)
    {
        using var run = new GameSceneRun(new[] { (name, LevelJson(name)) });
        var bot = new AutoplayBot(run.Pointer, () => run.Presenter);
        run.Loop.AddSystem(bot);
        run.RunUntilPlaying();
        var enemies = run.Level.enemies;
        var switchers = enemies.Select(e => e.GetComponentInChildren<OutlineSwitcher>()!).ToArray();
        Assert.All(switchers, Assert.NotNull);
        var outlined = new bool[enemies.Length];
        int throws = 0;
        for (int f = 0; f < 3000 && run.Ended.Count == 0; f++)
        {
            // the outline shown on the last held frame is what the player saw when letting go
            bool held = run.Pointer.IsDown;
            var before = new bool[enemies.Length];
            for (int i = 0; i < enemies.Length; i++) before[i] = switchers[i].outlined && enemies[i].alive;
            var alive = enemies.Select(e => e.alive).ToArray();
            bool arrowShown = run.Level.pullArrow!.arrowMesh!.active;
            run.Frames();
            if (bot.throwsThisLevel == throws) continue;
            throws = bot.throwsThisLevel;
            Assert.True(held);
            Assert.True(arrowShown, $"throw {throws} was let go with the arrow hidden");
            Assert.True(before.Any(o => o), $"throw {throws} was let go with no enemy outlined");
            before.CopyTo(outlined, 0);
            // the first enemy to fall after this throw is one the outline showed, or stands next to one
            int first = -1;
            for (int g = 0; g < 240 && first < 0 && run.Ended.Count == 0; g++)
            {
                run.Frames();
                for (int i = 0; i < enemies.Length; i++) if (alive[i] && !enemies[i].alive) { first = i; break; }
            }
            Assert.True(first >= 0 || run.Ended.Count > 0, $"throw {throws} took nobody");
            if (first < 0) break;
            Assert.Contains(Enumerable.Range(0, enemies.Length), i => outlined[i] &&
                Vector3.Distance(Flat(enemies[i].GetPosition()), Flat(enemies[first].GetPosition())) < Neighbour);
        }
        Assert.Equal(new[] { true }, run.Ended);
        Assert.InRange(throws, 1, AutoplayBot.MaxThrowsPerLevel);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
