/*
 * Reads a tween's start value and writes its interpolated value to the animated object, with a
 * case per TweenKind. Goto calls Begin once, on the first evaluation after the delay, and then
 * Apply with loops and yoyo already folded into the normalised time. Apply works from the stored
 * start value rather than the previous result, so a jump straight to the end gives the same end
 * value. Sequence and Callback match no case, as Goto handles them before reaching Apply.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

internal sealed partial class TweenCore
{
    /// <summary>Reads the start values when the tween first runs, so values set after building are respected.</summary>
    void Begin()
    {
        switch (Kind)
        {
            case TweenKind.Scale: From = V4(TargetTransform!.LocalScale); break;
            case TweenKind.Move: From = V4(TargetTransform!.Position); break;
            case TweenKind.LocalMove: From = V4(TargetTransform!.LocalPosition); break;
            case TweenKind.AnchorPosition: { var p = TargetRect!.AnchoredPosition; From = new Vector4(p.X, p.Y, 0f, 0f); break; }
            // Scalar kinds use only X of From and To.
            case TweenKind.GroupAlpha: From.X = TargetGroup!.Alpha; break;
            case TweenKind.GraphicAlpha: From.X = TargetGraphic!.Color.a; break;
            case TweenKind.GraphicColor: ColorFrom = TargetGraphic!.Color; break;
            // The way points are offsets from this start, picked once here and then only read by
            // ShakeOffset.
            case TweenKind.ShakePosition: From = V4(TargetTransform!.LocalPosition); BuildShake(); break;
            case TweenKind.ShakeRotation: FromRotation = TargetTransform!.LocalRotation; BuildShake(); break;
            case TweenKind.Float: From.X = GetFloat!(); break;
            case TweenKind.Vector2: { var v = GetVector2!(); From = new Vector4(v.X, v.Y, 0f, 0f); break; }
            case TweenKind.Vector3: From = V4(GetVector3!()); break;
        }
    }

    void Apply(float normalized)
    {
        // Back easings leave 0..1: InBack at 0.5 gives about -0.088, so a move from 0 to 10 passes
        // through -0.88.
        float e = Easing.Evaluate(Ease, normalized);
        switch (Kind)
        {
            case TweenKind.Scale: TargetTransform!.LocalScale = Masked(TargetTransform.LocalScale, e); break;
            case TweenKind.Move: TargetTransform!.Position = Masked(TargetTransform.Position, e); break;
            case TweenKind.LocalMove: TargetTransform!.LocalPosition = Masked(TargetTransform.LocalPosition, e); break;
            case TweenKind.AnchorPosition:
            {
                var v = Vector4.Lerp(From, To, e);
                var cur = TargetRect!.AnchoredPosition;
                // Axis stays -1 unless a factory sets it, which writes both components.
                TargetRect.AnchoredPosition = Axis switch { 0 => new Vector2(v.X, cur.Y), 1 => new Vector2(cur.X, v.Y), _ => new Vector2(v.X, v.Y) };
                break;
            }
            case TweenKind.GroupAlpha: TargetGroup!.Alpha = Lerp(From.X, To.X, e); break;
            // Rereading the colour keeps red, green and blue changes made while the fade runs.
            case TweenKind.GraphicAlpha: TargetGraphic!.Color = TargetGraphic.Color.WithAlpha(Lerp(From.X, To.X, e)); break;
            case TweenKind.GraphicColor:
                TargetGraphic!.Color = new Color(Lerp(ColorFrom.r, ColorTo.r, e), Lerp(ColorFrom.g, ColorTo.g, e), Lerp(ColorFrom.b, ColorTo.b, e), Lerp(ColorFrom.a, ColorTo.a, e));
                break;
            // Here e is the place along the way points, not a blend weight; adding to From keeps
            // offsets from piling up.
            case TweenKind.ShakePosition: TargetTransform!.LocalPosition = V3(From) + ShakeOffset(e); break;
            case TweenKind.ShakeRotation: TargetTransform!.LocalRotation = FromRotation * MathUtil.Euler(ShakeOffset(e)); break;
            case TweenKind.Float: SetFloat!(Lerp(From.X, To.X, e)); break;
            case TweenKind.Vector2: { var v = Vector4.Lerp(From, To, e); SetVector2!(new Vector2(v.X, v.Y)); break; }
            case TweenKind.Vector3: SetVector3!(V3(Vector4.Lerp(From, To, e))); break;
        }
    }

    /// <summary>The interpolated vector; with a single axis set, the other components keep their current values.</summary>
    Vector3 Masked(Vector3 current, float e)
    {
        var v = V3(Vector4.Lerp(From, To, e));
        // Taking the free axes from the current value lets LocalMoveX and LocalMoveY run together
        // on one transform.
        return Axis switch
        {
            0 => new Vector3(v.X, current.Y, current.Z),
            1 => new Vector3(current.X, v.Y, current.Z),
            2 => new Vector3(current.X, current.Y, v.Z),
            _ => v,
        };
    }

    // unclamped so that back easings overshoot
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
