using Engine.Scene;

/// <summary>Shows one of two objects: the "on" one or the "off" one.</summary>
public sealed class ToggleView : Component
{
    GameObject? _on;
    GameObject? _off;

    public bool isOn => _on != null && _on.ActiveSelf;

    public void Set(bool isOn)
    {
        _on?.SetActive(isOn);
        _off?.SetActive(!isOn);
    }
}
