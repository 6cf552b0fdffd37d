using Engine.Content;

/// <summary>The levels in play order; loaded by name from "LevelBundles/".</summary>
public sealed class LevelBundle : MemoRecord
{
    public const string DefaultAssetName = "default";
    public const string ResourceDirPath = "LevelBundles";

    List<LevelData> _levels = new();

    public LevelBundle() { }

    public LevelBundle(IEnumerable<LevelData> levels) => _levels = new List<LevelData>(levels);

    public IReadOnlyList<LevelData> levels => _levels;

    /// <summary>The bundle named <paramref name="name"/>, else (with a warning) the "default" bundle.</summary>
    public static LevelBundle Load(string name)
    {
        ContentAssets.Register();
        return ContentAssets.LoadWithFallback<LevelBundle>(ResourceDirPath, name, "LevelBundle.Load: " + name + " is not found.");
    }
}
