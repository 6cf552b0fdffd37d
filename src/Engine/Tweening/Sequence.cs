namespace Engine.Tweening;

/// <summary>
/// Handle to a timeline of tweens and callbacks. Append places after everything so far; Join starts together with
/// the last appended item; Insert places at a time. Tweens added to a sequence are owned by it (their own handles
/// can no longer be killed separately). Build it in one go: it starts on the next tween update.
/// </summary>
public readonly struct Sequence
{
    readonly Tween _tween;

    internal Sequence(TweenCore core) => _tween = new Tween(core);

    TweenCore? Core => _tween.Valid && !_tween.Core!.Started ? _tween.Core : null;

    /// <summary>The sequence as a tween (to nest it, or to use the common setters).</summary>
    public Tween AsTween => _tween;

    public static implicit operator Tween(Sequence s) => s._tween;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    /// <summary>Total length in seconds.</summary>
    public float Duration => _tween.Duration;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        var seq = Core;
        if (seq != null && Adopt(tween)) Add(seq, tween.Core!, seq.Duration, true);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting together with the last appended item.</summary>
    public Sequence Join(Tween tween)
    {
        var seq = Core;
        if (seq != null && Adopt(tween)) Add(seq, tween.Core!, seq.LastAppendStart, false);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        var seq = Core;
        if (seq != null && Adopt(tween)) Add(seq, tween.Core!, MathF.Max(0f, time), false);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var seq = Core;
        if (seq != null) { seq.LastAppendStart = seq.Duration; seq.Duration += MathF.Max(0f, seconds); }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var seq = Core;
        if (seq != null) Add(seq, Tweens.NewCallback(callback), seq.Duration, true);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at <paramref name="time"/> seconds from the start.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        var seq = Core;
        if (seq != null) Add(seq, Tweens.NewCallback(callback), MathF.Max(0f, time), false);
        return this;
    }

    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetUpdate(bool unscaledTime) { _tween.SetUpdate(unscaledTime); return this; }
    public Sequence SetTarget(object target) { _tween.SetTarget(target); return this; }
    public Sequence OnComplete(Action action) { _tween.OnComplete(action); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Complete();

    static bool Adopt(Tween tween)
    {
        if (!tween.Valid || tween.Core!.IsChild || tween.Core.Started) return false;
        tween.Core.IsChild = true;
        return true;
    }

    static void Add(TweenCore seq, TweenCore child, float start, bool isAppend)
    {
        child.IsChild = true;
        seq.Children.Add(new TweenCore.Child { Core = child, Start = start });
        if (isAppend) seq.LastAppendStart = start;
        seq.Duration = MathF.Max(seq.Duration, start + child.Span);
    }
}
