namespace LevelGallery;

/// <summary>
/// The content folder as the game reads it, with the chosen bundle in the place of the default one: the game scene
/// always plays "default", so another bundle is shown through a folder of links to the real content whose
/// LevelBundles folder holds a copy of it under that name. The default bundle is the content folder itself.
/// </summary>
sealed class BundleContent : IDisposable
{
    readonly string? _temp;

    public BundleContent(string content, string bundle)
    {
        if (bundle == LevelBundle.DefaultAssetName)
        {
            Path = content;
            return;
        }
        _temp = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "level-gallery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_temp);
        foreach (var dir in Directory.GetDirectories(content))
        {
            var name = System.IO.Path.GetFileName(dir);
            if (name != LevelBundle.ResourceDirPath) Directory.CreateSymbolicLink(System.IO.Path.Combine(_temp, name), dir);
        }
        var bundles = Directory.CreateDirectory(System.IO.Path.Combine(_temp, LevelBundle.ResourceDirPath)).FullName;
        File.Copy(System.IO.Path.Combine(content, LevelBundle.ResourceDirPath, bundle + ".json"),
            System.IO.Path.Combine(bundles, LevelBundle.DefaultAssetName + ".json"));
        Path = _temp;
    }

    public string Path { get; }

    public void Dispose()
    {
        if (_temp == null) return;
        // the links go, never what they point at
        foreach (var link in Directory.GetDirectories(_temp))
            if (new DirectoryInfo(link).LinkTarget != null) Directory.Delete(link);
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }
}
