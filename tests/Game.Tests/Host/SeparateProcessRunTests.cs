namespace Game.Tests.Host;

/// <summary>
/// The game run as separate processes with one seed and time step: the runtime seeds its string and pair hashes
/// afresh in every process, so only runs in separate processes show whether a hash order leaks into the game.
/// </summary>
[Trait("Tier", "Window")]
public sealed class SeparateProcessRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-procs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The first line where two dumps differ, with the level end it belongs to; null when they are equal.</summary>
    static string? FirstDifference(string[] a, string[] b)
    {
        string section = "";
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string? x = i < a.Length ? a[i] : null, y = i < b.Length ? b[i] : null;
            if (x != null && x.StartsWith("== ", StringComparison.Ordinal)) section = x;
            if (x != y) return $"{section}, line {i + 1}:\n  {x ?? "(end)"}\n  {y ?? "(end)"}";
        }
        return null;
    }

    [Fact]
    public async Task Headless_runs_in_separate_processes_hash_the_same_state_at_every_level_end()
    {
        const int runs = 3;
        var dumps = new string[runs];
        var play = new Task<GameProcess>[runs];
        for (int i = 0; i < runs; i++)
        {
            var dir = Path.Combine(_dir, "run" + i);
            dumps[i] = Path.Combine(dir, "hash.txt");
            var args = new[] { "--headless", "--autoplay", "--levels", "8", "--fixed-dt", "0.0166667", "--seed", "1",
                "--data-dir", Path.Combine(dir, "data"), "--hash-dump", dumps[i] };
            play[i] = Task.Run(() => GameProcess.Run(args, timeoutSeconds: 300));
        }
        foreach (var p in await Task.WhenAll(play)) Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {p.Err}");

        var first = File.ReadAllLines(dumps[0]);
        // eight level ends and the exit, each with bodies, the record and the random state
        Assert.Equal(9, first.Count(l => l.StartsWith("== ", StringComparison.Ordinal)));
        Assert.Contains(first, l => l.StartsWith("record {", StringComparison.Ordinal));
        Assert.True(first.Count(l => l.StartsWith("  ", StringComparison.Ordinal)) > 50, "hardly any bodies were hashed");
        for (int i = 1; i < runs; i++)
        {
            var difference = FirstDifference(first, File.ReadAllLines(dumps[i]));
            Assert.True(difference == null, $"run {i} parts from run 0 at {difference}");
        }
    }
}
