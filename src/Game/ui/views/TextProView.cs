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

    /// <summary>A number in a .NET format, without making a string.</summary>
    public void SetNumber(long number, string format, IFormatProvider provider) => _text?.SetNumber(number, format, provider);

    public void SetColor(Color color)
    {
        if (_text != null) _text.Color = color;
    }
}
