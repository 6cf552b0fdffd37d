namespace Engine.Input;

/// <summary>Where key samples come from (the device, or a driver such as a bot or a test).</summary>
public interface IKeyboardSource
{
    /// <summary>Writes whether each key is held this frame into <paramref name="down"/>, indexed by <see cref="Key"/>.</summary>
    void Sample(Span<bool> down);
}
