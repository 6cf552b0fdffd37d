/*
 * Has eight threads log at once and checks that no line is lost, torn or counted twice. One test
 * logs without subscribers and mixes levels, the other adds a subscriber and compares the counters
 * as well. Both share one StringWriter, which is not thread-safe, so whole lines depend on the log
 * serialising its writes. The output is read only after every worker has been joined.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>The log takes entries from several threads at once (the scene is built on a worker at start-up).</summary>
[Trait("Tier", "Unit")]
public sealed class LogThreadsTests : EngineTest
{
    [Fact]
    public void Interpolated_lines_from_several_threads_without_subscribers_are_written_whole()
    {
        const int threads = 8, perThread = 400;
        var sink = new StringWriter();
        Log.FileSink = sink;
        try
        {
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                // The loop variable is shared by the closures, so each thread needs its own copy
                // of the number.
                int id = t;
                workers[t] = new Thread(() =>
                {
                    for (int i = 0; i < perThread; i++)
                    {
                        // Alternating levels interleave prefixed and plain lines, 200 of each per
                        // thread.
                        if (i % 2 == 0) Log.Info($"thread {id} entry {i} of a line long enough to be torn if writes overlapped");
                        else Log.Warning($"thread {id} entry {i} of a line long enough to be torn if writes overlapped");
                    }
                });
            }
            foreach (var w in workers) w.Start();
            foreach (var w in workers) w.Join();
        }
        finally { Log.FileSink = null; }

        var lines = sink.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * perThread, lines.Length);
        // The anchors reject a line with foreign text at either end. A single \d fits because
        // thread numbers stop at 7, and \r? allows for Windows line endings left by the split.
        Assert.All(lines, l => Assert.Matches(@"^(\[warn\] )?thread \d entry \d+ of a line long enough to be torn if writes overlapped\r?$", l));
    }

    [Fact]
    public void Entries_from_several_threads_are_each_counted_once_and_written_whole()
    {
        const int threads = 8, perThread = 400;
        var sink = new StringWriter();
        int received = 0;
        Log.FileSink = sink;
        // The handler may run on several threads at once, so a plain increment could lose counts.
        Log.MessageReceived += (_, _, _) => Interlocked.Increment(ref received);
        try
        {
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                int id = t;
                workers[t] = new Thread(() =>
                {
                    for (int i = 0; i < perThread; i++) Log.Warning($"thread {id} entry {i} of a line long enough to be torn if writes overlapped");
                });
            }
            foreach (var w in workers) w.Start();
            foreach (var w in workers) w.Join();
        }
        finally { Log.FileSink = null; }

        // 8 * 400 gives 3200 entries, which the log's counter, the subscriber and the file must
        // all agree on.
        Assert.Equal(threads * perThread, Log.WarningCount);
        Assert.Equal(threads * perThread, received);
        var lines = sink.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\[warn\] thread \d entry \d+ of a line long enough to be torn if writes overlapped\r?$", l));
    }
}
