using System.Collections;
using Engine.Core;

namespace Engine.Sequences;

/// <summary>
/// Steps resumable sequences (C# iterators) once per rendered frame, after the per-frame updates.
/// A sequence runs at once up to its first yield when started. It can yield null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// a nested iterator (run to its end first) or a <see cref="SequenceHandle"/> (wait for it). Main thread only.
/// </summary>
public static class Scheduler
{
    // room for what a busy scene runs at once, so a sequence started mid-play never grows the lists
    static readonly List<SequenceHandle> _running = new(64);
    static readonly Stack<SequenceHandle> _spare = new(64);
    static bool _stepping;

    public static int RunningCount => _running.Count;

    /// <summary>Starts a sequence bound to <paramref name="owner"/> (stopped with it), or free-running when null.</summary>
    public static SequenceHandle Start(object? owner, IEnumerator<object?> sequence)
    {
        var h = new SequenceHandle(owner);
        h.Stack.Push(sequence);
        _running.Add(h);
        Advance(h);
        return h;
    }

    /// <summary>
    /// Like <see cref="Start"/> for a sequence nobody waits for or stops by handle: its handle is recycled once it
    /// ends, so a reusable sequence object can be run again and again without allocating.
    /// </summary>
    public static void Run(object? owner, IEnumerator<object?> sequence)
    {
        SequenceHandle h;
        if (_spare.Count > 0)
        {
            h = _spare.Pop();
            h.Owner = owner;
            h.IsDone = false;
        }
        else h = new SequenceHandle(owner) { Recycled = true };
        h.Stack.Push(sequence);
        _running.Add(h);
        Advance(h);
    }

    public static void Stop(SequenceHandle? handle)
    {
        if (handle == null || handle.IsDone) return;
        Finish(handle);
    }

    public static void StopAll(object owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && !_running[i].IsDone) Finish(_running[i]);
    }

    internal static void Clear()
    {
        foreach (var h in _running) h.IsDone = true;
        _running.Clear();
    }

    /// <summary>Steps every running sequence once; called by the engine loop each rendered frame.</summary>
    public static void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            // sequences started during this pass are stepped from the next frame on
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var h = _running[i];
                if (h.IsDone) continue;
                if (!Ready(h)) continue;
                Advance(h);
            }
            for (int i = 0; i < _running.Count; i++)
            {
                var h = _running[i];
                if (h.IsDone && h.Recycled) Recycle(h);
            }
            _running.RemoveAll(static h => h.IsDone);
        }
        finally { _stepping = false; }
    }

    static void Recycle(SequenceHandle h)
    {
        h.Stack.Clear();
        h.WaitRemaining = 0f;
        h.WaitRealtime = false;
        h.WaitPredicate = null;
        h.WaitOther = null;
        h.Owner = null;
        _spare.Push(h);
    }

    static bool Ready(SequenceHandle h)
    {
        if (h.WaitOther != null)
        {
            if (!h.WaitOther.IsDone) return false;
            h.WaitOther = null;
            return true;
        }
        if (h.WaitPredicate != null)
        {
            if (!h.WaitPredicate()) return false;
            h.WaitPredicate = null;
            return true;
        }
        if (h.WaitRemaining > 0f)
        {
            h.WaitRemaining -= h.WaitRealtime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (h.WaitRemaining > 1e-6f) return false;
            h.WaitRemaining = 0f;
        }
        return true;
    }

    /// <summary>Runs the sequence until it yields something that waits, or ends.</summary>
    static void Advance(SequenceHandle h)
    {
        while (!h.IsDone && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Finish(h);
                return;
            }
            if (h.IsDone) return; // stopped from inside
            if (!moved)
            {
                h.Stack.Pop();
                top.Dispose();
                continue; // the parent resumes in the same frame
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    h.WaitRemaining = w.Seconds; h.WaitRealtime = false;
                    if (w.Seconds <= 0f) h.WaitRemaining = 0f;
                    return;
                case WaitForSecondsRealtime w:
                    h.WaitRemaining = w.Seconds; h.WaitRealtime = true;
                    return;
                case WaitUntil u:
                    if (u.Predicate()) continue;
                    h.WaitPredicate = u.Predicate;
                    return;
                case IEnumerator<object?> nested:
                    h.Stack.Push(nested);
                    continue;
                case IEnumerator legacy:
                    h.Stack.Push(Wrap(legacy));
                    continue;
                case SequenceHandle other:
                    if (other.IsDone) continue;
                    h.WaitOther = other;
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
        if (h.Stack.Count == 0) h.IsDone = true;
    }

    static IEnumerator<object?> Wrap(IEnumerator e)
    {
        while (e.MoveNext()) yield return e.Current;
    }

    static void Finish(SequenceHandle h)
    {
        h.IsDone = true;
        while (h.Stack.Count > 0)
        {
            try { h.Stack.Pop().Dispose(); }
            catch (Exception e) { Log.Exception(e); }
        }
        h.WaitOther = null;
        h.WaitPredicate = null;
    }

    /// <summary>Runs a sequence to its end synchronously, advancing nothing but the sequence itself (tests).</summary>
    public static int RunToEnd(IEnumerator<object?> seq, int maxSteps = 100000)
    {
        var h = new SequenceHandle(null);
        h.Stack.Push(seq);
        int steps = 0;
        Advance(h);
        while (!h.IsDone && steps++ < maxSteps)
        {
            h.WaitRemaining = 0f; h.WaitPredicate = null; h.WaitOther = null;
            Advance(h);
        }
        return steps;
    }
}
