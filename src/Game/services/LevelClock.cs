namespace Tamvo.HyperCasual;

/// <summary>
/// Wall-clock time of the level in progress that leaves out time spent in the background: a pause notes the
/// moment, the resume moves the level's start later by the length of the pause.
/// </summary>
public sealed class LevelClock
{
    readonly Func<DateTime> _now;
    DateTime _suspendStartTime;

    public LevelClock(Func<DateTime> now)
    {
        _now = now;
        LevelStartTime = now();
    }

    public DateTime LevelStartTime { get; private set; }
    public bool InSuspend { get; private set; }

    /// <summary>Seconds since the level started, background time excluded.</summary>
    public double LevelSeconds => (_now() - LevelStartTime).TotalSeconds;

    public void StartLevel() => LevelStartTime = _now();

    /// <summary>Application pause (true) or resume (false); a repeated notice changes nothing.</summary>
    public void OnPause(bool paused)
    {
        if (paused)
        {
            if (InSuspend) return;
            InSuspend = true;
            _suspendStartTime = _now();
        }
        else if (InSuspend)
        {
            InSuspend = false;
            LevelStartTime += _now() - _suspendStartTime;
        }
    }
}
