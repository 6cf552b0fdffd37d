/*
 * Measures what the renderer submits while the bot plays the real game in a window. Run builds a
 * host with a fixed step and seed, and a FrameDone handler sorts each frame's counts into lists,
 * one slot per level played. When the host returns, each slot becomes one printed row and four
 * figures. Merging of draws is a global switch, set for the run and put back afterwards.
 */
using System.Globalization;
using Engine.Rendering.Pipeline;
using Game.Host;

namespace Bench;

/// <summary>
/// Draw calls, vertices and render passes per frame of play, per level, from the engine's own count of what it
/// submits (<see cref="RenderStats"/>): the bot plays one round in a real window (under xvfb-run -a) with a fixed
/// step and seed, so the figures depend on the scene only, not on the machine.
/// </summary>
public sealed class RenderCounts
{
    readonly BenchOptions _o;

    public RenderCounts(BenchOptions options) => _o = options;

    public void Run(FigureTable figures)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: skipped, no display (run the benchmark under xvfb-run -a)");
            return;
        }
        var names = LevelBundle.Load(LevelBundle.DefaultAssetName).levels.Select(l => l.templateName).ToArray();
        // Without a level count in the options, each level in the bundle is played once.
        int levels = _o.Levels ?? names.Length;
        var dataDir = Path.Combine(Path.GetTempPath(), "pg-render-" + Guid.NewGuid().ToString("N"));
        var host = new GameHost(new HostOptions
        {
            Autoplay = true,
            FixedDt = _o.FixedDt,
            Seed = _o.Seed,
            DataDir = dataDir,
            Levels = levels,
            Frames = levels * _o.MaxFramesPerLevel,
        });
        var calls = new List<int>[levels];
        var vertices = new List<long>[levels];
        var passes = new List<int>[levels];
        // Filled before the host runs, because the handler adds to these lists without checking
        // for null.
        for (int i = 0; i < levels; i++) { calls[i] = new(); vertices[i] = new(); passes[i] = new(); }
        int first = -1;
        host.FrameDone += () =>
        {
            var rule = host.Scene?.presenter?.rule;
            // Frames outside play would dilute the mean, so they are not counted.
            if (rule == null || !rule.isPlayingLevel) return;
            // The first level seen in play becomes slot 0: if the round starts at index 3, index 5
            // lands in slot 2. Levels beyond the requested count are ignored.
            if (first < 0) first = rule.levelIndex;
            int l = rule.levelIndex - first;
            if (l < 0 || l >= levels) return;
            var c = RenderStats.Last;
            calls[l].Add(c.DrawCalls);
            vertices[l].Add(c.Vertices);
            passes[l].Add(c.Passes);
        };
        MeshBatch.Enabled = _o.MergeDraws;
        int rc;
        // The finally block turns merging back on even if the host throws, so a run with unmerged
        // draws cannot affect later code in this process.
        try { rc = host.Run(); }
        finally { MeshBatch.Enabled = true; }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (rc != 0) Console.WriteLine($"render: the game's host exited with {rc}");

        Console.WriteLine();
        Console.WriteLine($"render, per frame of play in a {host.Report.frames}-frame windowed round (540x960, seed {_o.Seed}{(_o.MergeDraws ? "" : ", draws not merged")})");
        Console.WriteLine($"{"level",-6} {"template",-16} {"frames",7} {"calls max",10} {"calls mean",11} {"verts max",10} {"passes",7}");
        for (int l = 0; l < levels; l++)
        {
            // A level never reached has no samples, and Max and Average would throw on its empty
            // list. This also covers a round without play, where first is still -1.
            if (calls[l].Count == 0) continue;
            // Turns the slot back into a level index, wrapping past the end of the bundle.
            var name = names[(first + l) % names.Length];
            int callsMax = calls[l].Max();
            double callsMean = calls[l].Average();
            long vertsMax = vertices[l].Max();
            int passesMax = passes[l].Max();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-6} {1,-16} {2,7} {3,10} {4,11:0.0} {5,10} {6,7}",
                l + 1, name, calls[l].Count, callsMax, callsMean, vertsMax, passesMax));
            // Separate names keep merged and unmerged results from being mistaken for each other.
            string prefix = _o.MergeDraws ? "render" : "render.unmerged";
            figures.Add($"{prefix}.{name}.drawcalls.max", callsMax, "calls", "per frame of play; goal <= 150 on the heaviest level");
            figures.Add($"{prefix}.{name}.drawcalls.mean", callsMean, "calls", "per frame of play");
            figures.Add($"{prefix}.{name}.vertices.max", vertsMax, "verts", "per frame of play");
            figures.Add($"{prefix}.{name}.passes.max", passesMax, "passes", "per frame of play");
        }
    }
}
