using System.Diagnostics;
using System.Text.Json;

namespace Bench;

/// <summary>Runs a built program (the game, or this runner in one of its child modes) as its own process and times it.</summary>
public static class GameProcessRun
{
    /// <summary>The built game beside the repository's sources (Release), found upwards from this runner.</summary>
    public static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "PendulumGame.slnx"))) continue;
            var game = Path.Combine(dir.FullName, "src", "Game", "bin", "Release", "net10.0", "Game.dll");
            return File.Exists(game) ? game : null;
        }
        return null;
    }

    static string Muxer => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    /// <summary>Starts <paramref name="dll"/> with the arguments; returns its exit code, its wall time and when it was started (Unix ms).</summary>
    public static (int Exit, double WallSeconds, double StartedAtUnixMs) Run(string dll, IEnumerable<string> args, int timeoutSeconds = 300)
    {
        var psi = new ProcessStartInfo(Muxer)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        double started = UnixMs();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not exit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        clock.Stop();
        _ = stdout.GetAwaiter().GetResult();
        var err = stderr.GetAwaiter().GetResult();
        if (p.ExitCode != 0 && err.Length > 0) Console.Error.Write(err);
        return (p.ExitCode, clock.Elapsed.TotalSeconds, started);
    }

    public static double UnixMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>A number of a JSON report written by the child.</summary>
    public static double ReportNumber(string file, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty(name).GetDouble();
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2.0;
    }
}
