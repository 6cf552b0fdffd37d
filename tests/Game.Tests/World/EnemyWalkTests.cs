/*
 * Steps EnemyWalk by hand with chosen time slices and checks its states, the enemy's position and
 * rotation, and the animator's current state. Start only arms the walk; the updates count the
 * delay, move the enemy, and time the wait at a point. A walk that does not loop ends in None
 * after its first wait, while a looping one goes on between both points until Stop. The
 * constructor spawns a fresh enemy at the origin for each test, and no frames are run, so the walk
 * alone moves it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scene;

namespace Game.Tests.World;

[Trait("Tier", "Scene")]
public class EnemyWalkTests : WorldTest
{
    readonly GameObject _enemy;
    readonly Animator _animator;

    public EnemyWalkTests()
    {
        _enemy = Spawn("Prefabs/Enemy");
        // A turn of 30 degrees gives the enemy a resting rotation that differs from its walking
        // direction, so returning to it while idle can be seen.
        _enemy.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        _animator = _enemy.Transform.Find("Model")!.GameObject.GetComponent<Animator>()!;
    }

    /// <summary>
    /// The fixed arguments are a speed of 2 units per second and a wait of 0.5 seconds. By default
    /// the points lie one unit to either side of the enemy's start.
    /// </summary>
    EnemyWalk Walk(bool loop, float startDelay = 0f, Vector3? p1 = null, Vector3? p2 = null) =>
        new(_animator, _enemy.Transform, p1 ?? new Vector3(1f, 0f, 0f), p2 ?? new Vector3(-1f, 0f, 0f), 2f, 0.5f, startDelay, loop);

    [Fact]
    public void A_walk_that_does_not_loop_goes_to_point_one_idles_there_and_stops()
    {
        var walk = Walk(loop: false);
        walk.Start();
        walk.Update(0.1f);
        Assert.Equal(EnemyWalk.State.GoToPoint1, walk.state);
        Assert.Equal("Move", _animator.CurrentState);
        Assert.Equal(0.2f, _enemy.Transform.Position.X, 3);   // it moves on its first update
        // it faces away from where it goes, upright
        var e = MathUtil.ToEuler(_enemy.Transform.Rotation);
        // An angle just below zero may be reported as nearly 360, so the smaller of both distances
        // to a full turn is compared.
        Assert.Equal(0f, MathF.Min(e.X, 360f - e.X), 2);
        Assert.Equal(0f, MathF.Min(e.Z, 360f - e.Z), 2);

        // One unit at speed 2 takes about five updates; the limit of 20 keeps a walk that never
        // arrives from hanging the test.
        for (int i = 0; i < 20 && walk.state == EnemyWalk.State.GoToPoint1; i++) walk.Update(0.1f);
        Assert.Equal(EnemyWalk.State.WaitOnPoint1, walk.state);
        Assert.Equal("Idle", _animator.CurrentState);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0f, 30f, 0f), _enemy.Transform.Rotation)) > 0.99999f);

        // Three steps make 0.375 s, still inside the wait; the fourth reaches 0.5 exactly, as
        // 0.125 has no rounding error.
        for (int i = 0; i < 3; i++) walk.Update(0.125f);
        Assert.Equal(EnemyWalk.State.WaitOnPoint1, walk.state);
        walk.Update(0.125f);               // the 0.5 s wait is over
        Assert.Equal(EnemyWalk.State.None, walk.state);
        var stop = _enemy.Transform.Position;
        for (int i = 0; i < 30; i++) walk.Update(0.1f);
        Assert.Equal(stop, _enemy.Transform.Position);
        Assert.True(Vector3.Distance(stop, new Vector3(1f, 0f, 0f)) < 0.1f);
    }

    [Fact]
    public void A_looping_walk_patrols_between_both_points_until_stopped()
    {
        var walk = Walk(loop: true);
        walk.Start();
        var seen = new HashSet<EnemyWalk.State>();
        float minX = 0f;
        // Six seconds cover a full round: half a second out, one second across, and half a second
        // of waiting at each point.
        for (int i = 0; i < 60; i++)
        {
            walk.Update(0.1f);
            seen.Add(walk.state);
            minX = MathF.Min(minX, _enemy.Transform.Position.X);
        }
        Assert.Contains(EnemyWalk.State.WaitOnPoint2, seen);
        Assert.True(minX < -0.9f);
        walk.Stop();
        var at = _enemy.Transform.Position;
        walk.Update(0.1f);
        Assert.Equal(EnemyWalk.State.None, walk.state);
        Assert.Equal(at, _enemy.Transform.Position);
    }

    [Fact]
    public void The_start_waits_for_its_delay_and_a_point_within_reach_is_reached_without_moving()
    {
        // The delay of 0.3 outlasts the first update of 0.2 but not the second, at 0.4 in total.
        // The point is 0.05 away, which counts as reached, so the walk goes straight to waiting.
        var walk = Walk(loop: false, startDelay: 0.3f, p1: new Vector3(0.05f, 0f, 0f));
        walk.Start();
        walk.Update(0.2f);
        Assert.False(walk.started);
        Assert.Equal(EnemyWalk.State.None, walk.state);
        walk.Update(0.2f);
        Assert.Equal(EnemyWalk.State.WaitOnPoint1, walk.state);
        Assert.Equal(Vector3.Zero, _enemy.Transform.Position);
    }
}
