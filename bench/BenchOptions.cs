/*
 * Turns the command line into one options object that the measurements read. The field
 * initialisers are the defaults, Parse overwrites those named on the command line, and the Measure
 * properties tell which measurements were chosen. Parse checks ranges and words as it reads, so
 * code that gets an object from it need not check them again.
 */
using System.Globalization;

namespace Bench;

/// <summary>Command-line options of the benchmark runner.</summary>
public sealed class BenchOptions
{
    public int Rounds = 2;
    /// <summary>
    /// Null means the option was not given; BenchRun then plays as many levels a round as the
    /// bundle holds.
    /// </summary>
    public int? Levels;
    public int Seed = 1;
    /// <summary>
    /// BenchRun takes this as it is, while PhysicsOverhead caps its step at 1/60 s.
    /// </summary>
    public float FixedDt = 1f / 60f;
    /// <summary>
    /// BenchRun multiplies this by the levels of all rounds for both the frame limit and the
    /// sampler's storage: 10 levels in 2 rounds at 30,000 make room for 600,000 frames, so a large
    /// value costs memory up front.
    /// </summary>
    public int MaxFramesPerLevel = 30_000;
    /// <summary>
    /// Null makes BenchRun use a new temporary folder, which it deletes after a successful run; a
    /// folder named here is left in place.
    /// </summary>
    public string? DataDir;
    /// <summary>
    /// Zero keeps the allocation listener off. Parse accepts only 1 and up, so zero comes only from
    /// this default.
    /// </summary>
    public int AllocationTypes;
    public bool AllocationFrames;
    public bool MergeDraws = true;
    public int StartupRounds = 5;
    public int AutoplayRounds = 3;
    public string? JsonFile;
    public string Measure = "all";
    public string PhysicsLevel = "LevelViews/Level_08";
    public int PhysicsSteps = 300;
    public int PhysicsRounds = 3;

    public bool MeasureLevels => Measure is "all" or "levels";
    public bool MeasurePhysics => Measure is "all" or "physics";
    public bool MeasureStartup => Measure is "all" or "startup";
    public bool MeasureAutoplay => Measure is "all" or "autoplay";
    public bool MeasureRender => Measure is "all" or "render";

    /// <summary>
    /// The defaults in this text are typed by hand; change them together with the field
    /// initialisers above.
    /// </summary>
    public const string Usage =
        "usage: Bench [--rounds R] [--levels N] [--seed N] [--fixed-dt S] [--max-frames-per-level N] [--data-dir DIR]\n" +
        "             [--alloc-types N] [--json FILE] [--measure all|levels|physics|startup|autoplay|render] [--physics-level PATH]\n" +
        "             [--physics-steps N] [--physics-rounds N] [--alloc-frames yes] [--merge-draws no]\n" +
        "  --rounds R                 play the level bundle R times (default 2); only the last round is reported\n" +
        "  --levels N                 levels in a round (default: every level of the bundle)\n" +
        "  --seed N                   seed of the shared random generator (default 1)\n" +
        "  --fixed-dt S               seconds per frame (default 1/60)\n" +
        "  --max-frames-per-level N   give up when a round needs more frames than this per level (default 30000)\n" +
        "  --data-dir DIR             saved data of the run (default: a fresh temporary folder)\n" +
        "  --alloc-types N            also list the N types allocated most in the reported round (sampled by the runtime)\n" +
        "  --alloc-frames yes         also list every play frame of the reported round that allocated, by phase\n" +
        "  --merge-draws no           render: every draw on its own, as before draws were merged (to compare)\n" +
        "  --json FILE                also write the figures table as JSON to FILE\n" +
        "  --measure WHAT             all (default), levels (the bot plays the bundle), physics (our layer against the raw\n" +
        "                             library), startup (game against a bare window; needs a display), autoplay (the built\n" +
        "                             game) or render (draw calls, vertices, passes per frame; needs a display)\n" +
        "  --physics-level PATH       level template of the physics comparison (default LevelViews/Level_08, the heaviest)\n" +
        "  --physics-steps N          steps timed per round of the physics comparison (default 300)\n" +
        "  --physics-rounds N         rounds of the physics comparison per ragdoll count (default 3)" +
        "\n" +
        "       Bench --shatter [--repeats N] [--seed N]: times shattering the vase mesh instead";

    /// <summary>
    /// Returns null with error set at the first bad argument, or the options with error null. When
    /// an option is repeated, the last value wins.
    /// </summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        var o = new BenchOptions();
        error = null;
        // Arguments are read in pairs of option and value, hence the step of two; this is why even
        // the switches take yes or no.
        for (int i = 0; i < args.Length; i += 2)
        {
            string a = args[i];
            // Tested before the option's name is looked at, so an unknown option standing last is
            // reported as lacking a value.
            if (i + 1 >= args.Length) { error = $"{a} needs a value"; return null; }
            string v = args[i + 1];
            bool ok;
            switch (a)
            {
                // The out argument writes straight into the field, even for a rejected value; that
                // does no harm because the object is dropped when ok is false.
                case "--rounds": ok = TryInt(v, 1, out o.Rounds); break;
                // An out int cannot bind to a nullable field, so the value goes through a local.
                case "--levels": ok = TryInt(v, 1, out var l); o.Levels = l; break;
                case "--seed": ok = TryInt(v, int.MinValue, out o.Seed); break;
                case "--fixed-dt":
                    // The range test also turns down NaN and infinity. The value must be a plain
                    // number such as 0.02; the text 1/60 does not parse.
                    ok = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.FixedDt) && o.FixedDt > 0f && o.FixedDt <= 1f;
                    break;
                case "--max-frames-per-level": ok = TryInt(v, 1, out o.MaxFramesPerLevel); break;
                case "--data-dir": ok = v.Length > 0; o.DataDir = v; break;
                case "--alloc-types": ok = TryInt(v, 1, out o.AllocationTypes); break;
                case "--alloc-frames": ok = v is "yes" or "no"; o.AllocationFrames = v == "yes"; break;
                case "--merge-draws": ok = v is "yes" or "no"; o.MergeDraws = v == "yes"; break;
                case "--json": ok = v.Length > 0; o.JsonFile = v; break;
                case "--measure": ok = v is "all" or "levels" or "physics" or "startup" or "autoplay" or "render"; o.Measure = v; break;
                case "--physics-level": ok = v.Length > 0; o.PhysicsLevel = v; break;
                case "--physics-steps": ok = TryInt(v, 1, out o.PhysicsSteps); break;
                case "--physics-rounds": ok = TryInt(v, 1, out o.PhysicsRounds); break;
                default: error = $"unknown option '{a}'"; return null;
            }
            if (!ok) { error = $"{a}: bad value '{v}'"; return null; }
        }
        return o;
    }

    /// <summary>
    /// Text that is not a whole number or does not fit an int gives false, as does a value below
    /// min: "0" with min 1 fails, "1" passes.
    /// </summary>
    static bool TryInt(string s, int min, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min;
}
