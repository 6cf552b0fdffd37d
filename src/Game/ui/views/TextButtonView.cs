using Engine.UI;

/// <summary>A <see cref="ButtonView"/> with a label.</summary>
public sealed class TextButtonView : ButtonView
{
    Text? _text;

    public Text? text => _text;

    public void SetText(string text)
    {
        if (_text != null) _text.Value = text;
    }
}
