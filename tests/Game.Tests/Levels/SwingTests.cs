using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Content;
using Game.Tests.Level;

namespace Game.Tests.Levels;

/// <summary>
/// The shipped first level played through the real input path: a press on the ball, a drag back over the drag area
/// on the ground, a release, and the swing that follows, sampled every frame.
/// </summary>
[Trait("Tier", "Scene")]
public class SwingTests
{
    readonly record struct Sample(float T, Vector3 Ball, float Speed, bool EnemyAlive);

    /// <summary>Level_01 as shipped, its enemy moved to <paramref name="enemyZ"/> when given.</summary>
    static string Level01(float? enemyZ = null)
    {
        var json = File.ReadAllText(Path.Combine(ContentPath.Root, "LevelViews", "Level_01.json"));
        if (enemyZ == null) return json;
        var node = JsonNode.Parse(json)!;
        foreach (var c in node["children"]!.AsArray())
            if ((string?)c!["name"] == "Enemies") c["children"]![0]!["position"]![2] = enemyZ.Value;
        return node.ToJsonString();
    }

    /// <summary>Drags the ball back opposite the enemy to 1.12 rope lengths out, as a player does, and lets go.</summary>
    /// <summary>Distance from the ball to the nearest chain link drawn.</summary>
    static float ChainGap(GameSceneRun run)
    {
        var chain = run.Pendulum.rope!.Transform;
        var ball = run.Pendulum.GetBallPosition();
        float gap = float.PositiveInfinity;
        for (int i = 0; i < chain.ChildCount; i++)
        {
            var link = chain.GetChild(i);
            if (link.GameObject.ActiveSelf) gap = MathF.Min(gap, Vector3.Distance(link.Position, ball));
        }
        return gap;
    }

    static (float tension, Vector3 held, List<Sample> after) Throw(GameSceneRun run, float seconds, Action? whileHeld = null)
    {
        run.RunUntilPlaying();
        var pendulum = run.Pendulum;
        var pin = pendulum.GetPinPosition();
        var enemy = run.Level.enemies[0];
        var toEnemy = Vector3.Normalize(new Vector3(enemy.GetPosition().X - pin.X, 0f, enemy.GetPosition().Z - pin.Z));
        var pull = new Vector3(pin.X, run.Level.dragArea.GetCenter().Y, pin.Z) - toEnemy * (pendulum.GetRopeLength() * 1.12f);
        var from = run.ScreenOf(pendulum.GetBallPosition());
        var to = run.ScreenOf(pull);
        run.Pointer.Press(from);
        for (int f = 1; f <= 60; f++)
        {
            run.Pointer.Move(Vector2.Lerp(from, to, MathF.Min(1f, f / 20f)));
            run.Frames();
        }
        Assert.True(pendulum.IsBallGrabbed());
        float tension = pendulum.CalcRopeTension();
        var held = pendulum.GetBallPosition();
        whileHeld?.Invoke();
        run.Pointer.Release();
        var after = new List<Sample>();
        for (int f = 1; f <= seconds * 60f && run.Presenter.isSetupLevel; f++)
        {
            run.Frames();
            after.Add(new Sample(f * GameSceneRun.Dt, pendulum.GetBallPosition(), pendulum.GetBallVelocity().Length(), enemy.alive));
        }
        return (tension, held, after);
    }

    [Fact]
    public void A_pull_on_the_ground_swings_the_ball_through_the_bottom_into_the_enemy()
    {
        using var run = new GameSceneRun(new[] { ("Level_01", Level01()) });
        float gap = float.NaN;
        var (tension, held, after) = Throw(run, 3f, () => { run.Frames(); gap = ChainGap(run); });
        var pin = run.Pendulum.GetPinPosition();
        float length = run.Pendulum.GetRopeLength();
        float lowest = pin.Y - length;

        // held on the drag area on the ground, pulled out far enough to throw
        Assert.True(held.Y < 0.8f, $"held at {held}");
        Assert.True(tension >= 1f, $"tension {tension}");
        // the stretched chain is drawn all the way to the ball (its last links hide inside it)
        Assert.True(gap < 0.7f, $"the chain ends {gap} from the ball");
        // the ball's lowest point sweeps at an enemy's body height
        Assert.InRange(lowest, 0.7f, 1.3f);

        int hit = after.FindIndex(s => !s.EnemyAlive);
        Assert.True(hit > 0, "the swing missed the enemy");
        var before = after.Take(hit + 1).ToList();
        // on its way it passes under the pin near the lowest point, never over the pin
        var under = before.Where(s => Flat(s.Ball - pin).Length() < 0.8f).ToList();
        Assert.NotEmpty(under);
        Assert.All(under, s => Assert.InRange(s.Ball.Y, lowest - 0.2f, lowest + 0.5f));
        Assert.All(before, s => Assert.True(s.Ball.Y < pin.Y - 1f, $"over the pin at {s.Ball}, {s.T} s"));
        // it hits while swinging hard, within a second of the release
        Assert.True(after[hit].T < 1.2f, $"hit after {after[hit].T} s");
        Assert.True(after[hit].Speed > 3f, $"hit at {after[hit].Speed} m/s");
        // the stretched chain does not fling it: no faster than the throw gave it and the fall from the pull
        float throwSpeed = run.Manipulator.throwForce / run.Pendulum.massiveBob!.rigidbody!.Mass;
        float fallSpeed = MathF.Sqrt(2f * 9.81f * MathF.Max(0f, held.Y - lowest));
        Assert.All(before, s => Assert.True(s.Speed < throwSpeed + fallSpeed + 1.5f, $"{s.Speed} m/s at {s.T} s"));
    }

    [Fact]
    public void A_throw_that_hits_nothing_settles_within_a_few_seconds_and_keeps_the_chain_taut()
    {
        // the enemy stands beyond the swing's reach, so nothing takes the ball's energy but the chain
        using var run = new GameSceneRun(new[] { ("Level_01", Level01(enemyZ: 7f)) });
        var (_, _, after) = Throw(run, 8f);
        var pin = run.Pendulum.GetPinPosition();
        float length = run.Pendulum.GetRopeLength();

        int lastMoving = after.FindLastIndex(s => s.Speed > 0.5f);
        float settled = lastMoving < 0 ? 0f : after[lastMoving].T;
        Assert.True(settled > 1.5f && settled < 6f, $"moving until {settled} s after the release");
        Assert.True(after[^1].Speed < 0.3f && run.Pendulum.IsBallStopped(), $"still at {after[^1].Speed} m/s");
        // once drawn in, the ball swings on the taut chain: it stays at the chain's length from the pin
        var swinging = after.Where(s => s.T > 0.5f).ToList();
        Assert.All(swinging, s => Assert.InRange(Vector3.Distance(s.Ball, pin), length * 0.9f, length * 1.03f));
        // and it rises no higher than the pin on either side
        Assert.All(after, s => Assert.True(s.Ball.Y < pin.Y - 0.5f, $"at {s.Ball}, {s.T} s"));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
