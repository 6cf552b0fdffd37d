using Engine.Content;

namespace Game.Tests.Support;

/// <summary>Points the content folder at a fresh temporary folder for one test, then restores it.</summary>
public sealed class TempContent : IDisposable
{
    readonly string _oldRoot;
    public readonly string Root;

    public TempContent()
    {
        _oldRoot = ContentPath.Root;
        Root = Path.Combine(Path.GetTempPath(), "pg-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        ContentPath.Root = Root;
        Resources.UnloadAll();
    }

    public void Write(string resourcePath, string json)
    {
        var file = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        ContentPath.Root = _oldRoot;
        Resources.UnloadAll();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
