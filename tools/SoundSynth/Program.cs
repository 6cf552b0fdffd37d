/*
 * Renders each recipe in Clips.All in turn, writes it as a WAV into the output folder and tallies
 * the file sizes.
 */
using Engine.Audio;
using SoundSynth;

// Writes the game's sound clips. Usage: dotnet run --project tools/SoundSynth [-- output-folder]
string output = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "Game", "content", "Sounds");
Directory.CreateDirectory(output);

long total = 0;
foreach (var (name, render, rate) in Clips.All)
{
    var samples = render();
    var path = Path.Combine(output, name + ".wav");
    WavFile.Write(path, samples, rate);
    long size = new FileInfo(path).Length;
    total += size;
    Console.WriteLine($"{name,-14} {samples.Length / (float)rate,6:0.00} s {rate,6} Hz {size / 1024,6} KiB");
}
// Dividing the summed bytes once can give more than the rounded-down rows add up to.
Console.WriteLine($"{"total",-14} {total / 1024,22} KiB -> {output}");
return 0;

static string RepoRoot()
{
    // Searches upward from the working directory, so the default output works from any subfolder
    // of the repository.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PendulumGame.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run from inside the repository, or pass the output folder.");
}
