using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Start to first frame: the built game in a window (one frame, then it quits) against a bare window of the render
/// library opened and drawn once, both started as new processes in turn in the same run; the ratio is the figure.
/// Needs a display (run under xvfb-run -a).
/// </summary>
public sealed class StartupBench
{
    public const string BareWindowMode = "--bare-window";
    readonly BenchOptions _o;

    public StartupBench(BenchOptions options) => _o = options;

    /// <summary>The child mode: open a window, clear and present it once, write when that was done, close.</summary>
    public static int RunBareWindow(string reportFile)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        double at = GameProcessRun.UnixMs();
        Raylib.CloseWindow();
        File.WriteAllText(reportFile, string.Format(CultureInfo.InvariantCulture, "{{\"firstFrameAtUnixMs\": {0:R}}}", at));
        return 0;
    }

    public void Run(FigureTable figures)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("start-up: skipped, no display (run the benchmark under xvfb-run -a)");
            return;
        }
        var game = GameProcessRun.FindGame();
        if (game == null)
        {
            Console.WriteLine("start-up: skipped, the game's Release build was not found (dotnet build -c Release)");
            return;
        }
        var self = typeof(StartupBench).Assembly.Location;
        var dir = Path.Combine(Path.GetTempPath(), "pg-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        try
        {
            for (int i = 0; i < _o.StartupRounds; i++)
            {
                var bareReport = Path.Combine(dir, $"bare{i}.json");
                var bare = GameProcessRun.Run(self, new[] { BareWindowMode, bareReport });
                if (bare.Exit == 0) bareTimes.Add(GameProcessRun.ReportNumber(bareReport, "firstFrameAtUnixMs") - bare.StartedAtUnixMs);

                var gameReport = Path.Combine(dir, $"game{i}.json");
                var run = GameProcessRun.Run(game, new[] { "--frames", "1", "--data-dir", Path.Combine(dir, "data" + i), "--report", gameReport });
                if (run.Exit == 0) gameTimes.Add(GameProcessRun.ReportNumber(gameReport, "firstFrameAtUnixMs") - run.StartedAtUnixMs);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (gameTimes.Count == 0 || bareTimes.Count == 0)
        {
            Console.WriteLine("start-up: a child run failed; no figures");
            return;
        }
        double g = GameProcessRun.Median(gameTimes), b = GameProcessRun.Median(bareTimes);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "start-up (median of {0}): game {1:0} ms to its first frame, bare window {2:0} ms, ratio {3:0.00}", gameTimes.Count, g, b, g / b));
        figures.Add("startup.game.ms", g, "ms", "process start to the end of the game's first frame, windowed");
        figures.Add("startup.bare.ms", b, "ms", "process start to a bare render-library window drawn once");
        figures.Add("startup.ratio", g / b, "x", "goal <= 2");
    }
}
