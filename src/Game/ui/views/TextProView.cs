using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>One label whose text and colour are set from code.</summary>
public sealed class TextProView : Component
{
    Text? _text;

    public Text? text => _text;

    public void SetMessage(string text)
    {
        if (_text != null) _text.Value = text;
    }

    public void SetColor(Color color)
    {
        if (_text != null) _text.Color = color;
    }
}
