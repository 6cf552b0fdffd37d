using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Core;
using Engine.Templates;

/// <summary>Registers the game's data-asset kinds with the resource loader and loads assets by name.</summary>
public static class ContentAssets
{
    static bool _registered;

    // Templates may reference data assets by path, so the kinds must be known before any content is read.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();

    /// <summary>Makes every data-asset kind of the game loadable by resource path; safe to call again.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        DataAsset.Register<LevelBundle>();
        DataAsset.Register<LevelData>();
        DataAsset.Register<BallCatalogData>();
        DataAsset.Register<CommonData>();
        DataAsset.Register<DropItemData>();
    }

    /// <summary>
    /// Loads "dir/name"; when absent logs <paramref name="warning"/> and loads "dir/default". A missing default is a
    /// content error: it is logged with the file it expected and an empty asset is returned so the game carries on.
    /// </summary>
    public static T LoadWithFallback<T>(string dir, string name, string warning) where T : class, new()
    {
        var asset = string.IsNullOrEmpty(name) ? null : Resources.Load<T>(dir + "/" + name);
        if (asset != null) return asset;
        Log.Warning(warning);
        asset = Resources.Load<T>(dir + "/default");
        if (asset != null) return asset;
        Log.Error($"Content error in {dir}/default.json: the default {typeof(T).Name} is missing; using an empty one.");
        return new T();
    }
}
