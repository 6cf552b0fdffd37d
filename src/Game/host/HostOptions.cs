using System.Globalization;

namespace Game.Host;

/// <summary>Command-line options of the game.</summary>
public sealed class HostOptions
{
    public bool Headless;
    public float? FixedDt;
    public int? Frames;
    public int? Levels;
    public string? DataDir;
    public string? ReportFile;
    public string? ScreenshotFile;
    public bool Autoplay;
    public int? Seed;
    public int Width = 540;
    public int Height = 960;

    public const string Usage =
        "usage: Game [--headless] [--fixed-dt S] [--frames N] [--levels N] [--autoplay] [--data-dir DIR]\n" +
        "            [--report FILE] [--screenshot FILE] [--seed N] [--size WxH]\n" +
        "  --headless         run without a window, GPU or audio device\n" +
        "  --fixed-dt S       advance every frame by S seconds (reproducible runs)\n" +
        "  --frames N         stop after N frames\n" +
        "  --levels N         stop after N levels have ended\n" +
        "  --autoplay         a bot plays the game through the real input path\n" +
        "  --data-dir DIR     saved data, logs and local SDK records (default: the per-user data folder)\n" +
        "  --report FILE      write a JSON summary of the run at exit\n" +
        "  --screenshot FILE  (windowed) save the last frame as PNG before exiting\n" +
        "  --seed N           seed of the shared random generator\n" +
        "  --size WxH         window size in pixels (default 540x960)";

    /// <summary>Parses the arguments; returns null and an error text for unknown options or bad values.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--fixed-dt":
                    if (!TryFloat(Next(), out var dt) || dt <= 0f || dt > 1f) { error = "--fixed-dt needs seconds in (0, 1]"; return null; }
                    o.FixedDt = dt; break;
                case "--frames":
                    if (!TryInt(Next(), out var f) || f < 1) { error = "--frames needs a positive integer"; return null; }
                    o.Frames = f; break;
                case "--levels":
                    if (!TryInt(Next(), out var l) || l < 1) { error = "--levels needs a positive integer"; return null; }
                    o.Levels = l; break;
                case "--seed":
                    if (!TryInt(Next(), out var s)) { error = "--seed needs an integer"; return null; }
                    o.Seed = s; break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--report":
                    o.ReportFile = Next();
                    if (string.IsNullOrWhiteSpace(o.ReportFile)) { error = "--report needs a file"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotFile)) { error = "--screenshot needs a file"; return null; }
                    break;
                case "--size":
                    var v = Next();
                    var parts = v?.Split('x');
                    if (parts is not { Length: 2 } || !TryInt(parts[0], out var w) || !TryInt(parts[1], out var h) || w < 100 || h < 100 || w > 8192 || h > 8192)
                    { error = "--size needs WxH, e.g. 540x960"; return null; }
                    o.Width = w; o.Height = h; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.ScreenshotFile != null) { error = "--screenshot needs a window (drop --headless)"; return null; }
        return o;
    }

    static bool TryFloat(string? s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
    static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>The per-user data folder of the OS.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "SwingSmash");
}
