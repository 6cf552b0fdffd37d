using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Platform.Local;

/// <summary>
/// Appends one JSON object per line to a file in a folder (by default the preferences' data folder). With no
/// folder nothing is written, but the lines are still counted and the last ones kept for inspection.
/// Main thread only.
/// </summary>
public sealed class JsonLinesLog
{
    readonly string _fileName;
    readonly string? _directory;
    readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(1024);
    readonly List<string> _recent = new();
    bool _failed;

    /// <param name="fileName">File name only; path separators are refused.</param>
    /// <param name="directory">Folder to write to; null uses <see cref="Preferences.DataDirectory"/> at each write.</param>
    public JsonLinesLog(string fileName, string? directory = null)
    {
        if (fileName.IndexOfAny(new[] { '/', '\\' }) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException("a plain file name is expected", nameof(fileName));
        _fileName = fileName;
        _directory = directory;
    }

    /// <summary>Path of the file, or null when there is no folder to write to.</summary>
    public string? FilePath
    {
        get
        {
            var dir = _directory ?? Preferences.DataDirectory;
            return dir == null ? null : Path.Combine(dir, _fileName);
        }
    }

    /// <summary>Lines written (or, without a folder, produced) since creation.</summary>
    public int LineCount { get; private set; }

    /// <summary>The last lines produced, newest last (at most 256).</summary>
    public IReadOnlyList<string> Recent => _recent;

    /// <summary>Builds one object with <paramref name="write"/> and appends it as a line.</summary>
    public void Append(Action<Utf8JsonWriter> write)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        LineCount++;
        _recent.Add(line);
        if (_recent.Count > 256) _recent.RemoveAt(0);

        var path = FilePath;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One report per run of failures; the game goes on without the record.
            if (!_failed) Log.Warning($"[{_fileName}] could not append to {path}: {e.Message}");
            _failed = true;
        }
    }

    /// <summary>The moment of a record: wall-clock UTC and unscaled engine seconds.</summary>
    public static void WriteTime(Utf8JsonWriter w)
    {
        w.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteNumber("engineTime", Math.Round(Time.UnscaledTimeSinceStart, 3));
    }
}
