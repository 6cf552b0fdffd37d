using System.Globalization;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using Tamvo.HyperCasual;

namespace Tamvo;

/// <summary>
/// The hidden debug menu: versions, screen readouts and the drawn A/B groups, a frame-rate overlay switch, the ad
/// network's mediation debugger, and buttons the game adds. Drawn as a screen-space panel above the game.
/// </summary>
public class DebugMenuBase : Component
{
    public const string BuildVersionResource = "Tamvo/buildVersion";
    public const int GroupLines = 6;

    GameObject? _visibleRoot = null; // content
    SystemService? _systemService;
    readonly List<DebugMenuButton> _buttons = new();
    readonly DebugMenuPanel _panel;
    bool _fpsOn;

    public DebugMenuBase() => _panel = new DebugMenuPanel(this);

    string _versionsText = "", _resolutionText = "", _testGroupText = "";

    public string versionsText { get => _versionsText; private set { _versionsText = value; VersionLines = value.Split('\n'); } }
    public string resolutionText { get => _resolutionText; private set { _resolutionText = value; ResolutionLines = value.Split('\n'); } }
    public string testGroupText { get => _testGroupText; private set { _testGroupText = value; GroupTextLines = value.Split('\n'); } }
    // Split once when set, so drawing the menu each frame allocates nothing.
    internal string[] VersionLines { get; private set; } = Array.Empty<string>();
    internal string[] ResolutionLines { get; private set; } = Array.Empty<string>();
    internal string[] GroupTextLines { get; private set; } = Array.Empty<string>();
    /// <summary>State of the frame-rate overlay switch.</summary>
    public bool fpsToggle => _fpsOn;
    public IReadOnlyList<DebugMenuButton> buttons => _buttons;
    public SystemService? systemService => _systemService;
    public bool IsVisible => _panel.IsOpen;
    /// <summary>The drawn panel (drivers and tests press its buttons through it).</summary>
    public DebugMenuPanel panel => _panel;

    /// <summary>Wires the controls and fills the group text; ends hidden.</summary>
    public void ManualStart(SystemService systemService)
    {
        _systemService = systemService;
        // Off without raising the change: the overlay is not touched here.
        _fpsOn = false;
        var sb = new StringBuilder();
        for (int i = 0; i < GroupLines; i++)
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", i, systemService.GetTestGroupRawValue(i) ?? "");
        testGroupText = sb.ToString();
        Hide();
    }

    /// <summary>Shows the menu with fresh versions and readouts.</summary>
    public void Show()
    {
        _visibleRoot?.SetActive(true);
        versionsText = "app: " + Application.Version + "\n"
                       + "build: " + ReadBuildVersion() + "\n"
                       + "engine: " + EngineVersion();
        RefreshResolution();
        _panel.Open(null);
    }

    public void Hide()
    {
        _visibleRoot?.SetActive(false);
        _panel.Close();
    }

    /// <summary>Adds a labelled button under the built-in ones.</summary>
    public void AddButton(string text, Action onClick) => _buttons.Add(new DebugMenuButton(text, onClick));

    public void OnToggleFpsView(bool on) => _systemService?.SetEnableFpsView(on);

    /// <summary>Flips the frame-rate overlay switch.</summary>
    public void ToggleFps()
    {
        _fpsOn = !_fpsOn;
        OnToggleFpsView(_fpsOn);
    }

    public void OnClickMediationDebugger()
    {
        _systemService?.ShowMediationDebugger();
        Log.Info("Show MediationDebugger");
    }

    public void OnClickClose() => Hide();

    protected override void Update()
    {
        if (IsVisible && Time.FrameCount % 64 == 0) RefreshResolution();
    }

    protected override void OnDestroy() => _panel.Close();

    void RefreshResolution()
    {
        var s = _systemService;
        resolutionText = s == null ? "" : string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}", s.ScreenWidth, s.ScreenHeight, s.ScreenDpi);
    }

    static string ReadBuildVersion()
    {
        var path = ContentPath.Resolve(BuildVersionResource, ".txt");
        if (path == null || !File.Exists(path)) return "";
        try { return File.ReadAllText(path).Trim(); }
        catch (IOException) { return ""; }
    }

    static string EngineVersion()
    {
        var name = typeof(Engine.Core.Time).Assembly.GetName();
        return name.Name + " " + name.Version;
    }
}

/// <summary>A button of the debug menu.</summary>
public sealed class DebugMenuButton
{
    public DebugMenuButton(string label, Action onClick)
    {
        Label = label;
        OnClick = onClick;
    }

    public string Label { get; }
    public Action OnClick { get; }
}
