using Bench;

if (args.Length == 1 && args[0] == "--swing") return SwingBench.Run();

var options = BenchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
return new BenchRun(options).Run();
