/*
 * Runs the built game several times as a child process and turns each run's simulated seconds into
 * two speed ratios, whose medians go to the console and the figure table. Run works in a fixed
 * order: find the build, make a temporary folder, play the rounds, delete the folder, report.
 * Without a build, or without one successful round, it prints a line and adds no figures.
 */
using System.Globalization;

namespace Bench;

/// <summary>
/// Autoplay speed: the built game run directly, headless, with the bot through eight levels; simulated seconds per
/// second of the process's wall time (start-up included) and per second of its own run.
/// </summary>
public sealed class AutoplaySpeed
{
    readonly BenchOptions _o;

    public AutoplaySpeed(BenchOptions options) => _o = options;

    public void Run(FigureTable figures)
    {
        var game = GameProcessRun.FindGame();
        if (game == null)
        {
            Console.WriteLine("autoplay: skipped, the game's Release build was not found (dotnet build -c Release)");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "pg-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var perProcess = new List<double>();
        var perRun = new List<double>();
        try
        {
            for (int i = 0; i < _o.AutoplayRounds; i++)
            {
                // Each round gets its own report file and data folder, so no saved progress
                // carries over into the next round.
                var report = Path.Combine(dir, $"r{i}.json");
                var run = GameProcessRun.Run(game, new[] { "--headless", "--autoplay", "--levels", "8", "--seed", _o.Seed.ToString(CultureInfo.InvariantCulture),
                    "--data-dir", Path.Combine(dir, "data" + i), "--report", report });
                // A failed round is dropped, so the median can rest on fewer rounds than asked
                // for; the printed count is that of the rounds kept.
                if (run.Exit != 0) continue;
                double simulated = GameProcessRun.ReportNumber(report, "simulatedSeconds");
                // For example, 120 simulated seconds in a process that took 4 s give 30x; if the
                // report says the run itself took 3 s, the next line gives 40x.
                perProcess.Add(simulated / run.WallSeconds);
                perRun.Add(simulated / GameProcessRun.ReportNumber(report, "wallSeconds"));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (perProcess.Count == 0)
        {
            Console.WriteLine("autoplay: the game's run failed; no figures");
            return;
        }
        // The two medians are taken separately and can come from different rounds.
        double process = GameProcessRun.Median(perProcess), inRun = GameProcessRun.Median(perRun);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "autoplay (median of {0}): {1:0.0}x real time for the process, {2:0.0}x within its run", perProcess.Count, process, inRun));
        figures.Add("autoplay.realtime", process, "x", "simulated s per wall s, `--headless --autoplay --levels 8`, process; goal >= 25");
        figures.Add("autoplay.realtime.run", inRun, "x", "the same, the run only (without process start)");
    }
}
