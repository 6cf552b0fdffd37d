using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Key-value store of strings kept as one JSON file (<c>prefs.json</c>) in the data folder.
/// <see cref="Save"/> writes a temporary file, forces it to disk, renames it over the old one and syncs the folder,
/// so a crash or a failing disk never leaves a broken record: a failed step keeps the old file and the next save
/// tries again. Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    static readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    static readonly JsonSerializerOptions _writeOptions = new() { WriteIndented = true };
    static string? _dataDir;
    static bool _dirty;
    // what failed at the last save ("" when it succeeded): each kind of failure is logged once
    static string _lastFailure = "";

    internal static IPreferencesFiles Files { get; set; } = DiskPreferencesFiles.Instance;

    /// <summary>The data folder, or null when the store is in memory only.</summary>
    public static string? DataDirectory => _dataDir;

    /// <summary>Path of the store's file, or null when in memory only.</summary>
    public static string? FilePath
    {
        get
        {
            if (_dataDir == null) return null;
            // kept for the folder it was made for: a save (at every level's end) builds no path
            if (!ReferenceEquals(_pathsFor, _dataDir))
            {
                _filePath = Path.Combine(_dataDir, FileName);
                _tmpPath = _filePath + ".tmp";
                _pathsFor = _dataDir;
            }
            return _filePath;
        }
    }

    static string? _pathsFor;
    static string _filePath = "", _tmpPath = "";

    /// <summary>Saves that reached the disk since the store was opened.</summary>
    public static int FileWrites { get; private set; }

    /// <summary>Saves that failed since the store was opened.</summary>
    public static int FailedSaves { get; private set; }

    /// <summary>
    /// Opens the store in <paramref name="dataDir"/> (created if missing) and loads it; null keeps it in memory.
    /// Throws <see cref="IOException"/> when the store can never be saved there (its file's name is taken by a folder).
    /// </summary>
    public static void Open(string? dataDir)
    {
        _values.Clear();
        _dirty = false;
        _lastFailure = "";
        FileWrites = 0;
        FailedSaves = 0;
        _dataDir = dataDir;
        if (dataDir == null) return;
        var files = Files;
        files.CreateDirectory(dataDir);
        var path = FilePath!;
        if (files.DirectoryExists(path))
        {
            _dataDir = null;
            throw new IOException($"{path} is a folder, so saved data could never be written there");
        }
        // A leftover temporary file means a save was cut short; the real file is still the last good one.
        var tmp = path + ".tmp";
        if (files.FileExists(tmp)) TryDelete(tmp);
        if (!files.FileExists(path)) return;
        try
        {
            var text = files.ReadAllText(path);
            var dict = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (dict == null) throw new JsonException("null document");
            foreach (var kv in dict) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            var aside = KeepAside(path);
            Log.Warning(aside != null
                ? $"Preferences: {path} could not be read ({e.Message}); kept it as {Path.GetFileName(aside)} and started empty."
                : $"Preferences: {path} could not be read ({e.Message}) nor moved aside; started empty.");
        }
    }

    /// <summary>Moves an unreadable file to a name no earlier copy has; null when it cannot be moved.</summary>
    static string? KeepAside(string path)
    {
        var stem = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stem : stem + "-" + n;
            if (Files.FileExists(aside)) continue;
            try
            {
                Files.MoveAside(path, aside);
                return aside;
            }
            catch (IOException) when (Files.FileExists(aside)) { } // taken meanwhile: try the next name
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    public static bool HasKey(string key) => _values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value)
    {
        _values[key] = value;
        _dirty = true;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Every value as one line of JSON (for a recording of the state a run started from).</summary>
    public static string Snapshot() => JsonSerializer.Serialize(_values);

    /// <summary>
    /// Replaces every value by those of a <see cref="Snapshot"/> (written at the next save); false, with nothing
    /// changed, when the text is not one.
    /// </summary>
    public static bool Restore(string snapshot)
    {
        Dictionary<string, string>? dict;
        try { dict = JsonSerializer.Deserialize<Dictionary<string, string>>(snapshot); }
        catch (JsonException) { return false; }
        if (dict == null) return false;
        _values.Clear();
        foreach (var kv in dict) _values[kv.Key] = kv.Value;
        _dirty = true;
        return true;
    }

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>
    /// Writes the store: temporary file, forced to disk, renamed over the old file, folder synced. Returns false when
    /// the write, the sync or the rename failed: the old file is kept, the changes stay pending for the next save.
    /// </summary>
    public static bool Save()
    {
        if (_dataDir == null)
        {
            _dirty = false;
            return true;
        }
        var path = FilePath!;
        var tmp = _tmpPath;
        var files = Files;
        string step = "write";
        try
        {
            files.CreateDirectory(_dataDir);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, _writeOptions);
            files.WriteDurably(tmp, bytes);
            step = "rename";
            files.Replace(tmp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the old file is untouched; a temporary file left behind is removed at the next open
            if (step == "write") TryDelete(tmp);
            Failed(step, $"Preferences: could not save {path} ({step} failed: {e.Message}); the last saved record is kept and the next save tries again.");
            return false;
        }
        _dirty = false;
        FileWrites++;
        try { files.SyncDirectory(_dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the record is whole either way; only its survival of a power cut is in doubt
            Failed("folder sync", $"Preferences: saved {path} but could not sync its folder ({e.Message}).");
            return true;
        }
        if (_lastFailure.Length > 0) Log.Info($"Preferences: {path} saved again after failures ({_lastFailure}).");
        _lastFailure = "";
        return true;
    }

    static void Failed(string kind, string message)
    {
        if (kind != "folder sync") FailedSaves++;
        if (_lastFailure == kind) return;
        _lastFailure = kind;
        Log.Error(message);
    }

    static void TryDelete(string p)
    {
        try { Files.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
