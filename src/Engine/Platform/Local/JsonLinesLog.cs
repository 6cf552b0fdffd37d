using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Platform.Local;

/// <summary>
/// Appends one JSON object per line to a file in a folder (by default the preferences' data folder). With no
/// folder nothing is written, but the lines are still counted and the last ones kept for inspection. One writer,
/// one buffer and one open file serve every line, so a record written with a non-capturing builder allocates
/// nothing. Main thread only.
/// </summary>
public sealed class JsonLinesLog : IDisposable
{
    const int RecentLines = 64;
    const int RecentBytes = 512;

    readonly string _fileName;
    readonly string? _directory;
    readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(1024);
    readonly Utf8JsonWriter _writer;
    readonly byte[][] _recent = new byte[RecentLines][];
    readonly int[] _recentLength = new int[RecentLines];
    string? _pathDir;
    string? _path;
    Microsoft.Win32.SafeHandles.SafeFileHandle? _file;
    long _fileEnd;
    string? _filePath;
    bool _failed;

    /// <param name="fileName">File name only; path separators are refused.</param>
    /// <param name="directory">Folder to write to; null uses <see cref="Preferences.DataDirectory"/> at each write.</param>
    public JsonLinesLog(string fileName, string? directory = null)
    {
        if (fileName.IndexOfAny(new[] { '/', '\\' }) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException("a plain file name is expected", nameof(fileName));
        _fileName = fileName;
        _directory = directory;
        _writer = new Utf8JsonWriter(_buffer);
        // the slots are made now, so the lines of play only copy into them
        for (int i = 0; i < RecentLines; i++) _recent[i] = new byte[RecentBytes];
    }

    /// <summary>Path of the file, or null when there is no folder to write to.</summary>
    public string? FilePath
    {
        get
        {
            var dir = _directory ?? Preferences.DataDirectory;
            if (dir == null) return null;
            // the same folder string gives the path built last time
            if (!ReferenceEquals(dir, _pathDir)) { _pathDir = dir; _path = Path.Combine(dir, _fileName); }
            return _path;
        }
    }

    /// <summary>Lines written (or, without a folder, produced) since creation.</summary>
    public int LineCount { get; private set; }

    /// <summary>The last lines produced, oldest first (at most 64); built when asked.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            int n = Math.Min(LineCount, RecentLines);
            var lines = new List<string>(n);
            for (int i = LineCount - n; i < LineCount; i++)
                lines.Add(Encoding.UTF8.GetString(_recent[i % RecentLines], 0, _recentLength[i % RecentLines]));
            return lines;
        }
    }

    /// <summary>Builds one object with <paramref name="write"/> and appends it as a line.</summary>
    public void Append(Action<Utf8JsonWriter> write) => Append(write, static (w, write) => write(w));

    /// <summary>
    /// Builds one object with <paramref name="write"/>, given <paramref name="state"/>, and appends it as a line;
    /// with a static builder nothing is allocated.
    /// </summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        _buffer.Clear();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        write(_writer, state);
        _writer.WriteEndObject();
        _writer.Flush();
        Remember(_buffer.WrittenSpan);
        LineCount++;

        var path = FilePath;
        if (path == null) return;
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        try
        {
            // one positioned write of the line and its end, straight to the file: no stream, no buffer to flush
            var file = FileFor(path);
            RandomAccess.Write(file, _buffer.WrittenSpan, _fileEnd);
            _fileEnd += _buffer.WrittenCount;
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            // One report per run of failures; the game goes on without the record.
            if (!_failed) Log.Warning($"[{_fileName}] could not append to {path}: {e.Message}");
            _failed = true;
        }
    }

    void Remember(ReadOnlySpan<byte> line)
    {
        int slot = LineCount % RecentLines;
        var keep = _recent[slot];
        if (keep.Length < line.Length) _recent[slot] = keep = new byte[line.Length];
        line.CopyTo(keep);
        _recentLength[slot] = line.Length;
    }

    Microsoft.Win32.SafeHandles.SafeFileHandle FileFor(string path)
    {
        if (_file != null && ReferenceEquals(path, _filePath)) return _file;
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _file = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileEnd = RandomAccess.GetLength(_file);
        _filePath = path;
        return _file;
    }

    void CloseFile()
    {
        _file?.Dispose();
        _file = null;
        _filePath = null;
    }

    /// <summary>Closes the file; a later line opens it again.</summary>
    public void Dispose() => CloseFile();

    /// <summary>The moment of a record: wall-clock UTC and unscaled engine seconds.</summary>
    public static void WriteTime(Utf8JsonWriter w)
    {
        w.WriteString("time", DateTime.UtcNow);
        w.WriteNumber("engineTime", Math.Round(Time.UnscaledTimeSinceStart, 3));
    }
}
