using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Creates and runs tweens. A new tween starts on the next update of <see cref="TweenRunner"/> (the engine ticks it
/// before the components' updates) and reads its start value then. Tweens and sequences come from a pool, so
/// steady play allocates nothing here (callbacks the caller passes are the caller's). Main thread only.
/// </summary>
public static partial class Tweens
{
    static readonly List<TweenCore> _roots = new();
    static readonly List<TweenCore> _dead = new();
    static readonly Stack<TweenCore> _pool = new();
    static bool _updating;

    /// <summary>Easing of new tweens unless set.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences running at top level.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _roots.Count; i++) if (_roots[i].Active) n++;
            return n;
        }
    }

    /// <summary>Cores waiting in the pool (diagnostics).</summary>
    public static int PooledCount => _pool.Count;

    /// <summary>Advances every top-level tween: scaled time, or unscaled for those set so.</summary>
    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        try
        {
            int n = _roots.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _roots[i];
                if (!c.Active || c.IsChild || c.Paused) continue;
                if (c.Advance(c.Unscaled ? unscaledDeltaTime : deltaTime)) Release(c);
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            if (!c.Active || c.IsChild || !ReferenceEquals(c.Target, target)) continue;
            new Tween(c).Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public static void KillAll()
    {
        for (int i = 0; i < _roots.Count; i++) Release(_roots[i]);
        if (!_updating) Compact();
    }

    /// <summary>Back to the start state (tests, new runs).</summary>
    public static void Reset()
    {
        KillAll();
        _roots.Clear();
        Compact();
        DefaultEase = Ease.OutQuad;
    }

    internal static TweenCore Acquire(TweenKind kind, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.Reset();
        c.Kind = kind;
        c.Duration = MathF.Max(0f, duration);
        c.Active = true;
        _roots.Add(c);
        return c;
    }

    internal static TweenCore NewCallback(Action callback)
    {
        var c = Acquire(TweenKind.Callback, 0f);
        c.Callback = callback;
        return c;
    }

    internal static void CompleteNow(TweenCore c)
    {
        if (c.Loops < 0) c.Loops = 1;
        c.Goto(float.MaxValue / 4f);
    }

    /// <summary>Makes the core and its children stale now; they return to the pool after the current update.</summary>
    internal static void Release(TweenCore c)
    {
        if (!c.Active) return;
        c.Active = false;
        c.Version++;
        _dead.Add(c);
        for (int i = 0; i < c.Children.Count; i++) Release(c.Children[i].Core);
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < _roots.Count; r++)
        {
            var c = _roots[r];
            if (c.Active && !c.IsChild) _roots[w++] = c;
        }
        _roots.RemoveRange(w, _roots.Count - w);
        for (int i = 0; i < _dead.Count; i++)
        {
            _dead[i].Reset();
            _pool.Push(_dead[i]);
        }
        _dead.Clear();
    }
}
