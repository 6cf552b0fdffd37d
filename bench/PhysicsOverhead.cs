using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Tamvo.HyperCasual;

namespace Bench;

/// <summary>
/// Our physics layer against the bare library on the heaviest level just after every enemy went ragdoll: the level
/// is built from its template, each enemy is hit, and then our <see cref="PhysicsWorld"/> and a
/// <see cref="RawReplica"/> of it step the same number of times, alternating which goes first, each step timed.
/// The rope is switched off (it is not part of the physics layer); the same is done with 2× and 4× the ragdolls,
/// the extra copies of the level's enemies standing beside the originals.
/// </summary>
public sealed class PhysicsOverhead
{
    static readonly int[] Multipliers = [1, 2, 4];
    const float CopySpacing = 7f;

    readonly BenchOptions _o;

    public PhysicsOverhead(BenchOptions options) => _o = options;

    public void Run(FigureTable figures)
    {
        Console.WriteLine();
        Console.WriteLine($"physics layer against the raw library on {_o.PhysicsLevel} after its enemies went ragdoll " +
                          $"({_o.PhysicsSteps} steps a round × {_o.PhysicsRounds} rounds, alternating; rope off)");
        Console.WriteLine($"{"ragdolls",-9} {"bodies",7} {"shapes",7} {"joints",7} {"ours med ms",12} {"raw med ms",11} {"ratio",7} {"ours mean",10} {"raw mean",9} {"ratio",7} {"awake",11}");
        var saved = Log.ConsoleMinimum;
        Log.ConsoleMinimum = LogType.Error;
        int errorsBefore = Log.ErrorCount;
        try
        {
            Measure(1, 1, null); // warm-up, not reported
            foreach (int k in Multipliers) Measure(k, _o.PhysicsRounds, figures);
            if (Log.ErrorCount > errorsBefore) Console.WriteLine($"{Log.ErrorCount - errorsBefore} errors were logged while the scenes ran.");
        }
        finally
        {
            Log.ConsoleMinimum = saved;
            Reset();
        }
    }

    void Measure(int multiplier, int rounds, FigureTable? figures)
    {
        var ours = new List<long>();
        var raw = new List<long>();
        int ragdolls = 0, bodies = 0, shapes = 0, constraints = 0, oursAwake = 0, rawAwake = 0;
        float dt = _o.FixedDt > 1f / 60f ? 1f / 60f : _o.FixedDt;
        for (int round = 0; round < rounds; round++)
        {
            var world = BuildScene(multiplier, out ragdolls);
            using var replica = new RawReplica(world);
           
            bodies = replica.BodyCount;
            shapes = replica.ShapeCount;
            constraints = replica.ConstraintCount;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int i = 0; i < _o.PhysicsSteps; i++)
            {
                // alternate who goes first so that cache warmth and frequency changes fall on both alike
                if ((i & 1) == 0)
                {
                    ours.Add(TimeOurs(world, dt));
                    raw.Add(TimeRaw(replica, dt));
                }
                else
                {
                    raw.Add(TimeRaw(replica, dt));
                    ours.Add(TimeOurs(world, dt));
                }
            }
            // the two should end alike; a large difference would mean the replica is not the same scene
            oursAwake = RawReplica.AwakeBodies(world.JitterWorld);
            rawAwake = replica.AwakeBodies();
        }
        if (figures == null) return;

        double toMs = 1000.0 / Stopwatch.Frequency;
        double oursMed = Median(ours) * toMs, rawMed = Median(raw) * toMs;
        double oursMean = ours.Average() * toMs, rawMean = raw.Average() * toMs;
        double ratio = oursMed / rawMed, meanRatio = oursMean / rawMean;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-9} {1,7} {2,7} {3,7} {4,12:0.0000} {5,11:0.0000} {6,7:0.000} {7,10:0.0000} {8,9:0.0000} {9,7:0.000} {10,11}",
            $"{ragdolls} ({multiplier}×)", bodies, shapes, constraints, oursMed, rawMed, ratio, oursMean, rawMean, meanRatio, $"{oursAwake} / {rawAwake}"));
        string key = $"physics.x{multiplier}";
        string what = $"{_o.PhysicsLevel}, {ragdolls} ragdolls, {bodies} bodies";
        figures.Add($"{key}.ours.median", oursMed, "ms", "physics layer step, " + what);
        figures.Add($"{key}.raw.median", rawMed, "ms", "raw library step, same scene");
        figures.Add($"{key}.ratio", ratio, "×", "median ours / median raw");
        figures.Add($"{key}.ratio.mean", meanRatio, "×", "mean ours / mean raw");
    }

    static long TimeOurs(PhysicsWorld world, float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Step(dt);
        world.DeliverCallbacks();
        return Stopwatch.GetTimestamp() - t0;
    }

    static long TimeRaw(RawReplica replica, float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        replica.Step(dt);
        return Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>The level with <paramref name="multiplier"/> times its enemies, all of them just hit, after one step.</summary>
    PhysicsWorld BuildScene(int multiplier, out int ragdolls)
    {
        Reset();
        var world = new PhysicsWorld();
        GameRandom.InitState(_o.Seed);
        GameLayers.Define();
        ComponentRegistry.Register(typeof(GameScene).Assembly);
        new DebugParameters().SetGlobal();
        if (AbTests.instance == null)
        {
            // the switches outlive the scene, as in the game
            var service = new GameObject("SystemService").AddComponent<SystemService>();
            service.ManualStart(null);
            var abTests = new AbTests(service);
            abTests.RegisterAsGlobal();
            abTests.InitializeAfterEntry();
        }

        var template = Template.Load(_o.PhysicsLevel) ?? throw new InvalidOperationException($"no level template '{_o.PhysicsLevel}'");
        var root = template.InstantiateOrThrow(null);
        var originals = root.GetComponentsInChildren<Enemy>(true);
        for (int copy = 1; copy < multiplier; copy++)
        {
            // copies stand beside the level, alternately left and right, on the same ground
            float side = (copy % 2 == 1 ? 1f : -1f) * CopySpacing * ((copy + 1) / 2);
            foreach (var enemy in originals)
            {
                var go = GameObject.Instantiate(enemy.GameObject, enemy.Transform.Parent)
                         ?? throw new InvalidOperationException($"enemy '{enemy.Name}' cannot be copied");
                go.Transform.LocalPosition = enemy.Transform.LocalPosition + new Vector3(side, 0f, 0f);
                go.Transform.LocalRotation = enemy.Transform.LocalRotation;
            }
        }
        var level = root.GetComponent<LevelView>() ?? throw new InvalidOperationException($"'{_o.PhysicsLevel}' has no LevelView");
        level.Initialize(false);
        level.ManualStart();
        level.ropeSolver?.GameObject.SetActive(false);

        foreach (var enemy in level.enemies)
        {
            // a slow hit: each falls over about where it stood, as most do in play
            var at = enemy.GetPosition();
            enemy.HitByCollision(at - new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 1.5f));
        }
        ragdolls = level.enemies.Length;
        // builds the bodies, joints and shapes and applies the blows; the replica starts from here
        world.Step(1f / 60f);
        world.DeliverCallbacks();
        return world;
    }

    static void Reset()
    {
        SceneGraph.Reset();
        Time.Reset();
        Application.Reset();
        Preferences.Open(null);
        PlatformServices.Reset();
        PhysicsWorld.Reset();
    }

    static double Median(List<long> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }
}
