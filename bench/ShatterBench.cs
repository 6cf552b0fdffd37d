/*
 * Times the engine's mesh shatter on one vase under three settings and prints two rows for each.
 * Run checks the options and calls Measure per case; Measure repeats the shatter with reused
 * buffers, and takes wall time, thread CPU time and allocated bytes around the cutting and around
 * the whole job. Row sorts those samples and prints medians and 99th percentiles. The seeds are
 * the same in each case, so the cases differ only in their settings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Geometry;
using Engine.Rendering.Meshes;

namespace Bench;

/// <summary>
/// `--shatter`: breaks the vase mesh the content names "Vase" with the engine's shatter, many times, and prints
/// the time and memory of one whole shatter: once with 300 cuts (sizes small enough that every cut is made) and
/// once with a breakable's default sizes, where the size rule stops the cutting earlier.
/// </summary>
public static class ShatterBench
{
    public const string Usage = "usage: Bench --shatter [--repeats N] [--seed N]";

    /// <summary>
    /// Takes the arguments after --shatter and returns 0, or 2 for a bad option.
    /// </summary>
    public static int Run(string[] args)
    {
        int repeats = 50, seed = 1;
        // Options come as name and value, hence the step of two. A name without a value, an
        // unknown name or a number below 1 ends the run; at least one repeat is needed, as the
        // statistics cannot handle an empty list.
        for (int i = 0; i < args.Length; i += 2)
        {
            bool ok = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 1;
            if (!ok || (args[i] != "--repeats" && args[i] != "--seed"))
            {
                Console.Error.WriteLine($"error: bad option '{args[i]}'");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            // The value has already passed TryParse, so parsing it again cannot fail.
            if (args[i] == "--repeats") repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var vase = MeshBuilder.Vase();
        // a hit on the body's side
        var hit = new Vector3(0.25f, -0.1f, 0f);
        Console.WriteLine($"vase: {vase.VertexCount} vertices, {vase.TriangleCount} triangles; {repeats} shatters after 5 unmeasured, seed {seed}.");
        Console.WriteLine("cpu med: the median CPU time of the thread (without the time it waited for a core on a loaded machine).");
        Console.WriteLine("cut: the cutting alone; whole: welding the vase's mesh for cutting, the cutting, and a mesh for every piece.");
        Console.WriteLine();
        Console.WriteLine($"{"case",-28} {"step",-6} {"med ms",8} {"p99 ms",8} {"cpu med",8} {"bytes med",11} {"bytes p99",11} {"pieces",7} {"cuts",5} {"flat",5}");
        var all = ShatterSettings.Default with { InfluencePoint = hit, InfluenceDistance = 3f, MinSize = 0.01f, MaxSize = 0.02f, MaxCuts = 300 };
        var game = ShatterSettings.Default with { InfluencePoint = hit };
        Measure("300 cuts", vase, all, repeats, seed);
        Measure("breakable defaults (0.3-1)", vase, game, repeats, seed);
        Measure("breakable, vase-sized (0.05-0.2)", vase, game with { MinSize = 0.05f, MaxSize = 0.2f, InfluenceDistance = 0.5f }, repeats, seed);
        return 0;
    }

    static void Measure(string name, Mesh vase, in ShatterSettings settings, int repeats, int seed)
    {
        var shatter = new MeshShatter();
        var source = new CutMesh();
        // Room for one piece more than the cuts, 301 for 300 cuts, keeps growth of these lists out
        // of the measured bytes up to that size.
        var pieces = new List<CutMesh>(settings.MaxCuts + 1);
        var meshes = new List<Mesh>(settings.MaxCuts + 1);
        var cutTicks = new List<long>(repeats); var wholeTicks = new List<long>(repeats);
        var cutBytes = new List<long>(repeats); var wholeBytes = new List<long>(repeats);
        var cutCpu = new List<long>(repeats); var wholeCpu = new List<long>(repeats);
        int pieceCount = 0, cuts = 0, flat = 0;
        // Rounds -5 to -1 warm up the JIT and the reused buffers, and their samples are dropped
        // below.
        for (int r = -5; r < repeats; r++)
        {
            // Warm-up rounds all use the base seed, then each measured round adds its number: seed
            // 1 with 50 repeats runs seeds 1 to 50.
            GameRandom.InitState(seed + Math.Max(r, 0));
            // The readings are nested: bytes outermost, then CPU, then wall time, so the whole
            // wall time leaves out the first and last calls to the other two counters.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long c0 = ThreadCpuNs();
            long t0 = Stopwatch.GetTimestamp();
            source.SetFrom(vase);
            long c1 = ThreadCpuNs();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            pieceCount = shatter.Shatter(source, settings, pieces);
            long t2 = Stopwatch.GetTimestamp();
            long c2 = ThreadCpuNs();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < pieces.Count; i++)
            {
                // Meshes are kept between rounds and added only when a round has more pieces than
                // any before it, so later rounds mostly measure rewriting existing ones.
                if (meshes.Count <= i) meshes.Add(new Mesh("Piece"));
                pieces[i].WriteTo(meshes[i]);
            }
            long t3 = Stopwatch.GetTimestamp();
            long c3 = ThreadCpuNs();
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            // These counts are overwritten each round, so the printed pieces, cuts and flat
            // triangles describe the last repeat, not a median.
            cuts = shatter.LastCuts;
            flat = 0;
            // Counted after the last reading, so it costs no measured time, and before Release,
            // which takes the pieces back.
            for (int i = 0; i < pieces.Count; i++) flat += pieces[i].CountFlatTriangles();
            shatter.Release(pieces);
            if (r < 0) continue;
            cutTicks.Add(t2 - t1); wholeTicks.Add(t3 - t0);
            cutBytes.Add(b2 - b1); wholeBytes.Add(b3 - b0);
            cutCpu.Add(c2 - c1); wholeCpu.Add(c3 - c0);
        }
        Row(name, "cut", cutTicks, cutCpu, cutBytes, pieceCount, cuts, flat);
        Row("", "whole", wholeTicks, wholeCpu, wholeBytes, pieceCount, cuts, flat);
    }

    static void Row(string name, string step, List<long> ticks, List<long> cpu, List<long> bytes, int pieces, int cuts, int flat)
    {
        double ms = 1000.0 / Stopwatch.Frequency;
        // Sorts the caller's lists in place, as Median and P99 need ascending order. Samples of
        // one round no longer share an index afterwards.
        ticks.Sort(); cpu.Sort(); bytes.Sort();
        string cpuMed = cpu[0] < 0 ? "-" : (Median(cpu) / 1e6).ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-28} {1,-6} {2,8:0.000} {3,8:0.000} {4,8} {5,11} {6,11} {7,7} {8,5} {9,5}",
            name, step, Median(ticks) * ms, P99(ticks) * ms, cpuMed, (long)Median(bytes), P99(bytes), pieces, cuts, flat));
    }

    // CPU time of this thread: on a shared machine it leaves out the time the thread waited for a core
    static long ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        // Joins seconds and nanoseconds into one count: 2 s and 5 ns give 2,000,000,005.
        return clock_gettime(ThreadCpuClock, out var ts) == 0 ? ts.Seconds * 1_000_000_000L + ts.Nanoseconds : -1;
    }

    const int ThreadCpuClock = 3;

    /// <summary>
    /// Passed to native code, so field order and widths must match the C struct: two 64-bit
    /// integers on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>
    /// For an even count, the mean of the middle two: with 50 samples, indexes 24 and 25.
    /// </summary>
    static double Median(List<long> s) => s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;

    /// <summary>
    /// Nearest rank: 50 samples give ceil(49.5) - 1 = 49, the maximum; 150 give index 148, the
    /// second largest.
    /// </summary>
    static long P99(List<long> s) => s[Math.Max(0, (int)Math.Ceiling(s.Count * 0.99) - 1)];
}
