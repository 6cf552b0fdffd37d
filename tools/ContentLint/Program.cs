using ContentLint;

// dotnet run --project tools/ContentLint [-- --content DIR]: lints the game's content; exit 1 on any finding
string? root = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) root = args[++i];
    else
    {
        Console.Error.WriteLine($"unknown option '{args[i]}'; usage: ContentLint [--content DIR]");
        return 2;
    }
}
// the source folder when run from the repository, so findings name the files to edit; else the built copy
root ??= Directory.Exists("src/Game/content") ? "src/Game/content" : Path.Combine(AppContext.BaseDirectory, "content");
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"no content folder at '{root}'");
    return 2;
}

var report = ContentLinter.Run(root);
foreach (var f in report.Findings) Console.WriteLine("error: " + f);
Console.Error.WriteLine($"content lint of '{Path.GetFullPath(root)}': {report.FileCount} files, {report.Findings.Count} errors");
return report.Findings.Count == 0 ? 0 : 1;
