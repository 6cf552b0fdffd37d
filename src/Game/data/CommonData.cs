/// <summary>Content shared by all levels; loaded by name from "CommonData/".</summary>
public sealed class CommonData : MemoRecord
{
    public const string DefaultAssetName = "default";
    public const string ResourceDirPath = "CommonData";

    DropItemData _pointDropItemData = new();

    public CommonData() { }

    public CommonData(DropItemData pointDropItemData) => _pointDropItemData = pointDropItemData;

    /// <summary>Replaces a chest's ball when the player already has that ball.</summary>
    public DropItemData pointDropItemData => _pointDropItemData;

    /// <summary>The common data named <paramref name="name"/>, else (with a warning) the "default" one.</summary>
    public static CommonData Load(string name)
    {
        ContentAssets.Register();
        return ContentAssets.LoadWithFallback<CommonData>(ResourceDirPath, name, "CommonData.Load: " + name + " is not found.");
    }
}
