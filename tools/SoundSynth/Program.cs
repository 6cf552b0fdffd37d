using Engine.Audio;
using SoundSynth;

// Writes the game's sound clips. Usage: dotnet run --project tools/SoundSynth [-- output-folder]
string output = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "Game", "content", "Sounds");
Directory.CreateDirectory(output);

var clips = new (string name, Func<short[]> render, int rate)[]
{
    ("HitOnEnemy_0", () => Dsp.Master(Effects.HitOnEnemy(0), drive: 1.6f), Effects.Rate),
    ("HitOnEnemy_1", () => Dsp.Master(Effects.HitOnEnemy(1), drive: 1.6f), Effects.Rate),
    ("ChickenCry", () => Dsp.Master(Effects.ChickenCry(), drive: 1.3f, peakDb: -2f), Effects.Rate),
    ("Explosion", () => Dsp.Master(Effects.Explosion(), drive: 2.2f), Effects.Rate),
    ("NeedleStick", () => Dsp.Master(Effects.NeedleStick(), peakDb: -2f), Effects.Rate),
    ("BallShoot", () => Dsp.Master(Effects.BallShoot(), peakDb: -3f), Effects.Rate),
    ("BallPull", () => Dsp.Master(Effects.BallPull(), drive: 1.2f, peakDb: -3f), Effects.Rate),
    ("LevelComplete", () => Dsp.Master(Effects.LevelComplete(), drive: 1.2f), Effects.Rate),
    // The loop must not be faded at its end: it runs straight on into its own start.
    ("NormalBGM", () => Dsp.Master(Tune.Render(), drive: 1.3f, peakDb: -2f, fadeEnd: false, rate: Tune.Rate), Tune.Rate),
};

long total = 0;
foreach (var (name, render, rate) in clips)
{
    var samples = render();
    var path = Path.Combine(output, name + ".wav");
    WavFile.Write(path, samples, rate);
    long size = new FileInfo(path).Length;
    total += size;
    Console.WriteLine($"{name,-14} {samples.Length / (float)rate,6:0.00} s {rate,6} Hz {size / 1024,6} KiB");
}
Console.WriteLine($"{"total",-14} {total / 1024,22} KiB -> {output}");
return 0;

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PendulumGame.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run from inside the repository, or pass the output folder.");
}
