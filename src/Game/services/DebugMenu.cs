using Engine.Core;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Tamvo;

/// <summary>A simpler debug menu with a close and a mediation-debugger button (kept for scenes that want it).</summary>
public sealed class DebugMenu : Component
{
    public const string TemplatePath = "Debug/DebugMenu";

    GameObject? _root = null; // content
    Button? _closeButton = null; // content
    Button? _mediationDebuggerButton = null; // content

    public bool IsOpen => (_root ?? GameObject).ActiveSelf;

    /// <summary>Creates the menu from its template under <paramref name="parent"/>; null with an error when it cannot.</summary>
    public static DebugMenu? Instantiate(Transform? parent)
    {
        var go = Template.Load(TemplatePath)?.Instantiate(parent);
        var menu = go?.GetComponentInChildren<DebugMenu>(true);
        if (menu == null) Log.Error($"[DebugMenu] template '{TemplatePath}' missing or without a DebugMenu.");
        return menu;
    }

    /// <summary>Wires the buttons, then closes the menu.</summary>
    public void Initialize(Action showMediationDebugger)
    {
        _closeButton?.OnClick.AddListener(Close);
        _mediationDebuggerButton?.OnClick.AddListener(showMediationDebugger);
        Close();
    }

    public void Open() => (_root ?? GameObject).SetActive(true);
    public void Close() => (_root ?? GameObject).SetActive(false);
}
