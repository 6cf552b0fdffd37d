/// <summary>The balls that can be bought, in display order; loaded by name from "BallCatalogs/".</summary>
public sealed class BallCatalogData
{
    public const string DefaultAssetName = "default";
    public const string ResourceDirPath = "BallCatalogs";

    List<BallCatalogItemData> _items = new();

    public BallCatalogData() { }

    public BallCatalogData(IEnumerable<BallCatalogItemData> items) => _items = new List<BallCatalogItemData>(items);

    public IReadOnlyList<BallCatalogItemData> items => _items;

    /// <summary>The catalogue named <paramref name="name"/>, else (with a warning) the "default" catalogue.</summary>
    public static BallCatalogData Load(string name)
    {
        ContentAssets.Register();
        return ContentAssets.LoadWithFallback<BallCatalogData>(ResourceDirPath, name, "BallCatalogData.Load: " + name + " is not found.");
    }
}
