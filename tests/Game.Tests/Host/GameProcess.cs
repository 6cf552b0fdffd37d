using System.Diagnostics;

namespace Game.Tests.Host;

/// <summary>Runs the built game executable (copied beside the tests) as a child process, as a player's shell would.</summary>
public sealed class GameProcess
{
    public int ExitCode { get; private init; }
    public string Out { get; private init; } = "";
    public string Err { get; private init; } = "";

    static string Muxer => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static GameProcess Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120) =>
        RunDll("Game.dll", args, environment, timeoutSeconds);

    /// <summary>Runs another program built beside the tests (a content tool) the same way.</summary>
    public static GameProcess RunDll(string dll, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        using var p = Process.Start(StartInfo(args, environment, dll))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{dll} did not exit within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new GameProcess { ExitCode = p.ExitCode, Out = stdout.GetAwaiter().GetResult(), Err = stderr.GetAwaiter().GetResult() };
    }

    /// <summary>
    /// Runs the game until <paramref name="ready"/> holds (polled every 50 ms), sends <paramref name="signal"/>
    /// (e.g. 15 for SIGTERM) and waits for the exit.
    /// </summary>
    public static GameProcess RunAndSignal(IEnumerable<string> args, Func<bool> ready, int signal, int timeoutSeconds = 120)
    {
        using var p = Process.Start(StartInfo(args, null))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!ready())
        {
            if (p.HasExited || DateTime.UtcNow > deadline)
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game was not ready to be signalled: {string.Join(' ', args)}; {stderr.Result}");
            }
            Thread.Sleep(50);
        }
        Assert.Equal(0, kill(p.Id, signal));
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit after signal {signal}");
        }
        p.WaitForExit();
        return new GameProcess { ExitCode = p.ExitCode, Out = stdout.GetAwaiter().GetResult(), Err = stderr.GetAwaiter().GetResult() };
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Starts the game without waiting for it (its output is redirected and must be read or dropped).</summary>
    public static Process Start(IEnumerable<string> args, string? workingDirectory = null)
    {
        var psi = StartInfo(args, null);
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        return Process.Start(psi)!;
    }

    /// <summary>Reads a file the running game still writes (its log).</summary>
    public static string ReadLog(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }

    static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment, string dll = "Game.dll")
    {
        var psi = new ProcessStartInfo(Muxer)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }
}
