/*
 * Draws a nearly opaque full-window page of text lines above a close button. The owner passes the
 * text to SetText before opening; drawing, press handling and the reported close target share one
 * button rectangle, so they agree at any window size.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform.Overlays;

namespace Engine.Platform.Ads;

/// <summary>The local network's diagnostics screen: its state and units, with a close button.</summary>
public sealed class MediationDebuggerOverlay : OverlayPanel
{
    string[] _lines = Array.Empty<string>();

    public override int Order => 1300;

    /// <summary>
    /// Split once here, so Draw does not split the text again on each frame.
    /// </summary>
    public void SetText(string text) => _lines = text.Split('\n');

    OverlayRect CloseButton
    {
        get
        {
            float k = OverlayDraw.UiScale;
            // Computed from the current window size at each use. At scale 1 in a 720-high window
            // the centre lies at y 630.
            return OverlayRect.Centered(Screen.Width * 0.5f, Screen.Height - 90 * k, 200 * k, 64 * k);
        }
    }

    public override bool TryGetCloseTarget(out Vector2 point)
    {
        point = CloseButton.Center;
        return true;
    }

    public override void OnPress(Vector2 position)
    {
        if (CloseButton.Contains(position)) Close();
    }

    protected override void Draw()
    {
        float k = OverlayDraw.UiScale;
        OverlayDraw.Fill(new OverlayRect(0, 0, Screen.Width, Screen.Height), new Color(0.05f, 0.05f, 0.08f, 0.95f));
        OverlayDraw.Text("Mediation debugger", 24 * k, 40 * k, (int)(30 * k), Color.White);
        float y = 100 * k;
        // Line i starts at (100 + 30 * i) * k, so at scale 2 the line with index 3 is at y 380.
        for (int i = 0; i < _lines.Length; i++, y += 30 * k)
            OverlayDraw.Text(_lines[i], 24 * k, y, (int)(20 * k), new Color(0.85f, 0.9f, 1f, 1f));
        OverlayDraw.Button(CloseButton, "Close", new Color(0.3f, 0.5f, 0.9f, 1f), Color.White, (int)(26 * k));
    }
}
