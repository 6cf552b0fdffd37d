/*
 * Plays the bundle's levels for one or more rounds in a single host run, then reports the last
 * round only, the earlier ones serving as warm-up. Run sets up the host and attaches a
 * FrameSampler, which records each frame while the host runs; the tables are made from those
 * samples afterwards. Print groups the samples by level, once for play and once for the frames
 * outside it, and only the play table feeds the figure table. Optional listings show the sampled
 * types and the single frames that allocated.
 */
using System.Globalization;
using Game.Host;

namespace Bench;

/// <summary>Plays the levels headless with the autoplay bot through the game's own host and prints per-level frame costs.</summary>
public sealed class BenchRun
{
    readonly BenchOptions _o;

    public BenchRun(BenchOptions options) => _o = options;

    /// <summary>
    /// Returns 0 only when the host exited with 0 and the sampler saw every level played; otherwise
    /// 1. The tables are printed even after a failed or shortened run, from the samples there are.
    /// </summary>
    public int Run(FigureTable figures)
    {
        var bundle = LevelBundle.Load(LevelBundle.DefaultAssetName);
        var names = bundle.levels.Select(l => l.templateName).ToArray();
        if (names.Length == 0)
        {
            Console.Error.WriteLine("error: the default level bundle has no levels");
            return 1;
        }
        // This may be more than the bundle holds; Print then wraps round the list of names.
        int perRound = _o.Levels ?? names.Length;
        // The rounds are one unbroken series of levels: 10 a round in 2 rounds is a run of 20,
        // told apart later by level index alone.
        int levels = perRound * _o.Rounds;

        bool tempData = _o.DataDir == null;
        var dataDir = _o.DataDir ?? Path.Combine(Path.GetTempPath(), "pg-bench-" + Guid.NewGuid().ToString("N"));
        var host = new GameHost(new HostOptions
        {
            Headless = true,
            Autoplay = true,
            FixedDt = _o.FixedDt,
            Seed = _o.Seed,
            DataDir = dataDir,
            Frames = levels * _o.MaxFramesPerLevel,
        });
        // The sampler hooks into FrameDone in its constructor, so it must exist before host.Run.
        // Its capacity equals the host's frame limit, one slot for each frame.
        var sampler = new FrameSampler(host, levels, levels * _o.MaxFramesPerLevel);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using var types = _o.AllocationTypes > 0 ? new AllocationTypes() : null;
        // Rounds count from zero here, so Rounds - 1 is the last. The flag is set anew after each
        // frame, so recording follows the level reached at that frame's end.
        if (types != null) host.FrameDone += () => types.Recording = sampler.InLevels(_o.Rounds - 1, perRound);
        int rc = host.Run();
        // Stops recording before the report below starts allocating strings and lists of its own.
        if (types != null) types.Recording = false;
        wall.Stop();
        // a failed run keeps its folder, for the log
        if (tempData && rc == 0) try { Directory.Delete(dataDir, true); } catch (IOException) { }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} levels a round × {1} round(s), {2:0.#######} s a frame, seed {3}; {4} frames in {5:0.0} s of wall time; " +
            "{6} levels completed, {7} failed, {8} skipped, {9} throws, {10} warnings, {11} errors.",
            perRound, _o.Rounds, _o.FixedDt, _o.Seed, host.Report.frames, wall.Elapsed.TotalSeconds,
            host.Report.levelsCompleted, host.Report.levelsFailed, host.Report.levelsSkipped, host.Report.throws,
            host.Report.warnings, host.Report.errors));
        if (rc != 0) Console.WriteLine($"the game's host exited with {rc}; see {Path.Combine(dataDir, "log.txt")}.");
        if (!sampler.Finished)
            Console.WriteLine($"stopped early: not every level was played within {_o.MaxFramesPerLevel} frames a level.");
        Console.WriteLine("cpu: physics + update + sequences + late update per frame; bytes: managed bytes allocated on the main thread per frame");
        Console.WriteLine("(in play, without the Start calls of objects the level's set-up built, which run in the first frame of play).");
        if (_o.Rounds > 1) Console.WriteLine($"only round {_o.Rounds} is shown; the earlier rounds warm the code up.");

        // Index of the first level of the last round: with FirstLevel 0, 10 levels a round and 2
        // rounds it is 10, and the rows are numbered 11 to 20.
        int from = sampler.FirstLevel + perRound * (_o.Rounds - 1);
        Print("while playing (from the level's start until it is completed or failed)", sampler, names, from, perRound, playing: true, figures);
        // Passing null for the table keeps set-up costs out of the figures, so they are printed
        // only.
        Print("set-up and end sequences (building the level, rewards, ads)", sampler, names, from, perRound, playing: false, null);
        if (types != null) PrintTypes(types.Top(_o.AllocationTypes));
        if (_o.AllocationFrames) PrintFrames(sampler, from, perRound);
        return rc == 0 && sampler.Finished ? 0 : 1;
    }

    /// <summary>
    /// Scans all samples once for each level and keeps those whose play flag matches. A level
    /// without matching frames still gets a row, but no figures.
    /// </summary>
    static void Print(string title, FrameSampler s, string[] names, int from, int count, bool playing, FigureTable? figures)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        Console.WriteLine($"{"level",-6} {"template",-16} {"frames",7} {"cpu med ms",11} {"cpu p99 ms",11} {"bytes med",10} {"bytes p99",10} {"bytes max",10} {"bytes mean",11}");
        var allCpu = new List<long>();
        var allBytes = new List<long>();
        for (int level = from; level < from + count; level++)
        {
            var cpu = new List<long>();
            var bytes = new List<long>();
            for (int i = 0; i < s.Count; i++)
            {
                if (s.Level(i) != level || s.Playing(i) != playing) continue;
                cpu.Add(s.CpuTicks(i));
                bytes.Add(s.Bytes(i));
            }
            // The frames are pooled so that the "all" row is computed over single frames; a level
            // with many frames weighs more than a short one, unlike in a mean of the levels'
            // medians.
            allCpu.AddRange(cpu);
            allBytes.AddRange(bytes);
            // Level indexes run on across rounds, so the modulo brings them back into the list:
            // with 10 names, level 13 takes name 3.
            var name = names[level % names.Length];
            var summary = new Summary(cpu, bytes);
            Row((level + 1).ToString(CultureInfo.InvariantCulture), name, summary);
            AddPlayFigures(figures, name, summary);
        }
        var all = new Summary(allCpu, allBytes);
        Row("all", "", all);
        AddPlayFigures(figures, "all", all);
    }

    static void AddPlayFigures(FigureTable? figures, string name, Summary m)
    {
        // Without a table, or with no frames to summarise, no rows are added, so a level that was
        // not reached is absent from the figures.
        if (figures == null || m.Frames == 0) return;
        figures.Add($"play.{name}.cpu.median", m.CpuMedianMs, "ms", "warm, while playing");
        figures.Add($"play.{name}.cpu.p99", m.CpuP99Ms, "ms", "warm, while playing");
        figures.Add($"play.{name}.cpu.max", m.CpuMaxMs, "ms", "warm, while playing");
        figures.Add($"play.{name}.bytes.mean", m.BytesMean, "B", "allocated per play frame, warm round");
        figures.Add($"play.{name}.bytes.max", m.BytesMax, "B", "goal 0");
    }

    /// <summary>Every play frame of the reported levels that allocated: level, frame since the level began, bytes by phase.</summary>
    static void PrintFrames(FrameSampler s, int from, int count)
    {
        Console.WriteLine();
        Console.WriteLine("play frames that allocated (level, frame of the level, bytes, by phase; starts = Start calls, not counted)");
        int start = 0, lastLevel = -1;
        for (int i = 0; i < s.Count; i++)
        {
            // Must come before the filter below: start has to be the level's first sample, which
            // may be a set-up frame that the filter skips. If a level's samples begin at 500,
            // sample 512 is shown as frame 12.
            if (s.Level(i) != lastLevel) { start = i; lastLevel = s.Level(i); }
            // For play frames the sampler has already taken off the Start calls' bytes, so a frame
            // in which only those allocated counts as zero and is left out.
            if (s.Level(i) < from || s.Level(i) >= from + count || !s.Playing(i) || s.Bytes(i) == 0) continue;
            var a = s.Phases(i);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-6} {1,6} {2,8}  input {3} physics {4} update {5} sequences {6} late {7} render {8} starts {9}",
                s.Level(i) + 1, i - start, s.Bytes(i), a.Input, a.Physics, a.Update, a.Sequences, a.LateUpdate, a.Render, a.Starts));
        }
    }

    static void PrintTypes(List<KeyValuePair<string, long>> top)
    {
        Console.WriteLine();
        Console.WriteLine("types allocated in the reported round (the runtime's samples, about one per 100 KB)");
        // The byte counts are sums of the sampled amounts, so they serve to rank the types rather
        // than as exact totals.
        foreach (var (type, bytes) in top) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,12} {1}", bytes, type));
    }

    /// <summary>
    /// The column widths repeat those of the heading in Print; change both together or the table no
    /// longer lines up.
    /// </summary>
    static void Row(string level, string name, Summary m) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-6} {1,-16} {2,7} {3,11:0.000} {4,11:0.000} {5,10} {6,10} {7,10} {8,11:0.0}",
            level, name, m.Frames, m.CpuMedianMs, m.CpuP99Ms, m.BytesMedian, m.BytesP99, m.BytesMax, m.BytesMean));
}
