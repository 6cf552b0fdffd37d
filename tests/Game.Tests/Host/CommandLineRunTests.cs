/*
 * Starts the game executable as a child process and judges it from outside: by its exit code, its
 * two output streams and the files it leaves in the data folder. Successful runs are read back
 * from the JSON report, the saved preferences, the log and the analytics lines. Refused options
 * must exit with 2, and a window that cannot open with 1, each with a message on stderr.
 */
using System.Text.Json;
using Game.Host;

namespace Game.Tests.Host;

/// <summary>The game executable run from the command line: headless runs, their report, and refused options.</summary>
[Trait("Tier", "Window")]
public sealed class CommandLineRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder
    /// and no saved state passes between them.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing has no folder to delete; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can be returned without keeping
    /// track of the document.
    /// </summary>
    static JsonElement ReadReport(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();

    [Fact]
    public void A_headless_run_of_300_frames_exits_0_and_reports_300_frames()
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "out", "R.json");

        var run = GameProcess.Run(new[] { "--headless", "--frames", "300", "--data-dir", data, "--report", report });

        // Assert.True with a message is used instead of Assert.Equal so that a failure also shows
        // what the game wrote to stderr.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
        var r = ReadReport(report);
        // 300 frames of 1/60 s make the 5.0 simulated seconds expected below, compared to three
        // decimals.
        Assert.Equal(300, r.GetProperty("frames").GetInt32());
        // headless frames default to 1/60 s
        Assert.Equal(5.0, r.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.Equal(1, r.GetProperty("levelsStarted").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.True(r.GetProperty("peakManagedBytes").GetInt64() > 0);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.Contains("[GameRule] Start Level: 0", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    /// <summary>
    /// The record is JSON text stored inside a string property of prefs.json, so it is parsed
    /// twice: first the file, then the string.
    /// </summary>
    static JsonElement ServicesRecord(string data)
    {
        var prefs = ReadReport(Path.Combine(data, "prefs.json"));
        return JsonDocument.Parse(prefs.GetProperty("Tamvo.HyperCasual.SystemService.SaveData").GetString()!).RootElement.Clone();
    }

    [Fact]
    public void Headless_runs_of_the_game_keep_the_services_record_and_its_first_open_time()
    {
        var data = Path.Combine(_dir, "data");
        // Both runs use these same arguments and so the same data folder, which lets the second
        // start from what the first saved.
        string[] args = { "--headless", "--frames", "300", "--data-dir", data };

        var first = GameProcess.Run(args);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Err}");
        var record = ServicesRecord(data);
        Assert.True(record.GetProperty("testGroupAssigned").GetBoolean());
        var firstOpen = record.GetProperty("firstOpenTime").GetString();
        Assert.False(string.IsNullOrEmpty(firstOpen));
        // The analytics file holds one JSON object per line, and the session start has to be the
        // first of them.
        var analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.Equal("session_start", JsonDocument.Parse(analytics[0]).RootElement.GetProperty("event").GetString());

        var second = GameProcess.Run(args);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Err}");
        // The second run simulates 5 s more, so the total must grow by over 4 s; a total that
        // began again from zero would fail.
        var again = ServicesRecord(data);
        Assert.Equal(firstOpen, again.GetProperty("firstOpenTime").GetString());
        // Play time goes on from the first run's.
        Assert.True(again.GetProperty("totalPlayTime").GetDouble() > record.GetProperty("totalPlayTime").GetDouble() + 4.0);
    }

    [Fact]
    public void Autoplay_with_a_level_limit_stops_right_after_that_many_levels_have_ended()
    {
        var report = Path.Combine(_dir, "R.json");

        // The 20000 frames, about 333 simulated seconds, are only a cap that ends the run if no
        // level does.
        var run = GameProcess.Run(new[]
        {
            "--headless", "--autoplay", "--levels", "1", "--fixed-dt", "0.0166667", "--frames", "20000",
            "--data-dir", Path.Combine(_dir, "data"), "--report", report,
        });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
        var r = ReadReport(report);
        // A level may be completed, failed or skipped; adding the three keeps the test independent
        // of how well the bot plays.
        int ended = r.GetProperty("levelsCompleted").GetInt32() + r.GetProperty("levelsFailed").GetInt32() + r.GetProperty("levelsSkipped").GetInt32();
        Assert.Equal(1, ended);
        Assert.True(r.GetProperty("frames").GetInt32() < 20000, "the level limit, not the frame limit, ended the run");
        Assert.True(r.GetProperty("throws").GetInt32() >= 1);
    }

    /// <summary>
    /// The third case shows that an option name is not taken as the value of the option before it:
    /// --data-dir followed by --headless counts as a missing value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "--frames" }, "--frames needs a value: a positive integer")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value: a folder")]
    [InlineData(new[] { "--headless", "--frames", "abc" }, "--frames needs a positive integer, not 'abc'")]
    [InlineData(new[] { "--fixed-dt", "fast" }, "--fixed-dt needs seconds from 0.001 to 1, not 'fast'")]
    [InlineData(new[] { "--size", "540by960" }, "--size needs WxH, e.g. 540x960, not '540by960'")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png" }, "--screenshot needs a window")]
    public void Bad_options_exit_with_2_naming_the_option_and_print_the_usage(string[] args, string message)
    {
        var run = GameProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("error: " + message, run.Err);
        // Line endings are normalized to a bare newline so that the multi-line usage text matches
        // on any platform.
        Assert.Contains(HostOptions.Usage, run.Err.ReplaceLineEndings("\n"));
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void A_windowed_run_without_a_display_exits_1_with_a_hint_instead_of_crashing()
    {
        // A null value removes the variable from the child's environment, so the test gives the
        // same result on a machine that has a display.
        var run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display to open the game window on; run with --headless", run.Err);
        Assert.DoesNotContain("Unhandled exception", run.Err);
    }

    // the scene is built on a worker while the window is being created: a window that fails still ends the run
    // with the reason, after the worker, instead of hanging or crashing it
    [Fact]
    public void A_display_that_cannot_be_reached_ends_the_run_with_1_and_says_why()
    {
        // Here DISPLAY is set, but to a display number expected to have no server, so the failure
        // comes from connecting and the message names the display.
        var run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("[Window] The display ':987' cannot be reached; running without a window.", run.Err);
        Assert.Contains("No display to open the game window on; use --headless.", run.Err);
        Assert.DoesNotContain("Unhandled exception", run.Err);
    }
}
