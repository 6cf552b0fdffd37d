/*
 * Starts the game headless in its own process with one output place blocked, and checks the exit
 * code and the error text. Each case blocks a place by putting a folder where a file belongs, or a
 * plain file where a folder belongs. The other places stay usable, so the error can be tied to the
 * blocked one.
 */
namespace Game.Tests.Host;

/// <summary>A run whose report, log or saved data cannot be written stops at once with a clear error and exit 1.</summary>
[Trait("Tier", "Window")]
public sealed class UnwritablePlacesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-unwritable-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The cases put their obstacles straight into this folder, so it must exist before the test
    /// body runs.
    /// </summary>
    public UnwritablePlacesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("report under a file", "the report")]
    [InlineData("report is a folder", "the report")]
    [InlineData("log.txt is a folder", "the log")]
    [InlineData("prefs.json is a folder", "the saved data")]
    public void The_run_stops_with_a_clear_error_and_exit_1(string setup, string named)
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "report.json");
        switch (setup)
        {
            case "report under a file":
                // A plain file stands where the report's parent folder would be, so that folder
                // cannot be created.
                File.WriteAllText(Path.Combine(_dir, "plain"), "");
                report = Path.Combine(_dir, "plain", "report.json");
                break;
            case "report is a folder": Directory.CreateDirectory(report); break;
            // CreateDirectory makes the missing parents too, so the data folder itself exists and
            // only the log's own path is taken.
            case "log.txt is a folder": Directory.CreateDirectory(Path.Combine(data, "log.txt")); break;
            case "prefs.json is a folder": Directory.CreateDirectory(Path.Combine(data, "prefs.json")); break;
        }

        var run = GameProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", data, "--report", report });

        Assert.True(run.ExitCode == 1, $"{setup}: exit {run.ExitCode}: {run.Err}");
        Assert.Contains("error: " + named, run.Err);
        // The .NET runtime prints this text when an exception escapes, and such a crash must not
        // pass for the reported error.
        Assert.DoesNotContain("Unhandled exception", run.Err);
    }
}
