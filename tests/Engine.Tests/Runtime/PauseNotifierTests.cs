/*
 * Feeds polled background states to a PauseNotifier and checks that Application.Paused fires only
 * when the state changes, counting from "not paused": a leading false sends nothing, a leading
 * true sends one notice. Application is static, so it is reset around each case.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

[Trait("Tier", "Unit")]
public class PauseNotifierTests : IDisposable
{
    public PauseNotifierTests() => Application.Reset();
    public void Dispose() => Application.Reset();

    [Theory]
    [InlineData(new[] { false, false }, new bool[0])]
    [InlineData(new[] { true, true, true, false, false }, new[] { true, false })]
    [InlineData(new[] { true, false, true, false }, new[] { true, false, true, false })]
    public void A_notice_is_sent_once_per_change_of_the_background_state(bool[] polled, bool[] expected)
    {
        var seen = new List<bool>();
        Application.Paused += seen.Add;
        var notifier = new PauseNotifier();
        foreach (var state in polled) notifier.Update(state);
        Assert.Equal(expected, seen);
        Assert.Equal(polled[^1], notifier.Paused);
    }
}
