/*
 * Checks the DelayedCalls queue: After stores a call with a delay in engine seconds, and Run
 * executes those that are due. Time moves only through RunFrames, so nothing happens between runs.
 */
using Engine.Platform;
using Engine.Platform.Local;

namespace Engine.Tests.Platform;

[Trait("Tier", "Unit")]
public class DelayedCallsTests : EngineTest
{
    [Fact]
    public void Calls_run_when_engine_time_reaches_them_in_due_then_scheduling_order()
    {
        var calls = new DelayedCalls();
        var order = new List<string>();
        calls.After(0.5, () => order.Add("b"));
        calls.After(0.2, () => order.Add("a"));
        calls.After(0.5, () => order.Add("c"));
        // Scheduled from inside a running call with no delay, the inner call is already due and
        // must run within the same Run.
        calls.After(0.2, () => calls.After(0, () => order.Add("a-next")));
        calls.Run();
        Assert.Empty(order);
        RunFrames(15);   // 0.25 s
        calls.Run();
        Assert.Equal(new[] { "a", "a-next" }, order);
        RunFrames(20);
        calls.Run();
        Assert.Equal(new[] { "a", "a-next", "b", "c" }, order);
        Assert.Equal(0, calls.Count);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_rest_still_run()
    {
        var calls = new DelayedCalls();
        bool ran = false;
        calls.After(0, () => throw new InvalidOperationException("x"));
        calls.After(0, () => ran = true);
        // The exception must not leave Run, or the second call would be lost.
        calls.Run();
        Assert.True(ran);
        Assert.Equal(1, Engine.Core.Log.ErrorCount);
    }
}
