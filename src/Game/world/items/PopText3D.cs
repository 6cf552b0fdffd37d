/*
 * PopAndDestroy plays the label's whole life as one tween sequence: scale, slide and fade-in run
 * together, then a wait, then the fade-out, about 1.85 seconds with the default durations.
 * SetValue only writes the text and starts nothing. When the root or text is missing, the tween
 * methods return an empty delayed call of the same length, which keeps the sequence's timing.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

/// <summary>A floating "+$N" label for a point gain: scales, slides and fades in, waits, fades out and removes itself.</summary>
public sealed class PopText3D : Component
{
    Transform? _root;
    Text? _text;
    float _scaleInDuration = 0.3f;
    float _slideInDuration = 0.3f;
    float _slideInDistance = 2f;
    float _fadeInDuration = 0.3f;
    float _waitDuration = 1.5f;
    float _fadeOutDuration = 0.05f;

    public Text? text => _text;

    /// <summary>Shows the size of the gain, whatever its sign.</summary>
    public void SetValue(int value)
    {
        // Widened to long because Math.Abs throws on int.MinValue; -5 shows as +$5.
        if (_text != null) _text.Value = string.Format(CultureInfo.InvariantCulture, "+${0}", Math.Abs((long)value));
    }

    public void PopAndDestroy()
    {
        // The tweens name only their end values, so the small, transparent start is set first.
        if (_root != null) _root.LocalScale = new Vector3(0.3f);
        if (_text != null) _text.Color = _text.Color.WithAlpha(0f);
        var seq = Tweens.Sequence();
        seq.Append(ScaleIn(_scaleInDuration));
        seq.Join(SlideIn(_slideInDuration, _slideInDistance));
        seq.Join(FadeIn(_fadeInDuration));
        seq.AppendInterval(_waitDuration);
        seq.Append(FadeOut(_fadeOutDuration));
        // The object may already be gone when the sequence ends, so that is checked before
        // destroying it.
        seq.OnComplete(() => { if (!IsDestroyed) GameObject.Destroy(GameObject); });
    }

    public Tween ScaleIn(float duration) => _root == null ? Tweens.DelayedCall(duration, Nothing) : Tweens.Scale(_root, Vector3.One, duration).SetEase(Ease.OutBack);

    public Tween SlideIn(float duration, float distance) => _root == null ? Tweens.DelayedCall(duration, Nothing) : Tweens.LocalMoveY(_root, distance, duration);

    public Tween FadeIn(float duration) => _text == null ? Tweens.DelayedCall(duration, Nothing) : Tweens.Fade(_text, 1f, duration).SetEase(Ease.OutQuad);

    public Tween FadeOut(float duration) => _text == null ? Tweens.DelayedCall(duration, Nothing) : Tweens.Fade(_text, 0f, duration).SetEase(Ease.OutQuad);

    static void Nothing() { }
}
