using Engine.Core;
using Engine.Scene;
using Engine.Sequences;

namespace Engine.Tests.Sequences;

public class SchedulerTests : EngineTest
{
    sealed class Host : Component { }

    [Fact]
    public void Waits_for_frames_scaled_seconds_and_nested_sequences()
    {
        var log = new List<string>();
        IEnumerator<object?> Nested()
        {
            log.Add($"nested@{Time.FrameCount}");
            yield return null;
            log.Add($"nested-end@{Time.FrameCount}");
        }
        IEnumerator<object?> Main()
        {
            log.Add($"start@{Time.FrameCount}");
            yield return null;
            log.Add($"frame@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"waited@{Time.FrameCount}");
            yield return Nested();
            log.Add($"after-nested@{Time.FrameCount}");
        }
        var host = new GameObject("h").AddComponent<Host>();
        host.StartSequence(Main());
        Assert.Equal(new[] { "start@0" }, log);

        // 0.1 s frames at time scale 0.5: half a second of scaled time takes ten frames
        Time.TimeScale = 0.5f;
        RunFrames(12, 0.1f);
        Assert.Equal(new[] { "start@0", "frame@1", "waited@11", "nested@11", "nested-end@12", "after-nested@12" }, log);
    }

    [Fact]
    public void Stopping_or_disabling_the_owner_ends_its_sequences()
    {
        int steps = 0;
        IEnumerator<object?> Forever() { while (true) { steps++; yield return null; } }
        var host = new GameObject("h").AddComponent<Host>();
        var h1 = host.StartSequence(Forever());
        RunFrames(3);
        Assert.Equal(4, steps);
        host.StopSequence(h1);
        Assert.True(h1.IsDone);
        RunFrames(2);
        Assert.Equal(4, steps);

        var h2 = host.StartSequence(Forever());
        host.GameObject.SetActive(false);
        RunFrames(2);
        Assert.True(h2.IsDone);
        Assert.Equal(5, steps);
    }

    [Fact]
    public void An_exception_inside_a_sequence_is_logged_and_ends_only_that_sequence()
    {
        int other = 0;
        IEnumerator<object?> Boom() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator<object?> Counter() { while (true) { other++; yield return null; } }
        var host = new GameObject("h").AddComponent<Host>();
        var bad = host.StartSequence(Boom());
        host.StartSequence(Counter());
        RunFrames(3);
        Assert.True(bad.IsDone);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(4, other);
    }
}
