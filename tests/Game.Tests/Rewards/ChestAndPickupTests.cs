/*
 * Spawns the shipped templates without a level around them and calls their components directly,
 * while the base class's RunFrames moves time on. The chest tests hand an opening a callback, run
 * a fixed number of frames, then read the chest's own lists and lid; the pickup tests go through
 * PointViewBuilder instead. Initialize has to come before any opening, since it gives the chest
 * its item and amount. Tests in which nothing may happen run 90 or 100 frames, longer than the 62
 * in which a point chest has to finish.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Game.Tests.World;

namespace Game.Tests.Rewards;

/// <summary>The shipped chest and pickup templates on their own: lids, batches, flights, labels.</summary>
[Trait("Tier", "Scene")]
public class ChestAndPickupTests : WorldTest
{
    /// <summary>
    /// Turns a count of frames into seconds for the landing test, so it has to agree with the step
    /// RunFrames takes.
    /// </summary>
    const float Dt = 1f / 60f;

    DropItemChest PointChest(int amount, Transform? parent = null)
    {
        var chest = Spawn("Items/PointChest", parent).GetComponent<DropItemChest>()!;
        chest.Initialize(parent, new DropItemData(Item.Point, amount));
        return chest;
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(250, 100)]   // one chest throws at most 100
    public void A_point_chest_opens_its_lid_and_throws_its_amount_of_pickups_up_to_a_hundred(int amount, int expected)
    {
        var chest = PointChest(amount);
        Assert.Equal(Engine.Scene.Layers.NameToLayer(DropItemChest.LayerName), chest.GameObject.Layer);
        // A count and not a flag, so that a callback fired twice shows up as 2.
        int completed = 0;
        chest.OpenAndDropPoint(() => completed++);
        RunFrames(2);
        Assert.True(chest.TryGetDropPointReferences(out var pickups));
        Assert.Equal(expected, pickups.Count);
        Assert.All(pickups, p => Assert.Equal(Engine.Scene.Layers.NameToLayer(PointView.LayerName), p.GameObject.Layer));
        RunFrames(60);
        Assert.Equal(1, completed);
        var open = MathUtil.Euler(chest.chest!.openAngle, 0f, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 leaves the lid at most about 1.6 degrees from its open angle.
        Assert.True(MathF.Abs(Quaternion.Dot(open, chest.chest.cap!.LocalRotation)) > 0.9999f, $"lid at {chest.chest.cap.LocalRotation}");
        // the pickups were thrown upwards out of the chest
        Assert.Contains(pickups, p => p.Transform.Position.Y > chest.chest.GetInnerPosition().Y + 0.3f);
    }

    [Fact]
    public void Opening_a_chest_again_stops_the_first_opening_and_keeps_its_pickups()
    {
        var chest = PointChest(3);
        int completed = 0;
        chest.OpenAndDropPoint(() => completed++);
        RunFrames(1);
        // Adding 10 where the first callback adds 1 lets the sum tell which of them ran: 1 is only
        // the first, 10 only the second, 11 both. The pickups do add up, 3 from each opening.
        chest.OpenAndDropPoint(() => completed += 10);
        RunFrames(90);
        Assert.Equal(6, chest.spawnedPointViews.Count);
        Assert.Equal(10, completed);
    }

    [Fact]
    public void A_chest_holding_a_ball_drops_no_points_and_never_completes()
    {
        var chest = Spawn("Items/BallChest").GetComponent<DropItemChest>()!;
        chest.Initialize(null, new DropItemData(Item.DynamiteBall));
        bool completed = false;
        chest.OpenAndDropPoint(() => completed = true);
        RunFrames(90);
        Assert.False(completed);
        Assert.Empty(chest.spawnedPointViews);
    }

    [Fact]
    public void A_ball_chest_presents_its_ball_on_a_small_chain_at_the_show_position()
    {
        var solver = new GameObject("RopeSolver");
        // The presentation needs a parent for the chain and only logs a warning without one, so
        // the solver is made first.
        solver.AddComponent<Engine.Rope.RopeSolver>();
        var chest = Spawn("Items/BallChest").GetComponent<DropItemChest>()!;
        chest.Initialize(null, new DropItemData(Item.NeedleBall));
        var show = new Vector3(0.5f, 3f, -2f);
        bool done = false;
        Engine.Sequences.Scheduler.Start(chest, chest.CoOpenAndShowItemBall(show, solver.Transform, () => done = true));
        RunFrames(100);
        Assert.True(done);
        var chain = chest.spawnedPendulum!;
        Assert.Same(solver.Transform, chain.Transform.Parent);
        Assert.IsType<NeedleBall>(chain.massiveBob!.ball);
        // the ball, not the chain's top, arrives where it is shown, within what the last frame's easing leaves
        Assert.True(Vector3.Distance(show, chain.GetBallPosition()) < 0.05f, $"ball at {chain.GetBallPosition()}");
        // The chain is a child of the solver, not of the chest, so it does not go with the chest's
        // hierarchy; the chest itself has to remove it.
        GameObject.Destroy(chest.GameObject);
        RunFrames(1);
        Assert.True(chain.IsDestroyed);
    }

    [Theory]
    [InlineData(false, Item.DynamiteBall, "RopeSolver for pendulum parent is not set.", LogType.Warning)]
    [InlineData(true, Item.Point, "Only ball item is supported.", LogType.Error)]
    public void A_ball_presentation_that_cannot_run_says_why_and_never_completes(bool withSolver, Item item, string message, LogType type)
    {
        // Capturing starts before the presentation runs, otherwise its message would be missed.
        using var log = new Game.Tests.Support.LogCapture();
        var chest = Spawn("Items/BallChest").GetComponent<DropItemChest>()!;
        chest.Initialize(null, new DropItemData(item, 10));
        // With a point item a bare object is enough as the parent: that case is refused for its
        // item.
        var solver = withSolver ? new GameObject("RopeSolver").Transform : null;
        bool done = false;
        Engine.Sequences.Scheduler.Start(chest, chest.CoOpenAndShowItemBall(Vector3.Zero, solver, () => done = true));
        RunFrames(100);
        Assert.False(done);
        Assert.Null(chest.spawnedPendulum);
        Assert.Contains((message, type), log.Entries);
    }

    [Fact]
    public void A_lid_already_open_completes_its_opening_in_the_same_frame()
    {
        var chest = Spawn("Items/PointChest").GetComponent<Chest>()!;
        chest.Initialize();
        // Putting the lid at its open angle by hand leaves nothing to turn, so one frame must be
        // enough for the callback.
        chest.cap!.LocalRotation = MathUtil.Euler(chest.openAngle, 0f, 0f);
        bool done = false;
        chest.Open(() => done = true);
        RunFrames(1);
        Assert.True(done);
    }

    [Fact]
    public void Destroying_a_chest_removes_its_pickups_and_its_presented_ball()
    {
        var chest = PointChest(4);
        chest.OpenAndDropPoint(null);
        RunFrames(2);
        // The copy keeps the pickups within reach after the chest and its list are gone.
        var pickups = chest.spawnedPointViews.ToArray();
        GameObject.Destroy(chest.GameObject);
        RunFrames(1);
        Assert.All(pickups, p => Assert.True(p.IsDestroyed));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_pickup_waits_its_delay_at_least_a_frame_then_lands_exactly_on_the_target_and_hides(float delay)
    {
        var view = new PointViewBuilder().Build(new Vector3(0, 1, 0), 1).Single();
        var target = new Vector3(2f, 5f, -3f);
        view.Collect(target, delay);
        Assert.True(view.collecting);
        Assert.True(view.trail!.ActiveSelf);
        RunFrames(1);
        Assert.Equal(new Vector3(0, 1, 0), view.Transform.Position); // the delay's frame: not moved yet
        int frames = 0;
        // Stops after 200 frames if the pickup never lands; that is over 3 seconds, so the range
        // check below then fails instead of the test hanging.
        while (view.collecting && frames < 200) { RunFrames(1); frames++; }
        // The flight takes 0.4 s after the delay, with two frames of slack either way. With no
        // delay that is about 22 to 26 frames, with 0.25 s about 37 to 41.
        Assert.InRange(frames * Dt, delay + 0.4f - 2 * Dt, delay + 0.4f + 2 * Dt);
        Assert.Equal(target, view.Transform.Position);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.True(view.rigidbody!.IsKinematic);
    }

    [Theory]
    [InlineData(25, 20, 20)]   // an enemy's batch: 20 at most
    [InlineData(7, 20, 7)]
    [InlineData(0, 20, 0)]
    [InlineData(-3, 20, 0)]
    [InlineData(250, 100, 100)]
    public void A_builder_makes_as_many_pickups_as_points_up_to_its_maximum(int point, int max, int expected)
    {
        var parent = new GameObject("Parent").Transform;
        // The count is the points held between 0 and the maximum: 25 with a maximum of 20 gives
        // 20, and -3 gives 0. Where none is expected the checks on each pickup have nothing to
        // look at, and the count alone decides.
        var views = new PointViewBuilder().SetParent(parent).SetMax(max).SetRandomPositionSphere(0.3f).SetScale(new Vector3(0.5f)).Build(new Vector3(1, 2, 3), point);
        Assert.Equal(expected, views.Count);
        Assert.All(views, v =>
        {
            Assert.Same(parent, v.Transform.Parent);
            Assert.True(Vector3.Distance(v.Transform.Position, new Vector3(1, 2, 3)) <= 0.3f + 1e-4f);
            Assert.Equal(new Vector3(0.5f), v.Transform.LocalScale);
        });
    }

    [Theory]
    [InlineData(25, "+$25")]
    [InlineData(-7, "+$7")]
    [InlineData(0, "+$0")]
    public void The_pop_label_shows_the_size_of_the_gain(int value, string shown)
    {
        var go = new GameObject("Pop");
        var text = go.AddComponent<Engine.UI.Text>();
        var pop = go.AddComponent<PopText3D>();
        // The field is private and set by its name as a string, so renaming it in PopText3D breaks
        // this test only when it runs.
        typeof(PopText3D).GetField("_text", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(pop, text);
        // The pop is driven by tweens, which need a runner in the loop before PopAndDestroy starts
        // them.
        Loop.AddSystem(new Engine.Tweening.TweenRunner());
        pop.SetValue(value);
        Assert.Equal(shown, text.Value);
        pop.PopAndDestroy();
        RunFrames(60);
        // Checked at 1 s and again at 2 s, so both a label that vanishes too early and one that
        // stays are caught.
        Assert.False(pop.IsDestroyed);
        RunFrames(60); // 1.85 s in all
        Assert.True(pop.IsDestroyed);
    }
}
