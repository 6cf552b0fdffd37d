/*
 * Measures the managed bytes that physics stepping allocates once a scene is running. The counter
 * used is per thread, so both readings must be taken on the thread that steps. Each test first
 * advances the scene unmeasured, so that one-time costs such as compiling methods and growing
 * lists are paid, then measures a second stretch. Event counts or positions are checked as well,
 * since a scene in which nothing happens would pass without proving anything.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rope;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

[Trait("Tier", "Unit")]
public class AllocationTests
{
    /// <summary>
    /// Only increments fields, so the handlers add no allocation of their own to the measurement.
    /// </summary>
    sealed class Counter : Component, ICollisionEnterHandler, ITriggerEnterHandler
    {
        public int Collisions, Triggers;
        public void OnCollisionEnter(Collision collision) => Collisions++;
        public void OnTriggerEnter(Collider other) => Triggers++;
    }

    [Fact]
    public void Steady_play_with_contacts_triggers_queries_and_a_rope_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var boxes = new List<Rigidbody>();
        // Centres run from x = -3 to 3 in steps of 1.2, which leaves gaps of 0.2 between the unit
        // boxes.
        for (int i = 0; i < 6; i++) boxes.Add(scene.Box(new Vector3(-3 + i * 1.2f, 0.5f, 2), Vector3.One, name: $"Box{i}"));
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var zc = zone.AddComponent<BoxCollider>();
        zc.Size = new Vector3(1, 2, 1);
        zc.IsTrigger = true;

        var root = new GameObject("Pendulum");
        root.AddComponent<RopeSolver>();
        var pin = new GameObject("Pin");
        pin.Transform.Position = new Vector3(0, 4, 0);
        // The ball starts 2.5 to the side of the pin and 2.5 below it, so the rope is about 3.54
        // long and the ball passes the lowest point near y = 0.46. That lies inside the zone,
        // which reaches from y = 0 to 2 around x = 0, so each swing enters the trigger anew.
        var ball = scene.Ball(new Vector3(2.5f, 1.5f, 0), 0.4f, 3f);
        var counter = ball.GameObject.AddComponent<Counter>();
        var boxCounter = boxes[0].GameObject.AddComponent<Counter>();
        var ropeGo = new GameObject("Rope");
        ropeGo.Transform.SetParent(root.Transform, false);
        ropeGo.Transform.Position = pin.Transform.Position;
        var rope = ropeGo.AddComponent<Rope.Rope>();
        // Path points are relative to the rope object, which sits at the pin: the pin is therefore
        // zero and the ball is the difference of the two positions.
        rope.Blueprint = new RopeBlueprint { Path = new RopePath().Add("pin", Vector3.Zero).Add("ball", ball.Transform.Position - pin.Transform.Position) };
        rope.AddAttachment(pin.Transform, rope.FindGroup("pin")!, RopeAttachmentType.Static);
        rope.AddAttachment(ball.Transform, rope.FindGroup("ball")!, RopeAttachmentType.Dynamic);
        // A kinematic trigger swept to and fro through a kinematic post: the pair that the step itself does not test.
        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(-6f, 1f, -3f);
        var carrierTrigger = carrier.AddComponent<SphereCollider>();
        carrierTrigger.IsTrigger = true;
        var carrierBody = carrier.AddComponent<Rigidbody>();
        carrierBody.IsKinematic = true;
        var carrierCounter = carrier.AddComponent<Counter>();
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(-4f, 1f, -3f);
        post.AddComponent<BoxCollider>();
        post.AddComponent<Rigidbody>().IsKinematic = true;
        // Created once out here, so the overlap query in every frame fills the same array.
        var buffer = new Collider[16];

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Engine.Physics.Physics.OverlapSphereNonAlloc(ball.Transform.Position, 2f, buffer);
                // x swings between -6 and -2 around the post at -4. A full swing takes about 63
                // frames, so 240 frames bring several passes through it.
                carrierBody.MovePosition(new Vector3(-4f + 2f * MathF.Sin(i * 0.1f), 1f, -3f));
                boxes[i % boxes.Count].AddExplosionForce(5f, ball.Transform.Position, 3f);
                if (i % 20 == 0)
                {
                    // Lift a box so that it drops again: a fresh collision every 20 frames.
                    var box = boxes[(i / 20) % boxes.Count];
                    // In 240 frames there are 12 lifts over six boxes. The first box, which
                    // carries the counter, is lifted at frames 0 and 120 of each run.
                    box.Transform.Position = new Vector3(box.Transform.Position.X, 1.5f, 2f);
                    box.Velocity = Vector3.Zero;
                }
                scene.Advance(PhysicsScene.FrameTime);
            }
        }

        Frames(240);
        // Totals from the warm-up are kept so that the check below asks for new events in the
        // measured run.
        int collisions = boxCounter.Collisions, triggers = counter.Triggers, sweeps = carrierCounter.Triggers;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(boxCounter.Collisions > collisions && counter.Triggers > triggers && carrierCounter.Triggers > sweeps,
            $"the scene should stay busy: {boxCounter.Collisions - collisions} collisions, {counter.Triggers - triggers} triggers, {carrierCounter.Triggers - sweeps} kinematic sweeps");
        // One object of the smallest size, 24 bytes in a 64-bit process, in every frame would come
        // to 5760 bytes, so this limit catches anything allocated per frame.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 240 frames");
    }

    [Fact]
    public void New_bodies_touching_for_the_first_time_allocate_nothing()
    {
        Assert.True(LibraryCapacity.Complete, "the library's contact bookkeeping was not found: its collections grow in play again");
        using var scene = new PhysicsScene();
        scene.Ground();

        // what a level's set-up builds: a stack of new boxes and balls dropped beside and on to it, all built before play
        (List<Rigidbody> Bodies, Counter Stack, Counter Ball) Build()
        {
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 4; i++) bodies.Add(scene.Box(new Vector3(0.1f * i, 0.6f + 1.05f * i, 0f), Vector3.One, name: $"Stack{i}"));
            for (int i = 0; i < 6; i++) bodies.Add(scene.Ball(new Vector3(3f - 0.45f * i, 0.5f + 0.9f * i, 0.2f * i), 0.4f, name: $"Ball{i}"));
            // Called inside Build, so whatever it allocates for the new bodies falls before the
            // measurement starts.
            Engine.Physics.Physics.SyncStructure();
            return (bodies, bodies[0].GameObject.AddComponent<Counter>(), bodies[4].GameObject.AddComponent<Counter>());
        }

        // the same drop once before, with other bodies, so the code and the world's own lists have run once
        var warm = Build();
        scene.Advance(1.5f);
        // The second set is built at the same positions, so the first has to be gone by then or
        // the two would overlap.
        foreach (var b in warm.Bodies) GameObject.DestroyImmediate(b.GameObject);
        scene.Advance(0.1f);

        var (_, stack, ball) = Build();
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Advance(1.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(stack.Collisions >= 2 && ball.Collisions >= 1, $"the new bodies should touch: {stack.Collisions}, {ball.Collisions}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_island_splitting_and_swept_bodies_on_a_thread_that_never_stepped_allocate_nothing()
    {
        // The game builds its scene on a worker and steps on the main thread; the library keeps the island
        // search's scratch per thread, so the first big split on the stepping thread found it empty.
        using var scene = new PhysicsScene();
        scene.Ground();
        var row = new List<Rigidbody>();
        // Unit boxes one unit apart touch face to face from x = -20 to 20 and so form one island.
        // Index 20 is the box at x = 0.
        for (int i = 0; i < 41; i++) row.Add(scene.Box(new Vector3(-20f + i, 0.5f, 0f), Vector3.One, name: $"Row{i}"));
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var ball = scene.Ball(new Vector3(-11f + 2f * i, 0.3f, 6f), 0.25f, name: $"Swept{i}");
            ball.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            balls.Add(ball);
        }
        var wall = scene.Box(new Vector3(0f, 1f, -6f), new Vector3(40f, 2f, 0.2f), name: "Wall");
        wall.IsKinematic = true;

        // Starts at -1 so that a measurement that was never reached cannot pass as zero bytes.
        long allocated = -1;
        Exception? failure = null;
        // An exception left unhandled on this thread would end the whole test process, so it is
        // caught and handed to the assertion below. Join makes sure that both captured variables
        // are written before they are read.
        var stepper = new Thread(() =>
        {
            try
            {
                scene.Advance(1f);
                // the middle box leaves the row, which falls apart into two islands of twenty; the balls are fired
                // at the thin wall all at once, each swept against it
                row[20].Transform.Position = new Vector3(0f, 30f, 0f);
                foreach (var b in balls) b.Velocity = new Vector3(0f, 0f, -90f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                scene.Advance(0.5f);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            catch (Exception e) { failure = e; }
        });
        stepper.Start();
        stepper.Join();

        Assert.Null(failure);
        Assert.All(balls, b => Assert.True(b.Transform.Position.Z > -6f, $"{b.Name} went through the wall: {b.Transform.Position}"));
        Assert.Equal(0, allocated);
    }
}
