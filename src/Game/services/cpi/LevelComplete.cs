using Engine.Scene;
using Engine.UI;

namespace Tamvo.HyperCasual;

/// <summary>A "level complete" picture, hidden until shown.</summary>
public sealed class LevelComplete : Component
{
    Image? _image = null; // content

    protected override void Start() => Hide();

    public void Show() { if (_image != null) _image.Enabled = true; }
    public void Hide() { if (_image != null) _image.Enabled = false; }
}
