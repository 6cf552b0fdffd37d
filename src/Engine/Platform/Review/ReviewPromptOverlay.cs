/*
 * Shows a rating card and turns a press into a rating, a plain dismissal or nothing. The layout is
 * computed from the current window size at each draw and each press, so the picture and the hit
 * areas stay together when the window changes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform.Overlays;

namespace Engine.Platform.Review;

/// <summary>The review prompt: a card with five stars and a "Not now" button; any of them dismisses it.</summary>
public sealed class ReviewPromptOverlay : OverlayPanel
{
    /// <summary>Stars given by the player (1..5), or 0 when dismissed without rating.</summary>
    public int Rating { get; private set; }

    public override int Order => 1200;

    /// <summary>
    /// The width is capped by the window: at 540 by 960 the scale is 1, so it is min(459, 460) =
    /// 459, and the height is 300.
    /// </summary>
    OverlayRect Card => OverlayRect.Centered(Screen.Width * 0.5f, Screen.Height * 0.5f, Math.Min(Screen.Width * 0.85f, 460f * OverlayDraw.UiScale), 300f * OverlayDraw.UiScale);

    OverlayRect NotNow
    {
        get
        {
            var c = Card;
            float k = OverlayDraw.UiScale;
            return OverlayRect.Centered(c.Center.X, c.Y + c.Height - 50 * k, 180 * k, 56 * k);
        }
    }

    OverlayRect Star(int i)
    {
        var c = Card;
        float k = OverlayDraw.UiScale;
        float size = 48 * k, gap = 10 * k;
        // Centres the row of five stars and four gaps: at scale 1 it is 5 * 48 + 4 * 10 = 280
        // wide, so it starts 140 left of the centre and star i lies 58 * i further on.
        float x0 = c.Center.X - (5 * size + 4 * gap) * 0.5f;
        return new OverlayRect(x0 + i * (size + gap), c.Y + 120 * k, size, size);
    }

    /// <summary>
    /// The same prompt can be opened again, so the previous rating must not carry over.
    /// </summary>
    protected override void OnOpened() => Rating = 0;

    public override bool TryGetCloseTarget(out Vector2 point)
    {
        // A simulated player aims here and so leaves without rating.
        point = NotNow.Center;
        return true;
    }

    public override void OnPress(Vector2 position)
    {
        for (int i = 0; i < 5; i++)
        {
            if (!Star(i).Contains(position)) continue;
            // Set before closing, because Close runs the closed callback, which may read the
            // rating.
            Rating = i + 1;
            Close();
            return;
        }
        if (NotNow.Contains(position)) Close();
    }

    protected override void Draw()
    {
        float k = OverlayDraw.UiScale;
        OverlayDraw.Fill(new OverlayRect(0, 0, Screen.Width, Screen.Height), new Color(0, 0, 0, 0.55f));
        var c = Card;
        OverlayDraw.RoundedFill(c, 0.1f, Color.White);
        OverlayDraw.TextCentered("Enjoying the game?", c.Center.X, c.Y + 50 * k, (int)(28 * k), new Color(0.15f, 0.15f, 0.2f, 1f));
        OverlayDraw.TextCentered("Tap a star to rate it.", c.Center.X, c.Y + 90 * k, (int)(18 * k), new Color(0.4f, 0.4f, 0.45f, 1f));
        for (int i = 0; i < 5; i++)
        {
            var s = Star(i);
            OverlayDraw.RoundedFill(s, 0.3f, new Color(1f, 0.78f, 0.15f, 1f));
            OverlayDraw.TextCentered("*", s.Center.X, s.Center.Y + 6 * k, (int)(40 * k), Color.White);
        }
        OverlayDraw.Button(NotNow, "Not now", new Color(0.85f, 0.86f, 0.9f, 1f), new Color(0.2f, 0.2f, 0.25f, 1f), (int)(22 * k));
    }
}
