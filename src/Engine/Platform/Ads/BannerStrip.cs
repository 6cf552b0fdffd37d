using Engine.Core;
using Engine.Platform.Overlays;
using Engine.Runtime;

namespace Engine.Platform.Ads;

/// <summary>A banner ad: a strip of 320 × 50 (scaled to the window) at the bottom or top centre of the screen.</summary>
public sealed class BannerStrip : IScreenPass
{
    internal BannerStrip(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }
    public BannerPosition Position { get; internal set; }
    public Color Background { get; internal set; } = Color.White;
    public bool Visible { get; internal set; }
    internal float NextRefresh;
    /// <summary>The info of the last impression, given again while the settings say the same.</summary>
    internal AdInfo? LastInfo;

    /// <summary>Banners draw below full-screen overlays.</summary>
    public int Order => 1000;

    /// <summary>Where the strip is on screen, in window pixels.</summary>
    public OverlayRect Bounds
    {
        get
        {
            float k = OverlayDraw.UiScale;
            float w = Math.Min(320f * k, Screen.Width), h = 50f * k;
            float y = Position == BannerPosition.TopCenter ? 0f : Screen.Height - h;
            return new OverlayRect((Screen.Width - w) * 0.5f, y, w, h);
        }
    }

    public void DrawScreen()
    {
        if (!Visible || !Screen.HasWindow) return;
        var r = Bounds;
        OverlayDraw.Fill(r, Background);
        OverlayDraw.Outline(r, 1f, new Color(0.5f, 0.5f, 0.5f, 0.8f));
        OverlayDraw.TextCentered("Local test banner", r.Center.X, r.Center.Y, (int)(18 * OverlayDraw.UiScale), new Color(0.2f, 0.2f, 0.25f, 1f));
    }
}
