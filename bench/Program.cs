/*
 * Runs the bench command line: three special modes return at once with their own exit codes, while
 * ordinary runs parse options and let each chosen measurement add to one shared FigureTable,
 * printed and optionally saved at the end.
 */
using Bench;

if (args.Length == 1 && args[0] == "--swing") return SwingBench.Run();
if (args.Length == 2 && args[0] == StartupBench.BareWindowMode) return StartupBench.RunBareWindow(args[1]);
if (args.Length > 0 && args[0] == "--shatter") return ShatterBench.Run(args[1..]);

var options = BenchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
var figures = new FigureTable();
// Only the level run can set the exit code; without it the result is 0.
int rc = options.MeasureLevels ? new BenchRun(options).Run(figures) : 0;
if (options.MeasurePhysics) new PhysicsOverhead(options).Run(figures);
if (options.MeasureAutoplay) new AutoplaySpeed(options).Run(figures);
if (options.MeasureStartup) new StartupBench(options).Run(figures);
if (options.MeasureRender) new RenderCounts(options).Run(figures);
figures.Print(Console.Out);
if (options.JsonFile != null) figures.WriteJson(options.JsonFile);
return rc;
