using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Tamvo;

/// <summary>An on/off button for vibration with an icon per state (kept for scenes that want it).</summary>
public sealed class VibrationButton : Component
{
    Button? _button = null; // content
    Transform? _root = null; // content
    Image? _icon = null; // content
    Sprite? _onSprite = null; // content
    Sprite? _offSprite = null; // content
    bool _on;
    Action<bool>? _onChange;

    public bool on => _on;

    /// <summary>Takes over the button's clicks, shows or collapses the root, and sets the initial state.</summary>
    public void ManunalStart(bool initialState, bool visible, Action<bool>? onChange)
    {
        _onChange = onChange;
        if (_button != null)
        {
            _button.OnClick.RemoveAllListeners();
            _button.OnClick.AddListener(Toggle);
        }
        var root = _root ?? Transform;
        root.LocalScale = visible ? Vector3.One : Vector3.Zero;
        _on = initialState;
        UpdateIcon();
    }

    void Toggle()
    {
        _on = !_on;
        UpdateIcon();
        _onChange?.Invoke(_on);
    }

    void UpdateIcon()
    {
        if (_icon != null) _icon.Sprite = _on ? _onSprite : _offSprite;
    }
}
