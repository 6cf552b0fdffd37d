using Bench;

if (args.Length > 0 && args[0] == "--shatter") return ShatterBench.Run(args[1..]);

var options = BenchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
return new BenchRun(options).Run();
