/*
 * Keeps one strip per ad unit and plays its life through locally. CreateBanner registers a hidden
 * strip and has to come first, as the show, hide and colour calls ignore unknown units. ShowBanner
 * hands the strip to ScreenPasses for drawing, and TickBanners then raises its display and revenue
 * events at each refresh.
 */
using Engine.Core;
using Engine.Runtime;

namespace Engine.Platform.Ads;

public sealed partial class LocalAdNetwork
{
    readonly Dictionary<string, BannerStrip> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same strips as the dictionary, in creation order, for ticking by index; both must
    /// change together.
    /// </summary>
    readonly List<BannerStrip> _bannerList = new();

    /// <summary>The banner created for a unit, or null.</summary>
    public BannerStrip? BannerOf(string adUnitId) => _banners.TryGetValue(adUnitId ?? "", out var b) ? b : null;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        if (!_banners.TryGetValue(adUnitId, out var banner))
        {
            banner = new BannerStrip(adUnitId);
            _banners[adUnitId] = banner;
            _bannerList.Add(banner);
        }
        // Repeating the call for a known unit only moves its strip; colour and visibility stay.
        banner.Position = position;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        var b = BannerOf(adUnitId);
        if (b != null) b.Background = color;
    }

    public void ShowBanner(string adUnitId)
    {
        var b = BannerOf(adUnitId);
        if (b == null || b.Visible) return;
        if (!IsInitialized || !_network.IsReachable)
        {
            // Nothing to fill the strip with; a real network shows nothing and reports the failure.
            var id = adUnitId;
            // Queued instead of raised here, since AdUnitEvents promises that a show call returns
            // before its callback.
            _calls.After(0, () => Banner.RaiseLoadFailed(id, new AdError(IsInitialized ? ErrorNoNetwork : ErrorNotInitialized, "Banner not loaded")));
            return;
        }
        b.Visible = true;
        // Zero makes the next tick count the first impression without waiting a full interval.
        b.NextRefresh = 0f;
        ScreenPasses.Add(b);
    }

    public void HideBanner(string adUnitId)
    {
        var b = BannerOf(adUnitId);
        if (b == null || !b.Visible) return;
        b.Visible = false;
        ScreenPasses.Remove(b);
    }

    void TickBanners(float dt)
    {
        for (int i = 0; i < _bannerList.Count; i++)
        {
            var b = _bannerList[i];
            if (!b.Visible) continue;
            b.NextRefresh -= dt;
            if (b.NextRefresh > 0f) continue;
            // The floor of one second stops a zero or negative setting from producing an
            // impression every tick.
            b.NextRefresh = Math.Max(1f, _settings.bannerRefreshSeconds);
            Impressions++;
            var info = b.LastInfo;
            // The previous info object is reused until the network name or revenue setting
            // changes, which spares an allocation per refresh.
            if (info == null || info.NetworkName != _settings.networkName || info.Revenue != Revenue(AdFormat.Banner))
                b.LastInfo = info = Info(AdFormat.Banner, b.AdUnitId, "");
            Banner.RaiseDisplayed(b.AdUnitId, info);
            Banner.RaiseRevenuePaid(b.AdUnitId, info);
        }
    }

    void ShutdownBanners()
    {
        for (int i = 0; i < _bannerList.Count; i++) ScreenPasses.Remove(_bannerList[i]);
        _bannerList.Clear();
        _banners.Clear();
    }
}
