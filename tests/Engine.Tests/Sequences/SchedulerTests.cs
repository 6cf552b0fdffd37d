/*
 * Runs enumerators as sequences owned by a Host component and checks on which frame each one
 * resumes. StartSequence steps a sequence to its first wait at once, and RunFrames then drives it
 * on; what it yields decides how long it waits. Most tests log a name with Time.FrameCount, so one
 * list comparison covers both order and timing. The rest count steps to see when a sequence ends:
 * by being stopped, by its owner being disabled, by an exception or by running out.
 */
using Engine.Core;
using Engine.Scene;
using Engine.Sequences;

namespace Engine.Tests.Sequences;

[Trait("Tier", "Unit")]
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
        // Twelve frames are just enough: one for the yielded null, ten for the wait at 0.05 s of
        // scaled time each, one inside the nested sequence. The outer sequence resumes on the
        // frame in which the nested one ends.
        RunFrames(12, 0.1f);
        Assert.Equal(new[] { "start@0", "frame@1", "waited@11", "nested@11", "nested-end@12", "after-nested@12" }, log);
    }

    [Fact]
    public void Realtime_waits_run_through_a_frozen_time_scale_that_holds_scaled_waits()
    {
        var log = new List<string>();
        IEnumerator<object?> Scaled() { yield return new WaitForSeconds(0.1f); log.Add($"scaled@{Time.FrameCount}"); }
        IEnumerator<object?> Real() { yield return new WaitForSecondsRealtime(0.3f); log.Add($"real@{Time.FrameCount}"); }
        var host = new GameObject("h").AddComponent<Host>();
        host.StartSequence(Scaled());
        host.StartSequence(Real());

        // At scale 0 the real wait still gains 0.1 s a frame and ends on frame 3, while the scaled
        // one gains nothing in five frames. Frame 6, back at scale 1, supplies the whole 0.1 s it
        // needs.
        Time.TimeScale = 0f;
        RunFrames(5, 0.1f);
        Assert.Equal(new[] { "real@3" }, log);
        Time.TimeScale = 1f;
        RunFrames(1, 0.1f);
        Assert.Equal(new[] { "real@3", "scaled@6" }, log);
    }

    [Fact]
    public void Predicate_and_handle_waits_resume_on_the_first_frame_that_satisfies_them()
    {
        var log = new List<string>();
        bool open = false;
        IEnumerator<object?> Gate()
        {
            yield return new WaitUntil(() => true); // already true: no frame is lost
            log.Add($"gate-start@{Time.FrameCount}");
            yield return new WaitUntil(() => open);
            log.Add($"gate@{Time.FrameCount}");
            yield return null;
            log.Add($"gate-end@{Time.FrameCount}");
        }
        var host = new GameObject("h").AddComponent<Host>();
        var gate = host.StartSequence(Gate());
        // Yielding a handle waits for that sequence to end. The follower resumes on frame 5, the
        // same frame in which the gate finishes, without losing one.
        IEnumerator<object?> Follower() { yield return gate; log.Add($"follower@{Time.FrameCount}"); }
        host.StartSequence(Follower());

        RunFrames(3);
        Assert.Equal(new[] { "gate-start@0" }, log);
        // The predicate is polled on frames, so opening the gate after frame 3 is noticed on frame
        // 4.
        open = true;
        RunFrames(2);
        Assert.Equal(new[] { "gate-start@0", "gate@4", "gate-end@5", "follower@5" }, log);
    }

    [Fact]
    public void A_sequence_started_by_another_runs_to_its_first_wait_at_once_and_steps_from_the_next_frame()
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<Host>();
        IEnumerator<object?> Child() { log.Add($"child@{Time.FrameCount}"); yield return null; log.Add($"child-2@{Time.FrameCount}"); }
        IEnumerator<object?> Parent() { yield return null; host.StartSequence(Child()); log.Add($"parent@{Time.FrameCount}"); }
        host.StartSequence(Parent());

        RunFrames(2);
        // The child logs before its parent because StartSequence runs it to its first yield before
        // returning. It is not stepped again on frame 1, although it was started in the middle of
        // that frame.
        Assert.Equal(new[] { "child@1", "parent@1", "child-2@2" }, log);
    }

    [Fact]
    public void Stopping_or_disabling_the_owner_ends_its_sequences()
    {
        int steps = 0;
        IEnumerator<object?> Forever() { while (true) { steps++; yield return null; } }
        var host = new GameObject("h").AddComponent<Host>();
        var h1 = host.StartSequence(Forever());
        RunFrames(3);
        // One step on starting plus one for each of three frames.
        Assert.Equal(4, steps);
        host.StopSequence(h1);
        Assert.True(h1.IsDone);
        RunFrames(2);
        Assert.Equal(4, steps);

        var h2 = host.StartSequence(Forever());
        host.GameObject.SetActive(false);
        RunFrames(2);
        Assert.True(h2.IsDone);
        // The second start adds its immediate step, 4 + 1 = 5; with the owner inactive, the two
        // frames add none.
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
        // Boom throws on the first of these frames. Counter still gets all three, which with its
        // first step makes 4.
        RunFrames(3);
        Assert.True(bad.IsDone);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(4, other);
    }

    /// <summary>A hand-written sequence that counts its steps and can be run again.</summary>
    sealed class Steps : IEnumerator<object?>
    {
        public int Left, Done, Disposed;
        public object? Current => null;
        object? System.Collections.IEnumerator.Current => null;
        /// <summary>
        /// Returns true Left times, then false once, which counts as Done. Left has dropped to -1
        /// by then, so it must be set again before another run.
        /// </summary>
        public bool MoveNext() { if (Left-- > 0) return true; Done++; return false; }
        public void Reset() { }
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void A_sequence_run_without_a_handle_steps_like_a_started_one_and_its_handle_is_reused()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var seq = new Steps { Left = 3 };
        Scheduler.Run(host, seq);
        // With Left = 3 the end takes a fourth MoveNext. Two frames cannot reach it even with a
        // step on starting; four frames can.
        RunFrames(2);
        Assert.Equal(0, seq.Done);
        RunFrames(2);
        Assert.Equal((1, 1), (seq.Done, seq.Disposed));

        // stopped with its owner like any other
        seq.Left = 100;
        Scheduler.Run(host, seq);
        host.Enabled = false;
        // Disabling the owner disposes the enumerator at once. Done stays at 1 because MoveNext
        // never got to return false.
        Assert.Equal(2, seq.Disposed);
        RunFrames(3);
        Assert.Equal(1, seq.Done);

        host.Enabled = true;
        // Warm-up runs let one-time allocations and list growth happen before measuring. Reusing
        // the same enumerator keeps the test itself from allocating during the measured run.
        for (int i = 0; i < 5; i++) { seq.Left = 2; Scheduler.Run(host, seq); RunFrames(4); }
        int running = Scheduler.RunningCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        seq.Left = 2;
        Scheduler.Run(host, seq);
        RunFrames(4);
        // Zero bytes on this thread means that Run and the frames create nothing per sequence, the
        // handle included.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One early finish, five warm-up runs and the measured one make 7; the run cut off by
        // disabling is not among them.
        Assert.Equal(7, seq.Done);
        Assert.Equal(running, Scheduler.RunningCount);
    }
}
