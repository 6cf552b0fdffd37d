using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Core.Color;

namespace Engine.Tweening;

/// <summary>
/// The pooled state of one tween or sequence. Handles (<see cref="Tween"/>, <see cref="Sequence"/>) carry the
/// version they were made with, so a handle to a finished, recycled core does nothing.
/// </summary>
internal sealed partial class TweenCore
{
    internal struct Child
    {
        public TweenCore Core;
        public float Start;
    }

    public int Version;
    public TweenKind Kind;
    public bool Active, Started, Finished, Paused, Unscaled, IsChild;
    public float Duration, Delay, Elapsed;
    public Ease Ease;
    public int Loops = 1;
    public LoopType LoopType;
    public int Axis = -1;
    public object? Target;

    public Transform? TargetTransform;
    public UiRect? TargetRect;
    public CanvasGroup? TargetGroup;
    public Graphic? TargetGraphic;

    public Vector4 From, To;
    public Quaternion FromRotation;
    public Color ColorFrom, ColorTo;
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;
    public Action? Callback;
    public Action? OnComplete;

    public Vector3 ShakeStrength;
    public int Vibrato;
    public float Randomness;
    public bool Snapping, FadeOut;
    public Vector3[] ShakePoints = Array.Empty<Vector3>();
    public int ShakePointCount;

    public readonly List<Child> Children = new();
    public float LastAppendStart;

    /// <summary>Length of one pass including the delay, as a sequence child sees it (infinite loops count once).</summary>
    public float Span => Delay + (Kind == TweenKind.Sequence ? Duration : Duration * (Loops < 0 ? 1 : Loops));

    public void Reset()
    {
        Kind = default;
        Active = Started = Finished = Paused = Unscaled = IsChild = false;
        Duration = Delay = Elapsed = 0f;
        Ease = Tweens.DefaultEase;
        Loops = 1;
        LoopType = LoopType.Restart;
        Axis = -1;
        Target = null;
        TargetTransform = null; TargetRect = null; TargetGroup = null; TargetGraphic = null;
        From = To = default;
        FromRotation = Quaternion.Identity;
        ColorFrom = ColorTo = default;
        GetFloat = null; SetFloat = null; GetVector2 = null; SetVector2 = null; GetVector3 = null; SetVector3 = null;
        Callback = null; OnComplete = null;
        ShakeStrength = default; Vibrato = 0; Randomness = 0f; Snapping = FadeOut = false;
        ShakePointCount = 0;
        Children.Clear();
        LastAppendStart = 0f;
    }

    /// <summary>True when the object being animated is gone (the tween then ends quietly).</summary>
    public bool TargetLost =>
        (TargetTransform != null && TargetTransform.GameObject.IsDestroyed) ||
        (TargetRect != null && TargetRect.IsDestroyed) ||
        (TargetGroup != null && TargetGroup.IsDestroyed) ||
        (TargetGraphic != null && TargetGraphic.IsDestroyed);

    /// <summary>Advances a root tween by <paramref name="dt"/>; returns true when it has finished.</summary>
    public bool Advance(float dt)
    {
        Elapsed += dt;
        float t = Elapsed - Delay;
        if (t < 0f) return false;
        return Goto(t);
    }

    /// <summary>Evaluates at <paramref name="t"/> seconds after the delay; returns true when finished (callbacks raised).</summary>
    public bool Goto(float t)
    {
        if (Finished) return true;
        if (TargetLost) { Finished = true; return true; }
        if (!Started) { Started = true; Begin(); }

        if (Kind == TweenKind.Sequence) return GotoSequence(t);
        if (Kind == TweenKind.Callback) { Callback?.Invoke(); return Finish(); }

        bool done;
        float normalized;
        if (Duration <= 0f)
        {
            normalized = 1f;
            done = true;
            if (Loops != 1 && LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0) normalized = 0f;
        }
        else
        {
            done = Loops >= 0 && t >= Duration * Loops;
            int loop;
            float local;
            if (done) { loop = Math.Max(Loops, 1) - 1; local = Duration; }
            else { loop = (int)(t / Duration); local = t - loop * Duration; }
            normalized = local / Duration;
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1) normalized = 1f - normalized;
        }
        Apply(normalized);
        return done && Finish();
    }

    bool GotoSequence(float t)
    {
        bool allDone = true;
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            if (c.Core.Finished) continue;
            float local = t - c.Start - c.Core.Delay;
            if (local < 0f) { allDone = false; continue; }
            if (!c.Core.Goto(local)) allDone = false;
            if (!Active) return true; // a callback killed the sequence
        }
        if (!allDone || t < Duration) return false;
        return Finish();
    }

    bool Finish()
    {
        Finished = true;
        OnComplete?.Invoke();
        return true;
    }
}
