namespace Engine.Tweening;

/// <summary>
/// Handle to a running tween. Tweens are pooled: once a tween has finished or been killed its handle goes stale
/// and every call on it does nothing (IsActive turns false), so keeping a handle around is safe.
/// Setters return the handle so that calls chain. Main thread only.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core) { Core = core; Version = core.Version; }

    internal bool Valid => Core != null && Core.Version == Version && Core.Active;
    bool Editable => Valid && !Core!.Started;

    /// <summary>True until the tween finishes or is killed.</summary>
    public bool IsActive => Valid;

    /// <summary>Active, not paused and not waiting inside a sequence that owns it.</summary>
    public bool IsPlaying => Valid && !Core!.Paused && !Core.Finished;

    /// <summary>Seconds of one loop (a sequence: its whole length).</summary>
    public float Duration => Valid ? Core!.Duration : 0f;

    /// <summary>Seconds run so far, including the delay (root tweens only).</summary>
    public float Elapsed => Valid ? Core!.Elapsed : 0f;

    public Tween SetEase(Ease ease) { if (Valid) Core!.Ease = ease; return this; }

    /// <summary>Waits this many seconds before starting. Set it before adding the tween to a sequence.</summary>
    public Tween SetDelay(float seconds) { if (Editable) Core!.Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Runs on unscaled time (ignores <see cref="Core.Time.TimeScale"/>) when true; root tweens only.</summary>
    public Tween SetUpdate(bool unscaledTime) { if (Valid) Core!.Unscaled = unscaledTime; return this; }

    /// <summary>Repeats <paramref name="loops"/> times in all (-1 = for ever; inside a sequence it plays once).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable && Core!.Kind != TweenKind.Sequence) { Core.Loops = loops == 0 ? 1 : loops; Core.LoopType = type; }
        return this;
    }

    /// <summary>An object to kill the tween by (<see cref="Tweens.Kill(object, bool)"/>); tweens on a transform or UI element have it already.</summary>
    public Tween SetTarget(object target) { if (Valid) Core!.Target = target; return this; }

    /// <summary>Called once when the tween reaches its end (also on Kill(complete: true)), not when killed otherwise.</summary>
    public Tween OnComplete(Action action) { if (Valid) Core!.OnComplete = action; return this; }

    public Tween Pause() { if (Valid) Core!.Paused = true; return this; }
    public Tween Play() { if (Valid) Core!.Paused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and raises its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!Valid || Core!.IsChild) return;
        if (complete) Tweens.CompleteNow(Core);
        Tweens.Release(Core);
    }

    /// <summary>Jumps to the end, raising the callbacks, and finishes.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
