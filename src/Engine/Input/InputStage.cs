using Engine.Runtime;

namespace Engine.Input;

/// <summary>Samples the pointer source once per frame and derives the press and release edges.</summary>
public sealed class InputStage : IInputStage
{
    bool _hasSample;
    PointerState _state;

    public InputStage(IPointerSource source) => Source = source;

    /// <summary>The device or driver read each frame; may be swapped at run time (e.g. a bot taking over).</summary>
    public IPointerSource Source { get; set; }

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
    }
}
