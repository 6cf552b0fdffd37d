/*
 * Checks how a logged exception becomes an analytics event: SystemService listens to the log,
 * splits the stack trace into pieces and sends them with the message as parameters. The tests wait
 * until analytics is ready before they log, then read the recorded events back through the
 * fixture. A custom exception supplies a fixed trace, which makes the pieces predictable.
 */
using System.Text.Json;
using Engine.Core;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class ExceptionReportTests : IDisposable
{
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    static string Trace(int lines)
    {
        var parts = new string[lines];
        for (int i = 0; i < lines; i++) parts[i] = "  at Frame" + (i + 1) + "()";
        return string.Join("\n", parts);
    }

    [Fact]
    public void A_logged_exception_with_a_20_line_trace_is_reported_in_9_parameters()
    {
        var s = _f.Start(null);
        _f.RunUntil(() => s.AnalyticsSdk!.AnalyticsReady);
        // Entries written by a log subscriber reach the sinks but not the other subscribers.
        var sink = new StringWriter();
        // The sink is static, so the finally block clears it even if logging throws, or later
        // tests would write to this one.
        Log.FileSink = sink;
        try { Log.Exception(CaptureWithTrace(Trace(20))); }
        finally { Log.FileSink = null; }

        var ps = _f.LastEvent("tm_exception").GetProperty("params");
        Assert.Equal(9, ps.GetArrayLength());
        Assert.Equal("message", ps[0].GetProperty("name").GetString());
        Assert.Equal("TracedException: boom", ps[0].GetProperty("value").GetString());
        for (int k = 1; k <= 8; k++) Assert.Equal("trace" + k, ps[k].GetProperty("name").GetString());
        Assert.Equal("  at Frame1()", ps[1].GetProperty("value").GetString());
        // The eighth piece holds the rest of the trace, cut to 99 characters.
        var last = ps[8].GetProperty("value").GetString()!;
        Assert.StartsWith("  at Frame8()\n  at Frame9()", last);
        Assert.Equal(99, last.Length);
        Assert.Contains("[error] [SystemService] analytics: TracedException: boom\n\ttrace1:   at Frame1()\n\ttrace2:   at Frame2()\n", sink.ToString());
    }

    /// <summary>
    /// Empty lines are dropped, so "a\n\nb\n" gives 2 pieces. Nine lines give 8, as the last piece
    /// keeps the remainder, "8\n9".
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("a\n\nb\n", 2)]
    [InlineData("1\n2\n3\n4\n5\n6\n7\n8\n9", 8)]
    public void Traces_split_into_non_empty_pieces(string trace, int pieces) =>
        Assert.Equal(pieces, SystemService.SplitTrace(trace).Length);

    [Fact]
    public void Errors_and_warnings_are_not_reported()
    {
        var s = _f.Start(null);
        // Without this wait the missing event could just mean that analytics had not started.
        _f.RunUntil(() => s.AnalyticsSdk!.AnalyticsReady);
        Log.Error("bad");
        Log.Warning("meh");
        Assert.DoesNotContain("tm_exception", _f.EventNames());
    }

    /// <summary>
    /// An exception that was never thrown has a null StackTrace, so the override returns the text
    /// the test chose.
    /// </summary>
    sealed class TracedException : InvalidOperationException
    {
        readonly string _trace;
        public TracedException(string trace) : base("boom") => _trace = trace;
        public override string StackTrace => _trace;
    }

    static Exception CaptureWithTrace(string trace) => new TracedException(trace);
}
