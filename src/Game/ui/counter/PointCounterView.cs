using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The on-screen point counter: counts towards a new value over a time that grows with the size of the change
/// and pops its icon while the number moves. Driven by its owner's ManualUpdate.
/// </summary>
public sealed class PointCounterView : Component
{
    /// <summary>Seconds of one icon pop while the number moves.</summary>
    public const float DefaultPopIconDuration = 0.3f;

    const float MaxCountDuration = 0.75f;
    const float PopCoolTime = 0.075f;

    UiRect? _iconRoot;
    Text? _countText;
    Curve _popIconAnimationCurve = Curve.Constant(1f);

    int _animatingValue;
    int _value;
    float _valueAnimationElapsedTime;
    float _valueAnimateDuration;
    float _popIconCoolTimeWhileAnimatingValue;
    float _popIconAnimationElapsedTime;
    float _popIconAnimationDuration;

    /// <summary>The counter is in use (set by <see cref="SetActive"/>).</summary>
    public bool isActive { get; private set; }

    /// <summary>The shown number is still moving to the target.</summary>
    public bool animating { get; private set; }

    /// <summary>The number shown now.</summary>
    public int DisplayValue => _animatingValue;

    /// <summary>The number the counter is moving to.</summary>
    public int TargetValue => _value;

    internal float valueAnimateDuration => _valueAnimateDuration;
    internal bool popping => _popIconAnimationElapsedTime <= _popIconAnimationDuration;
    internal float popElapsedTime => _popIconAnimationElapsedTime;

    /// <summary>Resets for a new level: shows 0, no count and no pop running.</summary>
    public void Setup()
    {
        _popIconAnimationDuration = 0f;
        _animatingValue = 0;
        _value = 0;
        _valueAnimationElapsedTime = float.PositiveInfinity;
        _popIconAnimationElapsedTime = float.PositiveInfinity;
        _valueAnimateDuration = 0f;
        _popIconCoolTimeWhileAnimatingValue = 0f;
        ShowValue(0);
        // a pop cut off by the end of the last level must not leave the icon enlarged
        SetIconScale(_popIconAnimationCurve.Evaluate(1f));
    }

    /// <summary>Shows <paramref name="value"/> at once and makes it the target.</summary>
    public void SetValueImmediately(int value)
    {
        _animatingValue = value;
        _value = value;
        ShowValue(value);
    }

    /// <summary>Counts from the current target to <paramref name="value"/>; a running count first jumps to its target.</summary>
    public void SetValueWithAnimation(int value)
    {
        int old = _value;
        _animatingValue = old;
        _value = value;
        animating = value != old;
        float d = Math.Clamp(MathF.Abs((float)value - old) / 10f, 0f, 1f);
        float k = 1f - d;
        _valueAnimateDuration = MaxCountDuration * (1f - k * k * k * k) + float.Epsilon;
        _valueAnimationElapsedTime = 0f;
        _popIconCoolTimeWhileAnimatingValue = 0f;
    }

    /// <summary>Marks the counter in use and shows or hides it.</summary>
    public void SetActive(bool active)
    {
        isActive = active;
        GameObject.SetActive(active);
    }

    /// <summary>Starts a pop of the icon lasting <paramref name="duration"/> seconds.</summary>
    public void PopIcon(float duration)
    {
        _popIconAnimationDuration = duration;
        _popIconAnimationElapsedTime = 0f;
    }

    /// <summary>Where the icon is on screen (window pixels in x and y); the target of flying pickups.</summary>
    public Vector3 GetUiPosition() => UiPosition.Of(_iconRoot ?? GameObject.GetComponent<UiRect>());

    /// <summary>Advances the count and the pop by the frame's scaled time.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (_animatingValue != _value)
        {
            _valueAnimationElapsedTime += deltaTime;
            float t = Math.Clamp(_valueAnimationElapsedTime / _valueAnimateDuration, 0f, 1f);
            int before = _animatingValue;
            // each step starts from last frame's value: fast at first, exactly on target at the end
            _animatingValue = (int)Math.Round(before + ((double)_value - before) * t, MidpointRounding.ToEven);
            ShowValue(_animatingValue);

            _popIconCoolTimeWhileAnimatingValue -= deltaTime;
            if (_popIconCoolTimeWhileAnimatingValue < 0f && _animatingValue != before)
            {
                PopIcon(DefaultPopIconDuration);
                _popIconCoolTimeWhileAnimatingValue = PopCoolTime;
            }
            if (_animatingValue == _value) animating = false;
        }

        if (_popIconAnimationElapsedTime <= _popIconAnimationDuration)
        {
            _popIconAnimationElapsedTime += deltaTime;
            float s = _popIconAnimationDuration > 0f ? Math.Clamp(_popIconAnimationElapsedTime / _popIconAnimationDuration, 0f, 1f) : 1f;
            SetIconScale(_popIconAnimationCurve.Evaluate(s));
        }
    }

    void SetIconScale(float scale)
    {
        if (_iconRoot != null) _iconRoot.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    void ShowValue(int value) => _countText?.SetNumber(value, TextUtil.NumberFormat, CultureInfo.CurrentCulture);
}
