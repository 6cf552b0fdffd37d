namespace Game.Tests.Host;

/// <summary>A process killed during the end sequence of a completed level keeps that level: it restarts at the next one.</summary>
[Trait("Tier", "Window")]
public sealed class KillAfterCompletionTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pg-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void A_process_killed_right_after_a_completion_restarts_at_the_next_level()
    {
        var log = Path.Combine(_data, "log.txt");
        using (var p = GameProcess.Start(new[] { "--headless", "--autoplay", "--fixed-dt", "0.0166667", "--seed", "5", "--data-dir", _data }))
        {
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            var deadline = DateTime.UtcNow.AddSeconds(120);
            // the completion line is logged once the completed level has been saved
            while (!(File.Exists(log) && GameProcess.ReadLog(log).Contains("[GameRule:CompleteLevel]")))
            {
                Assert.False(p.HasExited, "the game ended before completing a level");
                Assert.True(DateTime.UtcNow < deadline, "no level completed within 120 s");
                Thread.Sleep(5);
            }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var again = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", _data });
        Assert.True(again.ExitCode == 0, again.Err);
        Assert.Contains("[GameRule] Start Level: 1", File.ReadAllText(log));
    }
}
