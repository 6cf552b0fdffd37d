using System.Diagnostics;

namespace Game.Tests.Support;

/// <summary>Runs the X test tool that sends real key presses and clicks to a window.</summary>
public static class Xdotool
{
    /// <summary>What the last failed call printed, for an assertion's message.</summary>
    public static string LastError { get; private set; } = "";

    /// <summary>The tool's trimmed output, or null when it failed or is not installed.</summary>
    public static string? Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var error = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            LastError = p.ExitCode == 0 ? "" : $"xdotool {string.Join(' ', args)}: exit {p.ExitCode}: {error.Result.Trim()}";
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>The last shown window of a process, or null while it has none (hidden helper windows do not count).</summary>
    public static string? WindowOf(int pid) =>
        // no name pattern: with one, the tool returns windows that match the pattern or the process
        Run("search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture))
            ?.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();

    /// <summary>The window under the pointer, as the X server reports it.</summary>
    public static string? WindowUnderPointer()
    {
        var shell = Run("getmouselocation", "--shell");
        if (shell == null) return null;
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith("WINDOW=", StringComparison.Ordinal)) return line["WINDOW=".Length..].Trim();
        return null;
    }
}
