using Engine.Core;

namespace Tamvo.HyperCasual;

/// <summary>Writes small text files into the data folder (diagnostic dumps); names cannot leave the folder.</summary>
public sealed class FileWriter
{
    readonly string? _directory;

    /// <param name="directory">Target folder; null uses the preferences' data folder (nothing is written without one).</param>
    public FileWriter(string? directory = null) => _directory = directory;

    /// <summary>Writes <paramref name="text"/> to <paramref name="fileName"/>; false when there is no folder or it failed.</summary>
    public bool Write(string fileName, string text)
    {
        var dir = _directory ?? Preferences.DataDirectory;
        if (dir == null || string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            return false;
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, fileName), text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[FileWriter] could not write {fileName}: {e.Message}");
            return false;
        }
    }
}
