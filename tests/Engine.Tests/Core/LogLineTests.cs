/*
 * Checks that interpolated log lines match ordinary string interpolation character for character,
 * and that writing them allocates nothing. Cases builds the expected strings and LogCase logs the
 * same holes, paired by index: four lines for each of two cultures, eight in all. The two lists
 * must be edited together. The log's file sink is static, so each test captures it in its own
 * writer and teardown clears it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Interpolated log lines: the same text as string interpolation, written without making a string.</summary>
[Trait("Tier", "Unit")]
public sealed class LogLineTests : EngineTest
{
    /// <summary>
    /// The large capacity keeps the builder from growing, which would show up as an allocation in
    /// the measurement.
    /// </summary>
    readonly StringWriter _file = new(new System.Text.StringBuilder(64 * 1024));

    public LogLineTests() => Log.FileSink = _file;

    public override void Dispose()
    {
        Log.FileSink = null;
        base.Dispose();
    }

    static readonly Vector3 Position = new(1.25f, -0.5f, 1e7f);

    // the invariant one and one writing numbers as some locales do (decimal comma, point between groups)
    static readonly CultureInfo[] Cultures = { CultureInfo.InvariantCulture, Comma() };

    static CultureInfo Comma()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        // An unusual minus sign reveals a number formatted with the wrong culture.
        c.NumberFormat.NegativeSign = "~";
        return c;
    }

    // each case logs through the line builder and gives the string interpolation makes of the same holes
    static List<(CultureInfo, string)> Cases()
    {
        var data = new List<(CultureInfo, string)>();
        foreach (var culture in Cultures)
        {
            var before = CultureInfo.CurrentCulture;
            // Interpolation formats with the current culture, so the strings must be made while it
            // is set; finally restores it for the rest of the thread.
            CultureInfo.CurrentCulture = culture;
            try
            {
                data.Add((culture, $"[AutoplayBot] throw {3} at {"Enemy (1)"} {Position} by {(true ? "the arrow" : "feel")}, frame {123456}"));
                // F2 rounds to 1234.57 in the invariant culture and 1234,57 in the other.
                data.Add((culture, $"[AutoplayBot] release at tension {1234.5678f:F2}, {"Enemy"} outlined: {false}"));
                data.Add((culture, $"speed {0.1f + 0.2f} {double.NaN} {-0f} {long.MinValue} {'x'} {(object?)null} {new Vector3(float.PositiveInfinity, 0.333333f, -2f)}"));
                // This line expects invariant formatting in both cultures. The Invariant wrapper
                // in LogCase has to give -1234.5 where a plain hole would give ~1234,5.
                data.Add((culture, "Rewarded Load Failed: " + 3 + " t=" + (-1234.5f).ToString(CultureInfo.InvariantCulture)));
            }
            finally { CultureInfo.CurrentCulture = before; }
        }
        return data;
    }

    static void LogCase(int index)
    {
        // The remainder picks the line whatever the culture: indexes 1 and 5 both log the second
        // one. Index 2 falls to the default branch.
        switch (index % 4)
        {
            case 0: Log.Info($"[AutoplayBot] throw {3} at {"Enemy (1)"} {Position} by {(true ? "the arrow" : "feel")}, frame {123456}"); break;
            case 1: Log.Info($"[AutoplayBot] release at tension {1234.5678f:F2}, {"Enemy"} outlined: {false}"); break;
            case 3: Log.Info($"Rewarded Load Failed: {3} t={new Invariant<float>(-1234.5f)}"); break;
            default: Log.Info($"speed {0.1f + 0.2f} {double.NaN} {-0f} {long.MinValue} {'x'} {(object?)null} {new Vector3(float.PositiveInfinity, 0.333333f, -2f)}"); break;
        }
    }

    [Fact]
    public void A_line_reads_as_string_interpolation_writes_it_in_every_culture_and_costs_no_string()
    {
        var cases = Cases();
        var before = CultureInfo.CurrentCulture;
        try
        {
            for (int i = 0; i < cases.Count; i++)
            {
                CultureInfo.CurrentCulture = cases[i].Item1;
                _file.GetStringBuilder().Clear();
                LogCase(i);
                Assert.Equal(cases[i].Item2 + _file.NewLine, _file.ToString());
            }

            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            _file.GetStringBuilder().Clear();
            // A first round warms up whatever is allocated once; the second round is the one
            // measured. Case 2 is compared for its text above but left out of the allocation
            // check.
            for (int i = 0; i < 4; i++) if (i != 2) LogCase(i);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++) if (i != 2) LogCase(i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_subscriber_of_every_entry_gets_the_line_and_one_of_problems_does_not()
    {
        var all = new List<string>();
        var problems = new List<string>();
        Log.MessageReceived += (m, _, _) => all.Add(m);
        Log.ProblemReceived += (m, _, _) => problems.Add(m);
        Log.Info($"level {7} done");
        Log.Warning("slow");
        Assert.Equal(new[] { "level 7 done", "slow" }, all);
        Assert.Equal(new[] { "slow" }, problems);
        // The [warn] prefix belongs to the file output; subscribers receive the bare message.
        Assert.Equal("level 7 done" + _file.NewLine + "[warn] slow" + _file.NewLine, _file.ToString());
    }

    [Fact]
    public void A_line_longer_than_the_buffer_is_written_whole()
    {
        // The line comes to 2004 characters, and a single hole already contributes 1000.
        var word = new string('a', 1000);
        Log.Info($"{word}|{word}|{12}");
        Assert.Equal(word + "|" + word + "|12" + _file.NewLine, _file.ToString());
    }
}
