using Engine.Core;

namespace Engine.Platform.Local;

/// <summary>
/// Calls due at a moment of unscaled engine time, run in due order (ties in scheduling order) by
/// <see cref="PlatformServices.Pump"/>. The stand-ins use it for their simulated latencies, so a test that
/// advances the engine clock advances them too. Main thread only.
/// </summary>
public sealed class DelayedCalls
{
    struct Entry
    {
        public double Due;
        public long Sequence;
        public Action Action;
    }

    readonly List<Entry> _entries = new();
    long _sequence;

    /// <summary>Engine time the calls are measured against: unscaled seconds since start.</summary>
    public static double Now => Time.UnscaledTimeSinceStart;

    /// <summary>Number of calls not yet run.</summary>
    public int Count => _entries.Count;

    /// <summary>Runs <paramref name="action"/> at the first pump at least <paramref name="seconds"/> from now.</summary>
    public void After(double seconds, Action action)
    {
        if (seconds < 0) seconds = 0;
        _entries.Add(new Entry { Due = Now + seconds, Sequence = _sequence++, Action = action });
    }

    /// <summary>Runs every call that is due; calls scheduled meanwhile with no delay run in the same pass.</summary>
    public void Run()
    {
        double now = Now;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Due > now) continue;
                if (best < 0 || e.Due < _entries[best].Due || (e.Due == _entries[best].Due && e.Sequence < _entries[best].Sequence)) best = i;
            }
            if (best < 0) return;
            var action = _entries[best].Action;
            _entries.RemoveAt(best);
            try { action(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public void Clear() => _entries.Clear();
}
