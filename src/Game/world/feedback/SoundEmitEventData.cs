/// <summary>
/// A request to play one sound. An emitter keeps one record per kind of sound it makes; the id names that
/// emitter's sound for the record's whole life, which is what cancelling refers to.
/// </summary>
public sealed class SoundEmitEventData
{
    public readonly Sound type;
    public readonly Guid guid;

    public SoundEmitEventData(Sound type)
    {
        this.type = type;
        guid = Guid.NewGuid();
    }
}
