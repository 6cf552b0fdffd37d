using Engine.Core;

/// <summary>
/// Slows the global time scale for a short moment after a hard hit, eases it back and then holds a cool-down.
/// Runs on unscaled time, since it is the thing that changes the scale.
/// </summary>
public sealed class HitStopper
{
    const float EaseBackDuration = 0.85f;
    static readonly DebugParameters _defaults = new();

    bool _playing;
    float _playTime;
    float _coolTime;
    bool _requestHitStop;
    bool _ending;
    float _endingTime;
    float _endDuration;

    /// <summary>The A/B switch of hit stops, set where the level is wired; off, nothing touches the time scale.</summary>
    public bool enabled { get; set; }

    public bool playing => _playing;
    public bool ending => _ending;
    public float coolTime => _coolTime;

    static DebugParameters parameters => DebugParameters.instance ?? _defaults;

    /// <summary>Asks for a hit stop at the next update; answers whether the asking actor may shake (cool-down over).</summary>
    public bool HitStop()
    {
        _requestHitStop = true;
        return _coolTime <= 0f;
    }

    public void ManualUpdate(float unscaledDeltaTime)
    {
        if (!enabled) return;
        var p = parameters;

        if (_playing)
        {
            _playTime += unscaledDeltaTime;
            if (_playTime >= p.hitStopDuration)
            {
                _playing = false;
                _ending = true;
                _endDuration = EaseBackDuration;
                _endingTime = _endDuration;
            }
        }
        else if (_ending)
        {
            _endingTime -= unscaledDeltaTime;
            float c = 1f - Math.Clamp(_endingTime / _endDuration, 0f, 1f);
            Time.TimeScale = p.hitStopTimeScale + c * (1f - p.hitStopTimeScale);
            if (c >= 1f)
            {
                _ending = false;
                End();
            }
        }
        else
        {
            if (_requestHitStop)
            {
                if (_coolTime <= 0f) Play();
                else _coolTime = p.hitStopCoolTime;
            }
            _coolTime -= unscaledDeltaTime;
        }

        // requests that arrive while a stop plays or eases out are dropped
        _requestHitStop = false;
    }

    public void ManualLateUpdate() { }

    public void Play()
    {
        _playTime = 0f;
        _playing = true;
        Time.TimeScale = parameters.hitStopTimeScale;
    }

    public void End()
    {
        _playing = false;
        _coolTime = parameters.hitStopCoolTime;
        Time.TimeScale = 1f;
    }

    public void Reset()
    {
        _coolTime = 0f;
        _requestHitStop = false;
        _ending = false;
        _playing = false;
        Time.TimeScale = 1f;
    }
}
