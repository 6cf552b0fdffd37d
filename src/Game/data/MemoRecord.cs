using System.Text;

/// <summary>Base of the content records that carry an editor note ("messageType", "text" in their JSON).</summary>
public abstract class MemoRecord : IMemoSerializable
{
    IMemoSerializable.MessageType _messageType;
    string _text = "";

    public IMemoSerializable.MessageType messageType
    {
        get => _messageType;
        set => _messageType = value;
    }

    public byte[] TextBytesForEditorMemo
    {
        get => Encoding.UTF8.GetBytes(_text);
        set => _text = Encoding.UTF8.GetString(value ?? Array.Empty<byte>());
    }
}
