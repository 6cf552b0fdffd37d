using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Core.Color;

namespace Engine.Tweening;

public static partial class Tweens
{
    /// <summary>An empty timeline to fill with Append/Join/Insert.</summary>
    public static Sequence Sequence() => new(Acquire(TweenKind.Sequence, 0f));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>.</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        var c = NewCallback(callback);
        c.Delay = MathF.Max(0f, seconds);
        return new Tween(c);
    }

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration) => OnTransform(TweenKind.Scale, target, to, duration, -1);

    /// <summary>Uniform local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration) => OnTransform(TweenKind.Move, target, to, duration, -1);

    /// <summary>Local position to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform target, Vector3 to, float duration) => OnTransform(TweenKind.LocalMove, target, to, duration, -1);

    /// <summary>Local x to an absolute value; the other axes are left free.</summary>
    public static Tween LocalMoveX(Transform target, float to, float duration) => OnTransform(TweenKind.LocalMove, target, new Vector3(to, 0, 0), duration, 0);
    /// <summary>Local y to an absolute value; the other axes are left free.</summary>
    public static Tween LocalMoveY(Transform target, float to, float duration) => OnTransform(TweenKind.LocalMove, target, new Vector3(0, to, 0), duration, 1);
    /// <summary>Local z to an absolute value; the other axes are left free.</summary>
    public static Tween LocalMoveZ(Transform target, float to, float duration) => OnTransform(TweenKind.LocalMove, target, new Vector3(0, 0, to), duration, 2);

    /// <summary>A UI element's anchored position to <paramref name="to"/> (canvas units).</summary>
    public static Tween AnchorPosition(UiRect target, Vector2 to, float duration)
    {
        var c = Acquire(TweenKind.AnchorPosition, duration);
        c.TargetRect = target; c.Target = target;
        c.To = new Vector4(to.X, to.Y, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>A canvas group's alpha to <paramref name="to"/>.</summary>
    public static Tween Fade(CanvasGroup target, float to, float duration)
    {
        var c = Acquire(TweenKind.GroupAlpha, duration);
        c.TargetGroup = target; c.Target = target;
        c.To.X = to;
        return new Tween(c);
    }

    /// <summary>A graphic's colour alpha to <paramref name="to"/>.</summary>
    public static Tween Fade(Graphic target, float to, float duration)
    {
        var c = Acquire(TweenKind.GraphicAlpha, duration);
        c.TargetGraphic = target; c.Target = target;
        c.To.X = to;
        return new Tween(c);
    }

    /// <summary>A graphic's colour to <paramref name="to"/>.</summary>
    public static Tween Color(Graphic target, Color to, float duration)
    {
        var c = Acquire(TweenKind.GraphicColor, duration);
        c.TargetGraphic = target; c.Target = target;
        c.ColorTo = to;
        return new Tween(c);
    }

    /// <summary>
    /// Shakes the local position around where it was and ends exactly there. <paramref name="strength"/> is the
    /// largest offset per axis, <paramref name="vibrato"/> the jumps per second, <paramref name="randomness"/> how far
    /// (0..180°) each jump may turn away from straight back, <paramref name="fadeOut"/> shrinks the jumps to the end.
    /// Random numbers come from <see cref="Core.GameRandom"/> when the shake starts.
    /// </summary>
    public static Tween ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, target, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween ShakePosition(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(target, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation (strength in degrees per axis) and ends at the rotation it had.</summary>
    public static Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeRotation, target, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>Any float through a getter (read at start) and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var c = Acquire(TweenKind.Float, duration);
        c.GetFloat = getter; c.SetFloat = setter;
        c.To.X = to;
        return new Tween(c);
    }

    /// <summary>Any 2-vector through a getter (read at start) and a setter.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var c = Acquire(TweenKind.Vector2, duration);
        c.GetVector2 = getter; c.SetVector2 = setter;
        c.To = new Vector4(to.X, to.Y, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>Any 3-vector through a getter (read at start) and a setter.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var c = Acquire(TweenKind.Vector3, duration);
        c.GetVector3 = getter; c.SetVector3 = setter;
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    static Tween OnTransform(TweenKind kind, Transform target, Vector3 to, float duration, int axis)
    {
        var c = Acquire(kind, duration);
        c.TargetTransform = target; c.Target = target;
        c.To = new Vector4(to, 0f);
        c.Axis = axis;
        return new Tween(c);
    }

    static Tween Shake(TweenKind kind, Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var c = Acquire(kind, duration);
        c.TargetTransform = target; c.Target = target;
        c.ShakeStrength = strength;
        c.Vibrato = Math.Max(1, vibrato);
        c.Randomness = randomness;
        c.Snapping = snapping;
        c.FadeOut = fadeOut;
        // a shake runs at an even pace
        c.Ease = Ease.Linear;
        return new Tween(c);
    }
}
