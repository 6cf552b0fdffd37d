using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Key-value store of strings kept as one JSON file (<c>prefs.json</c>) in the data folder.
/// <see cref="Save"/> replaces the file atomically, so a crash never leaves a broken record.
/// Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    static readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    static string? _dataDir;
    static bool _dirty;

    /// <summary>The data folder, or null when the store is in memory only.</summary>
    public static string? DataDirectory => _dataDir;

    /// <summary>Path of the store's file, or null when in memory only.</summary>
    public static string? FilePath => _dataDir == null ? null : Path.Combine(_dataDir, FileName);

    /// <summary>Opens the store in <paramref name="dataDir"/> (created if missing) and loads it; null keeps it in memory.</summary>
    public static void Open(string? dataDir)
    {
        _values.Clear();
        _dirty = false;
        _dataDir = dataDir;
        if (dataDir == null) return;
        Directory.CreateDirectory(dataDir);
        var path = FilePath!;
        // A leftover temporary file means a save was cut short; the real file is still the last good one.
        var tmp = path + ".tmp";
        if (File.Exists(tmp)) TryDelete(tmp);
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            var dict = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (dict == null) throw new JsonException("null document");
            foreach (var kv in dict) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, true); } catch (IOException) { }
            _values.Clear();
            Log.Warning($"Preferences: {path} could not be read ({e.Message}); kept it as {Path.GetFileName(aside)} and started empty.");
        }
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

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>Writes the store: temporary file, flush to disk, rename over the old file.</summary>
    public static void Save()
    {
        _dirty = false;
        if (_dataDir == null) return;
        var path = FilePath!;
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_dataDir);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            Log.Error($"Preferences: could not save {path}: {e.Message}");
        }
    }

    static void TryDelete(string p)
    {
        try { File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
