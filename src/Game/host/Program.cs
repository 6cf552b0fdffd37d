/*
 * Parses the options and runs the game; bad options exit with 2, a help request with 0.
 */
using Game.Host;

StartupTimes.Mark("main");
var options = HostOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
return new GameHost(options).Run();
