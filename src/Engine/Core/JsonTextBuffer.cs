using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// One reused writer and buffer for a record written again and again (a saved form): <see cref="Begin"/> gives the
/// writer, <see cref="End"/> the text, which is the last text itself when the bytes did not change, so writing an
/// unchanged record allocates nothing. Main thread only.
/// </summary>
public sealed class JsonTextBuffer
{
    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Utf8JsonWriter _writer;
    byte[] _lastBytes = Array.Empty<byte>();
    int _lastLength = -1;
    string _lastText = "";

    public JsonTextBuffer(JsonWriterOptions options = default) => _writer = new Utf8JsonWriter(_buffer, options);

    /// <summary>The writer, emptied; write one value, then call <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin()
    {
        _buffer.Clear();
        _writer.Reset(_buffer);
        return _writer;
    }

    /// <summary>The text written since <see cref="Begin"/>.</summary>
    public string End()
    {
        _writer.Flush();
        var bytes = _buffer.WrittenSpan;
        if (bytes.Length == _lastLength && bytes.SequenceEqual(_lastBytes.AsSpan(0, _lastLength))) return _lastText;
        if (_lastBytes.Length < bytes.Length) _lastBytes = new byte[Math.Max(bytes.Length, _lastBytes.Length * 2)];
        bytes.CopyTo(_lastBytes);
        _lastLength = bytes.Length;
        return _lastText = Encoding.UTF8.GetString(bytes);
    }
}
