/*
 * Runs the game as a child process and checks how it behaves as a desktop program. The signal test
 * waits until the log shows a level in play, sends the signal, then reads the exit code, log,
 * report and saved play time. The other test compares stdout with and without --verbose and checks
 * the help text and a refused option.
 */
using System.Text.Json;

namespace Game.Tests.Host;

/// <summary>The game as a desktop program: ended by the system's stop signals, quiet on the console, its help text.</summary>
[Trait("Tier", "Window")]
public sealed class DesktopRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-desk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The play time lies in a record saved as a JSON string within prefs.json, hence the two
    /// parses.
    /// </summary>
    static double PlayTime(string data)
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;
        var record = JsonDocument.Parse(prefs.GetProperty("Tamvo.HyperCasual.SystemService.SaveData").GetString()!).RootElement;
        return record.GetProperty("totalPlayTime").GetDouble();
    }

    /// <summary>
    /// Polled by RunAndSignal while the game starts up. A log that does not exist yet raises an
    /// IOException, which counts as not in play, so polling goes on.
    /// </summary>
    static bool InPlay(string data)
    {
        try
        {
            // The game still has the log open for writing, so this reader must allow write
            // sharing; File.ReadAllText does not and could fail with a sharing error.
            using var s = new FileStream(Path.Combine(data, "log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd().Contains("[Presenter] Start Level");
        }
        catch (IOException) { return false; }
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_stop_signal_during_play_ends_the_run_like_the_close_button_with_exit_0_and_the_records_saved(int signal, string name)
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "R.json");
        // No frame or level limit is given, so the run is left to be ended by the signal.
        string[] args = { "--headless", "--data-dir", data, "--report", report };

        // Carried over from run to run: the second run must save a larger total than the first,
        // which shows that play time adds up.
        double before = 0;
        for (int run = 0; run < 2; run++)
        {
            // The log of the previous run already holds the line InPlay looks for, and would
            // trigger the signal before the new run is in play.
            if (File.Exists(Path.Combine(data, "log.txt"))) File.Delete(Path.Combine(data, "log.txt"));
            var p = GameProcess.RunAndSignal(args, () => InPlay(data), signal);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {p.Err}");
            Assert.Contains($"[GameHost] stop requested by {name}", File.ReadAllText(Path.Combine(data, "log.txt")));
            Assert.True(JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("frames").GetInt32() > 0);
            // the play time of this run reached the saved record
            double playTime = PlayTime(data);
            Assert.True(playTime > before, $"play time {playTime} after run {run}, {before} before");
            before = playTime;
        }
    }

    [Fact]
    public void A_headless_run_prints_nothing_on_stdout_unless_verbose_and_help_lists_the_options()
    {
        var data = Path.Combine(_dir, "data");
        var quiet = GameProcess.Run(new[] { "--headless", "--frames", "200", "--data-dir", data });
        Assert.Equal(0, quiet.ExitCode);
        Assert.Equal("", quiet.Out);
        // the log file still gets every line
        Assert.Contains("[GameRule] Start Level: 0", File.ReadAllText(Path.Combine(data, "log.txt")));

        var verbose = GameProcess.Run(new[] { "--headless", "--frames", "200", "--data-dir", data, "--verbose" });
        Assert.Equal(0, verbose.ExitCode);
        Assert.Contains("[GameRule] Start Level: 0", verbose.Out);

        foreach (var help in new[] { "--help", "-h" })
        {
            var h = GameProcess.Run(new[] { help });
            Assert.Equal(0, h.ExitCode);
            foreach (var option in new[] { "--headless", "--fixed-dt", "--levels", "--screenshot", "--verbose", "--help" })
                Assert.Contains(option, h.Out);
        }

        var bad = GameProcess.Run(new[] { "--loud" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("unknown option '--loud'", bad.Err);
    }
}
