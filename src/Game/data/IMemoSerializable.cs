/// <summary>An editor note carried by content assets; it has no effect on play.</summary>
public interface IMemoSerializable
{
    /// <summary>Severity of the note, shown by content tools.</summary>
    public enum MessageType
    {
        Info = 0,
        Warning = 1,
        Error = 2,
        None = 3,
    }

    MessageType messageType { get; set; }

    /// <summary>The note's text as UTF-8 bytes; empty when there is no note.</summary>
    byte[] TextBytesForEditorMemo { get; set; }
}
