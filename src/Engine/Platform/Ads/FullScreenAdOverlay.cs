using System.Numerics;
using Engine.Core;
using Engine.Platform.Overlays;

namespace Engine.Platform.Ads;

/// <summary>A full-screen ad inside the game window; its close button appears after a countdown.</summary>
public sealed class FullScreenAdOverlay : OverlayPanel
{
    /// <summary>
    /// Number texts "0" to "99" are built once, so drawing the countdown creates no string per
    /// frame.
    /// </summary>
    static readonly string[] _countdown = BuildCountdown();

    AdFormat _format;
    string _title = "";
    float _closeDelay;

    public override int Order => 1100;

    /// <summary>The format on screen.</summary>
    public AdFormat Format => _format;

    /// <summary>True once the countdown is over and the close button can be pressed.</summary>
    public bool CanClose => OpenSeconds >= _closeDelay;

    internal void Configure(AdFormat format, string networkName, float closeDelaySeconds)
    {
        _format = format;
        _title = (format == AdFormat.Rewarded ? "Rewarded ad" : "Interstitial ad") + " - " + networkName;
        _closeDelay = Math.Max(0f, closeDelaySeconds);
    }

    OverlayRect CloseButton
    {
        get
        {
            float s = 56f * OverlayDraw.UiScale;
            float m = 16f * OverlayDraw.UiScale;
            // Computed on each read, so it follows window size and scale: at scale 1 and width 800
            // it spans x 728 to 784 and y 16 to 72.
            return new OverlayRect(Screen.Width - s - m, m, s, s);
        }
    }

    public override bool TryGetCloseTarget(out Vector2 point)
    {
        // The point is filled in even during the countdown; only the return value tells whether it
        // can be used.
        point = CloseButton.Center;
        return CanClose;
    }

    public override void OnPress(Vector2 position)
    {
        if (CanClose && CloseButton.Contains(position)) Close();
    }

    protected override void Draw()
    {
        float k = OverlayDraw.UiScale;
        float w = Screen.Width, h = Screen.Height;
        OverlayDraw.Fill(new OverlayRect(0, 0, w, h), new Color(0.08f, 0.09f, 0.14f, 0.97f));
        var card = OverlayRect.Centered(w * 0.5f, h * 0.45f, w * 0.8f, h * 0.45f);
        OverlayDraw.RoundedFill(card, 0.08f, new Color(0.96f, 0.62f, 0.16f, 1f));
        OverlayDraw.TextCentered("AD", card.Center.X, card.Y + card.Height * 0.35f, (int)(96 * k), Color.White);
        OverlayDraw.TextCentered(_title, card.Center.X, card.Y + card.Height * 0.65f, (int)(22 * k), Color.White);
        OverlayDraw.TextCentered("Local test ad - no network traffic", w * 0.5f, card.Y + card.Height + 40 * k, (int)(18 * k), new Color(1, 1, 1, 0.7f));

        var close = CloseButton;
        if (CanClose)
        {
            OverlayDraw.Circle(close.Center.X, close.Center.Y, close.Width * 0.5f, new Color(1, 1, 1, 0.9f));
            OverlayDraw.TextCentered("X", close.Center.X, close.Center.Y, (int)(30 * k), new Color(0.1f, 0.1f, 0.1f, 1f));
        }
        else
        {
            // Rounding up keeps 0 from showing while the button is locked: a delay of 5 with 3.2
            // seconds open leaves 1.8, shown as 2.
            int left = (int)Math.Ceiling(_closeDelay - OpenSeconds);
            OverlayDraw.Circle(close.Center.X, close.Center.Y, close.Width * 0.5f, new Color(1, 1, 1, 0.25f));
            // The clamp keeps the index inside the table, so a longer wait reads "99" until it
            // drops below that.
            OverlayDraw.TextCentered(_countdown[Math.Clamp(left, 0, _countdown.Length - 1)], close.Center.X, close.Center.Y, (int)(26 * k), Color.White);
        }
    }

    static string[] BuildCountdown()
    {
        var a = new string[100];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}
