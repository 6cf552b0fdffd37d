using Engine.Runtime;
using Game.Host;

namespace Bench;

/// <summary>
/// Records, after every frame of a host's run, the frame's simulation CPU time, the managed bytes the main thread
/// allocated during it, the level being played and whether play was on. Storage is allocated up front, so the
/// sampling itself allocates nothing between two frames.
/// </summary>
public sealed class FrameSampler
{
    readonly GameHost _host;
    readonly int _levelsToPlay;
    readonly long[] _cpuTicks;
    readonly long[] _bytes;
    readonly int[] _level;
    readonly bool[] _playing;
    readonly FrameAllocations[] _phases;
    bool _wasPlaying;
    long _lastBytes;
    int _firstLevel = -1;

    public FrameSampler(GameHost host, int levelsToPlay, int capacity)
    {
        _host = host;
        _levelsToPlay = levelsToPlay;
        _cpuTicks = new long[capacity];
        _bytes = new long[capacity];
        _level = new int[capacity];
        _playing = new bool[capacity];
        _phases = new FrameAllocations[capacity];
        host.FrameDone += OnFrameDone;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public int Count { get; private set; }
    public int FirstLevel => _firstLevel;
    /// <summary>True when the run stopped because every level was played, not because storage ran out.</summary>
    public bool Finished { get; private set; }

    /// <summary>True while the level being played lies in round <paramref name="round"/> of <paramref name="perRound"/> levels.</summary>
    public bool InLevels(int round, int perRound)
    {
        var rule = _host.Scene?.presenter?.rule;
        if (rule == null || _firstLevel < 0) return false;
        int from = _firstLevel + round * perRound;
        return rule.levelIndex >= from && rule.levelIndex < from + perRound;
    }

    public long CpuTicks(int i) => _cpuTicks[i];
    public long Bytes(int i) => _bytes[i];
    public int Level(int i) => _level[i];
    public bool Playing(int i) => _playing[i];
    public FrameAllocations Phases(int i) => _phases[i];

    void OnFrameDone()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _lastBytes;
        var rule = _host.Scene?.presenter?.rule;
        if (rule != null)
        {
            if (_firstLevel < 0) _firstLevel = rule.levelIndex;
            if (rule.levelIndex >= _firstLevel + _levelsToPlay)
            {
                Finished = true;
                Application.Quit();
            }
            else if (Count == _cpuTicks.Length) Application.Quit();
            else
            {
                var t = _host.Loop.LastTimings;
                _cpuTicks[Count] = t.Physics + t.Update + t.Sequences + t.LateUpdate;
                _level[Count] = rule.levelIndex;
                // a frame is play when play was on as it began and as it ended: the frame that builds and starts a
                // level is set-up; so are the Start calls of the objects it built, which run in the next frame
                bool playing = rule.isPlayingLevel && _wasPlaying;
                var phases = _host.Loop.LastAllocations;
                _playing[Count] = playing;
                _phases[Count] = phases;
                _bytes[Count] = playing ? allocated - phases.Starts : allocated;
                Count++;
            }
        }
        _wasPlaying = rule != null && rule.isPlayingLevel;
        // what this handler did is not charged to the next frame
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
