using System.Numerics;
using Engine.Core;
using Engine.Scene;

/// <summary>
/// Squashes the target to the curve's start value on press and plays the curve over the release; a quick
/// second press in the first half of a release does not cut it short.
/// </summary>
public sealed class ButtonFxScale : ButtonFx
{
    Transform? _target;
    Curve _animation = Curve.Constant(1f);
    float _duration = 0.5f;
    bool _playing;
    float _time;

    public bool playing => _playing;

    public override void OnPointerDown()
    {
        if (_playing && _duration > 0f && _time / _duration < 0.5f) return;
        _playing = false;
        SetScale(_animation.Evaluate(0f));
    }

    public override void OnJustPointerUp()
    {
        _playing = true;
        _time = 0f;
    }

    public override void ManualUpdate(float deltaTime)
    {
        if (!_playing) return;
        _time += deltaTime;
        float u = _duration > 0f ? MathUtil.Clamp01(_time / _duration) : 1f;
        SetScale(_animation.Evaluate(u));
        if (u >= 1f)
        {
            _playing = false;
            SetScale(_animation.Evaluate(1f));
        }
    }

    void SetScale(float s)
    {
        if (_target != null) _target.LocalScale = new Vector3(s, s, s);
    }
}
