using Engine.Runtime;

namespace Engine.Input;

/// <summary>Samples the pointer and keyboard sources once per frame and derives the press and release edges.</summary>
public sealed class InputStage : IInputStage
{
    bool _hasSample;
    PointerState _state;

    public InputStage(IPointerSource source, IKeyboardSource? keyboard = null)
    {
        Source = source;
        Keyboard = keyboard ?? NoKeyboard.Instance;
    }

    /// <summary>The device or driver read each frame; may be swapped at run time (e.g. a bot taking over).</summary>
    public IPointerSource Source { get; set; }

    /// <summary>The keyboard read each frame; may be swapped at run time.</summary>
    public IKeyboardSource Keyboard { get; set; }

    public void Poll()
    {
        Source.Sample(out var s);
        var previous = _state;
        _state.Delta = _hasSample ? s.Position - previous.Position : default;
        _state.Position = s.Position;
        // edges the source saw count even when the held state looks unchanged (a tap inside one frame)
        _state.Pressed = s.Pressed || (s.Down && !previous.Down);
        _state.Released = s.Released || (!s.Down && previous.Down);
        _state.Down = s.Down;
        _hasSample = true;
        PointerInput.Set(_state);
        KeyboardInput.Sample(Keyboard);
    }
}
