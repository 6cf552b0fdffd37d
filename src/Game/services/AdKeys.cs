using Engine.Core;

namespace Tamvo;

/// <summary>The SDK key, ad unit ids and attribution tokens of the app; all null in this base set.</summary>
public class AdKeys
{
    public virtual string? AdSdkKey => null;
    public virtual string? InterstitialAdUnitId => null;
    public virtual string? RewardedAdUnitId => null;
    public virtual string? BannerAdUnitId => null;
    public virtual string? AttributionAppToken => null;
    public virtual string? AttributionEngagementEventToken => null;
    public virtual string? AttributionGenericEventToken => null;
    public virtual string? AttributionLevelEndEventToken => null;
    public virtual string? AttributionLevelLoopEventToken => null;
    public virtual string? AttributionLevelStartEventToken => null;
    public virtual string? AttributionSessionStartEventToken => null;

    /// <summary>Creates the program's own key set (the first class derived from this one), or a plain one with an error.</summary>
    public static AdKeys Instantiate()
    {
        foreach (var t in typeof(AdKeys).Assembly.GetTypes())
        {
            if (t.IsAbstract || !t.IsSubclassOf(typeof(AdKeys)) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            return (AdKeys)Activator.CreateInstance(t)!;
        }
        Log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
        return new AdKeys();
    }
}
