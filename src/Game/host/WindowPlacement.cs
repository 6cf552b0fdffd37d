using System.Text.Json;
using Engine.Core;
using Engine.Rendering.Host;

namespace Game.Host;

/// <summary>
/// The window's place, size and full-screen state, kept in the data folder ("window.json") from one run to the
/// next. A size given on the command line wins over the stored one.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    public int x { get; set; }
    public int y { get; set; }
    public int width { get; set; }
    public int height { get; set; }
    public bool fullscreen { get; set; }

    static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The stored placement, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        var path = PathIn(dataDir);
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            if (p == null || p.width < 100 || p.height < 100 || p.width > 8192 || p.height > 8192) return null;
            return p;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"[WindowPlacement] {path} could not be read ({e.Message}); the window opens at its default place.");
            return null;
        }
    }

    /// <summary>Puts the open window where the placement says.</summary>
    public void Apply()
    {
        Window.SetPosition(x, y);
        if (fullscreen) Window.SetFullscreen(true);
    }

    /// <summary>Writes the open window's placement; nothing without a window.</summary>
    public static void Save(string dataDir)
    {
        if (!Window.IsOpen) return;
        var (x, y, w, h) = Window.WindowedBounds;
        var p = new WindowPlacement { x = x, y = y, width = w, height = h, fullscreen = Window.IsFullscreen };
        try { File.WriteAllText(PathIn(dataDir), JsonSerializer.Serialize(p)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[WindowPlacement] {PathIn(dataDir)} could not be written: {e.Message}");
        }
    }
}
