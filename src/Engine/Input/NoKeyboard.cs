namespace Engine.Input;

/// <summary>A keyboard on which no key is ever held (runs without a keyboard).</summary>
public sealed class NoKeyboard : IKeyboardSource
{
    public static readonly NoKeyboard Instance = new();

    public void Sample(Span<bool> down) { }
}
