using System.Text.Json;

namespace Game.Host;

/// <summary>The JSON summary a run writes at exit.</summary>
public sealed class RunReport
{
    public int frames { get; set; }
    public double simulatedSeconds { get; set; }
    public int levelsStarted { get; set; }
    public int levelsCompleted { get; set; }
    public int levelsFailed { get; set; }
    public int levelsSkipped { get; set; }
    public int throws { get; set; }
    public int warnings { get; set; }
    public int errors { get; set; }
    /// <summary>The saved point balance at exit.</summary>
    public int points { get; set; }
    /// <summary>The balls bought with points, by name, in the order they were bought.</summary>
    public List<string> ballsOwned { get; set; } = new();
    public long peakManagedBytes { get; set; }
    public double wallSeconds { get; set; }
    /// <summary>Wall-clock time (Unix milliseconds) at the end of the first frame, shown in a window; start-up benchmarks read it.</summary>
    public double firstFrameAtUnixMs { get; set; }
    /// <summary>The seed of every random sequence of the run (given by --seed, or picked at start).</summary>
    public int seed { get; set; }
    /// <summary>Hash of the state at the end of play (bodies, rule record, shared random generator).</summary>
    public string stateHash { get; set; } = "";
    /// <summary>Every level that ended, in order: its template, whether it was completed, the throws it took.</summary>
    public List<LevelRun> levels { get; set; } = new();

    public sealed class LevelRun
    {
        public string? level { get; set; }
        public bool completed { get; set; }
        public int throws { get; set; }
    }

    public void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true }));
    }
}
