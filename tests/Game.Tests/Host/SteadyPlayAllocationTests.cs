/*
 * Plays the default level bundle twice with the autoplay bot in a headless GameHost and measures
 * how many bytes the thread allocates per frame. A FrameDone handler stores each frame's byte
 * count, level index and playing flag in arrays sized beforehand, and asks the application to quit
 * once two rounds are done. After the run, the second round is split by level and the median frame
 * of each level must allocate nothing.
 */
using Engine.Core;
using Engine.Runtime;
using Game.Host;

namespace Game.Tests.Host;

/// <summary>The shipped levels played by the bot through the real host: steady play allocates nothing per frame.</summary>
[Trait("Tier", "Scene")]
public sealed class SteadyPlayAllocationTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pg-alloc-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Log and Preferences hold static state that outlives this test, so both are reset before the
    /// data folder goes.
    /// </summary>
    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        Preferences.Open(null);
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void Steady_play_in_every_level_allocates_nothing_on_a_typical_frame()
    {
        int levels = LevelBundle.Load(LevelBundle.DefaultAssetName).levels.Count;
        // room for two rounds of the whole bundle at up to 5000 frames a level
        int maxFrames = Math.Max(200_000, 2 * levels * 5000);
        var bytes = new long[maxFrames];
        var level = new int[maxFrames];
        var playing = new bool[maxFrames];
        int n = 0;

        var host = new GameHost(new HostOptions { Headless = true, Autoplay = true, FixedDt = 1f / 60f, Seed = 3, DataDir = _data, Frames = maxFrames });
        // The counter covers the current thread only, so the figures hold for work done on the
        // thread that runs the frames.
        long last = GC.GetAllocatedBytesForCurrentThread();
        host.FrameDone += () =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            var rule = host.Scene?.presenter?.rule;
            if (rule != null && n < maxFrames)
            {
                // the first round warms caches and code up; the second is measured
                if (rule.levelIndex >= 2 * levels) Application.Quit();
                // The difference runs from the end of the previous handler call to the start of
                // this one, so whatever the handler itself allocates stays out of the figure.
                bytes[n] = now - last;
                level[n] = rule.levelIndex;
                playing[n] = rule.isPlayingLevel;
                n++;
            }
            last = GC.GetAllocatedBytesForCurrentThread();
        };
        Log.ConsoleEnabled = false;

        Assert.Equal(0, host.Run());

        // Level indexes keep counting up across rounds: with 10 levels, the measured second round
        // is indexes 10 to 19.
        for (int l = levels; l < 2 * levels; l++)
        {
            var play = new List<long>();
            for (int i = 0; i < n; i++)
                if (level[i] == l && playing[i]) play.Add(bytes[i]);
            Assert.True(play.Count >= 30, $"level {l + 1} was played for {play.Count} frames only");
            play.Sort();
            // Byte counts are not negative, so a zero here means more than half of the frames
            // allocated nothing: of 30 sorted frames, index 15 being zero makes at least 16 zero.
            // Occasional frames that allocate are tolerated.
            long median = play[play.Count / 2];
            Assert.True(median == 0, $"level {l + 1}: half of its {play.Count} frames of play allocate {median} bytes or more");
        }
    }
}
