using Engine.Scene;
using Engine.UI;

/// <summary>Sets the text of one label.</summary>
public sealed class TextView : Component
{
    Text? _text;

    public void SetMessage(string text)
    {
        if (_text != null) _text.Value = text;
    }
}
