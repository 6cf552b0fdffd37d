using System.Globalization;
using Engine.Content;
using Engine.Core;
using LevelGallery;

// Renders every level of a level bundle as the player first sees it (the real game scene in a window, at the
// level's start framing) and lays the pictures out on one contact sheet with each level's name under it.
// Usage, with a display: xvfb-run -a dotnet run --project tools/LevelGallery -- [--bundle NAME] [--out FILE]
string repo = RepoRoot();
string bundle = LevelBundle.DefaultAssetName;
string output = Path.Combine(repo, "docs", "levels.png");
int columns = 0;
for (int i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--bundle": bundle = Value(); break;
        case "--out": output = Path.GetFullPath(Value()); break;
        case "--columns": columns = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--help" or "-h":
            Console.WriteLine("usage: LevelGallery [--bundle NAME] [--out FILE] [--columns N]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; usage: LevelGallery [--bundle NAME] [--out FILE] [--columns N]");
            return 2;
    }
}

string content = Path.Combine(repo, "src", "Game", "content");
if (!File.Exists(Path.Combine(content, LevelBundle.ResourceDirPath, bundle + ".json")))
{
    Console.Error.WriteLine($"error: there is no level bundle \"{bundle}\" in {Path.Combine(content, LevelBundle.ResourceDirPath)}");
    return 1;
}
using var root = new BundleContent(content, bundle);
ContentPath.Root = root.Path;
var levels = LevelBundle.Load(LevelBundle.DefaultAssetName).levels;
if (levels.Count == 0)
{
    Console.Error.WriteLine($"error: the level bundle \"{bundle}\" has no levels");
    return 1;
}

var sheet = new ContactSheet(levels.Count, columns);
var camera = new LevelCamera();
for (int i = 0; i < levels.Count; i++)
{
    var name = levels[i].templateName;
    var shot = camera.Shoot(i, name);
    if (shot == null)
    {
        Console.Error.WriteLine($"error: level {i + 1} ({name}) could not be set up; see the log lines above");
        return 1;
    }
    sheet.Place(i, shot.Value.level, shot.Value.label);
    Console.WriteLine($"{i + 1,3} {name}");
}
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
if (!sheet.Save(output))
{
    Console.Error.WriteLine($"error: cannot write {output}");
    return 1;
}
Console.WriteLine($"{levels.Count} levels of \"{bundle}\" -> {output} ({sheet.Width}x{sheet.Height})");
return 0;

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PendulumGame.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run from inside the repository.");
}
