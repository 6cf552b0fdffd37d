/*
 * Turns the command line into a HostOptions object, or into one error text when an argument is
 * unknown, malformed or in conflict with another. Parse creates the object and hands it to Fill,
 * which walks the arguments from left to right and checks combinations only after the last one, so
 * the order of options does not affect which combinations are allowed. The first problem found
 * ends the work. Options with a value are looked up in Expected, which both recognises the name
 * and words the error, and then stored by the switch.
 */
using System.Globalization;

namespace Game.Host;

/// <summary>Command-line options of the game.</summary>
public sealed class HostOptions
{
    public bool Headless;
    /// <summary>
    /// Null means the option was not given, which Fill needs to tell apart from a given value: with
    /// --replay even an explicit --seed 0 is refused.
    /// </summary>
    public float? FixedDt;
    public int? Frames;
    public int? Levels;
    public string? DataDir;
    public string? ReportFile;
    public string? ScreenshotFile;
    public bool Autoplay;
    public bool Verbose;
    public bool Help;
    public bool Debug;
    public int? Seed;
    public string? RecordFile;
    public string? ReplayFile;
    public string? HashDumpFile;
    /// <summary>How long the autoplay bot leaves an ad or prompt open once it can be closed (no option; tests).</summary>
    public float BotOverlayPatienceSeconds;
    /// <summary>True when --size was given (it then wins over the stored window size).</summary>
    public bool SizeGiven;
    public int Width = 540;
    public int Height = 960;

    /// <summary>
    /// The lower bound is also written out as 0.001 in Usage and Expected, so a change here has to
    /// be made in those texts too.
    /// </summary>
    public const float MinFixedDt = 0.001f;

    public const string Usage =
        "usage: Game [--headless] [--fixed-dt S] [--frames N] [--levels N] [--autoplay] [--data-dir DIR]\n" +
        "            [--report FILE] [--screenshot FILE] [--seed N] [--size WxH] [--verbose] [--debug] [--help]\n" +
        "            [--record FILE] [--replay FILE] [--hash-dump FILE]\n" +
        "  --headless         run without a window, GPU or audio device\n" +
        "  --fixed-dt S       advance every frame by S seconds, 0.001 to 1 (reproducible runs)\n" +
        "  --frames N         stop after N frames\n" +
        "  --levels N         stop after N levels have ended\n" +
        "  --autoplay         a bot plays the game through the real input path\n" +
        "  --data-dir DIR     saved data, logs and local SDK records (default: the per-user data folder)\n" +
        "  --report FILE      write a JSON summary of the run at exit\n" +
        "  --screenshot FILE  (windowed) save the last frame as PNG before exiting\n" +
        "  --seed N           seed of the shared random generator\n" +
        "  --size WxH         window size in pixels (default 540x960)\n" +
        "  --verbose          show every log line on the console, not only warnings and errors\n" +
        "  --debug            developer run: holding F3 draws the aim's debug geometry\n" +
        "  --record FILE      write every frame's time step, pointer and keys to FILE\n" +
        "  --replay FILE      play a recording back headless (its seed, size, saved game and stop conditions\n" +
        "                     included; without --data-dir in a fresh temporary folder)\n" +
        "  --hash-dump FILE   write what the report's state hash covers, at every level's end and at exit, as text\n" +
        "  --help, -h         show this text and exit";

    /// <summary>What each option that takes a value expects, as the error messages say it.</summary>
    static readonly Dictionary<string, string> Expected = new(StringComparer.Ordinal)
    {
        ["--fixed-dt"] = "seconds from 0.001 to 1",
        ["--frames"] = "a positive integer",
        ["--levels"] = "a positive integer",
        ["--seed"] = "an integer",
        ["--data-dir"] = "a folder",
        ["--report"] = "a file",
        ["--screenshot"] = "a file",
        ["--size"] = "WxH, e.g. 540x960",
        ["--record"] = "a file",
        ["--replay"] = "a file",
        ["--hash-dump"] = "a file",
    };

    /// <summary>Parses the arguments; returns null and an error text for unknown options or bad values.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        // The object may be half filled when Fill reports an error, so it is dropped and the
        // caller gets null; exactly one of result and error is non-null.
        var o = new HostOptions();
        error = Fill(o, args);
        return error == null ? o : null;
    }

    static string? Fill(HostOptions o, string[] args)
    {
        // A repeated option overwrites the earlier value, so "--frames 5 --frames 9" gives 9.
        // Parsing goes on after --help, so a bad argument behind it still yields an error.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--headless") { o.Headless = true; continue; }
            if (a == "--autoplay") { o.Autoplay = true; continue; }
            if (a == "--verbose") { o.Verbose = true; continue; }
            if (a == "--debug") { o.Debug = true; continue; }
            if (a == "--help" || a == "-h") { o.Help = true; continue; }
            // A new option with a value needs an entry here and a case in the switch: without the
            // entry it is unknown, and without the case its value is accepted but stored nowhere.
            if (!Expected.TryGetValue(a, out var expected)) return $"unknown option '{a}'";
            // the next option is never taken as a value: "--data-dir --headless" lacks its folder
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                return $"{a} needs a value: {expected}";
            // Stepping i past the value keeps the loop from reading it as an option. A single dash
            // is allowed in a value, so "--seed -5" works.
            string v = args[++i];
            bool ok = true;
            // Each case stores its value before ok is tested; a bad one never reaches the caller,
            // because the error makes Parse return null.
            switch (a)
            {
                // below a millisecond a frame moves the game so little that it seems to hang
                case "--fixed-dt": ok = TryFloat(v, out var dt) && dt >= MinFixedDt && dt <= 1f; o.FixedDt = dt; break;
                case "--frames": ok = TryInt(v, out var f) && f >= 1; o.Frames = f; break;
                case "--levels": ok = TryInt(v, out var l) && l >= 1; o.Levels = l; break;
                case "--seed": ok = TryInt(v, out var s); o.Seed = s; break;
                case "--data-dir": ok = !string.IsNullOrWhiteSpace(v); o.DataDir = v; break;
                case "--report": ok = !string.IsNullOrWhiteSpace(v); o.ReportFile = v; break;
                case "--screenshot": ok = !string.IsNullOrWhiteSpace(v); o.ScreenshotFile = v; break;
                case "--record": ok = !string.IsNullOrWhiteSpace(v); o.RecordFile = v; break;
                case "--replay": ok = !string.IsNullOrWhiteSpace(v); o.ReplayFile = v; break;
                case "--hash-dump": ok = !string.IsNullOrWhiteSpace(v); o.HashDumpFile = v; break;
                case "--size":
                    var parts = v.Split('x');
                    int w = 0, h = 0;
                    // "540x960" splits into 540 and 960; "540" or "1x2x3" has the wrong number of
                    // parts, and a capital X does not split. The && chain may stop before either
                    // TryInt runs, which is why w and h start at 0.
                    ok = parts.Length == 2 && TryInt(parts[0], out w) && TryInt(parts[1], out h) && InSize(w) && InSize(h);
                    o.Width = w; o.Height = h;
                    o.SizeGiven = true;
                    break;
            }
            if (!ok) return $"{a} needs {expected}, not '{v}'";
        }
        // This runs before --replay switches Headless on, so here the flag can only come from
        // --headless itself.
        if (o.Headless && o.ScreenshotFile != null) return "--screenshot needs a window (drop --headless)";
        if (o.ReplayFile != null)
        {
            // a replay is its recording's input, headless, with the recording's seed and stop conditions
            if (o.Autoplay) return "--replay plays recorded input; drop --autoplay";
            if (o.ScreenshotFile != null) return "--replay runs headless; drop --screenshot";
            if (o.RecordFile != null) return "--replay and --record cannot be combined";
            // Tested against null rather than zero, so any given value conflicts with the
            // recording.
            if (o.Seed != null || o.Levels != null || o.Frames != null || o.FixedDt != null)
                return "--replay takes its seed, time steps and stop conditions from the recording";
            // Set only after the conflict checks, so the caller sees a replay as headless without
            // --headless being typed.
            o.Headless = true;
        }
        return null;
    }

    /// <summary>
    /// Both bounds are included and apply to width and height separately: 100 and 8192 pass, 99 and
    /// 8193 do not.
    /// </summary>
    static bool InSize(int px) => px >= 100 && px <= 8192;

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every system, and this style
    /// allows no thousands separators, so "0,016" is refused instead of being read as 16.
    /// </summary>
    static bool TryFloat(string? s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
    /// <summary>
    /// Text that is no integer, or one beyond the int range, gives false and leaves v at 0.
    /// </summary>
    static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>The per-user data folder of the OS.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "SwingSmash");
}
