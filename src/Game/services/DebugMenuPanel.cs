using System.Numerics;
using Engine.Core;
using Engine.Platform.Overlays;

namespace Tamvo;

/// <summary>How the debug menu looks and where its buttons are: texts on top, then the buttons in one column.</summary>
public sealed class DebugMenuPanel : OverlayPanel
{
    readonly DebugMenuBase _menu;

    public DebugMenuPanel(DebugMenuBase menu) => _menu = menu;

    public override int Order => 1250;

    float K => OverlayDraw.UiScale;
    float Margin => 20f * K;
    float LineHeight => 24f * K;
    float RowHeight => 52f * K;
    float RowGap => 10f * K;

    /// <summary>Built-in rows: frame-rate switch, mediation debugger; then the added buttons; the close row last.</summary>
    int RowCount => 3 + _menu.buttons.Count;

    float TextBottom
    {
        get
        {
            int lines = 1 + 3 + 1 + DebugMenuBase.GroupLines;
            return Margin + 44f * K + lines * LineHeight;
        }
    }

    /// <summary>Bounds of row <paramref name="i"/>: 0 frame rate, 1 mediation debugger, 2.. added buttons, last close.</summary>
    public OverlayRect Row(int i)
    {
        float w = Math.Min(Screen.Width - 2 * Margin, 420f * K);
        float x = (Screen.Width - w) * 0.5f;
        float top = TextBottom + RowGap;
        float available = Screen.Height - top - Margin;
        float h = Math.Min(RowHeight, Math.Max(20f, available / RowCount - RowGap));
        return new OverlayRect(x, top + i * (h + RowGap), w, h);
    }

    public int CloseRow => RowCount - 1;

    public override bool TryGetCloseTarget(out Vector2 point)
    {
        point = Row(CloseRow).Center;
        return true;
    }

    public override void OnPress(Vector2 position)
    {
        for (int i = 0; i < RowCount; i++)
        {
            if (!Row(i).Contains(position)) continue;
            Press(i);
            return;
        }
    }

    /// <summary>Does what a press on row <paramref name="i"/> does.</summary>
    public void Press(int i)
    {
        if (i == 0) _menu.ToggleFps();
        else if (i == 1) _menu.OnClickMediationDebugger();
        else if (i == CloseRow) _menu.OnClickClose();
        else if (i - 2 < _menu.buttons.Count) _menu.buttons[i - 2].OnClick();
    }

    protected override void Draw()
    {
        float k = K;
        OverlayDraw.Fill(new OverlayRect(0, 0, Screen.Width, Screen.Height), new Color(0.05f, 0.06f, 0.1f, 0.92f));
        float x = Margin, y = Margin;
        OverlayDraw.Text("Debug", x, y, (int)(36 * k), Color.White);
        y += 44f * k;
        int size = (int)(20 * k);
        var dim = new Color(0.8f, 0.85f, 0.95f, 1f);
        y = Lines(_menu.VersionLines, x, y, size, dim, 3);
        y = Lines(_menu.ResolutionLines, x, y, size, dim, 1);
        Lines(_menu.GroupTextLines, x, y, size, new Color(0.6f, 1f, 0.7f, 1f), DebugMenuBase.GroupLines);

        int label = (int)(22 * k);
        var fill = new Color(0.25f, 0.45f, 0.85f, 1f);
        OverlayDraw.Button(Row(0), _menu.fpsToggle ? "FPS view: ON" : "FPS view: OFF", _menu.fpsToggle ? new Color(0.2f, 0.65f, 0.35f, 1f) : fill, Color.White, label);
        OverlayDraw.Button(Row(1), "Mediation debugger", fill, Color.White, label);
        for (int i = 0; i < _menu.buttons.Count; i++)
            OverlayDraw.Button(Row(2 + i), _menu.buttons[i].Label, new Color(0.95f, 0.55f, 0.15f, 1f), Color.White, label);
        OverlayDraw.Button(Row(CloseRow), "Close", new Color(0.5f, 0.5f, 0.55f, 1f), Color.White, label);
    }

    /// <summary>Draws up to <paramref name="max"/> lines, one per row; returns the top of the row after the block.</summary>
    float Lines(string[] lines, float x, float y, int size, Color c, int max)
    {
        for (int i = 0; i < max; i++, y += LineHeight)
            if (i < lines.Length) OverlayDraw.Text(lines[i], x, y, size, c);
        return y;
    }
}
