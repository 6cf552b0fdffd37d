/*
 * Gives a test its own content root under the system's temporary path, with chosen real folders
 * copied in and further JSON resources added through Write. The root is static, so the object must
 * be disposed to put the old one back. Both switches set the root first and unload Resources
 * afterwards, so content loaded from one root is not served under the other.
 */
using Engine.Content;

namespace Game.Tests.Support;

/// <summary>Points the content folder at a fresh temporary folder for one test, then restores it.</summary>
public sealed class TempContent : IDisposable
{
    readonly string _oldRoot;
    public readonly string Root;

    /// <param name="keepFolders">Folders of the real content copied in (e.g. the services' "Config").</param>
    public TempContent(params string[] keepFolders)
    {
        _oldRoot = ContentPath.Root;
        Root = Path.Combine(Path.GetTempPath(), "pg-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var folder in keepFolders) CopyTree(Path.Combine(_oldRoot, folder), Path.Combine(Root, folder));
        ContentPath.Root = Root;
        Resources.UnloadAll();
    }

    static void CopyTree(string from, string to)
    {
        // A folder that the real content lacks is skipped, not treated as an error.
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Write(string resourcePath, string json)
    {
        var file = Path.Combine(Root, resourcePath + ".json");
        // The path may contain folders: "UI/GameUI" needs "UI" to exist before the file is
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        ContentPath.Root = _oldRoot;
        Resources.UnloadAll();
        // A failed delete leaves the folder behind instead of failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
