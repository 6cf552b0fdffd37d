/// <summary>
/// Paces haptic pulses: an event with no wait running plays at once and opens a short wait; events during the
/// wait are gathered and the strongest of them plays when it ends.
/// </summary>
public sealed class HitHapticsPlayer
{
    public const float WaitDuration = 0.15f;

    readonly Vibrator _vibrator;
    IHitHapticsTarget[] _vibratables = Array.Empty<IHitHapticsTarget>();
    bool _enabled = true;
    readonly List<HitHapticsEventData> _caches = new();
    float _waitTime;

    public HitHapticsPlayer(Vibrator vibrator) => _vibrator = vibrator;

    public bool enabled => _enabled;

    public void Setup(IHitHapticsTarget[] vibratables) => _vibratables = vibratables ?? Array.Empty<IHitHapticsTarget>();

    /// <summary>Forgets the targets; the cache and the running wait stay as they are.</summary>
    public void Clear() => _vibratables = Array.Empty<IHitHapticsTarget>();

    public void SetEnable(bool enabled) => _enabled = enabled;

    public void ManualUpdate(float deltaTime)
    {
        if (!_enabled || !_vibrator.enabled) return;

        float w = _waitTime;
        _waitTime -= deltaTime;

        for (int i = 0; i < _vibratables.Length; i++)
        {
            if (!_vibratables[i].HasEventOnThisFrame(out var e) || e == null) continue;
            if (w <= 0f) _waitTime = WaitDuration;
            _caches.Add(e);
        }

        if (w > 0f || _caches.Count == 0) return;

        var strongest = _caches[0];
        for (int i = 1; i < _caches.Count; i++)
            if (_caches[i].type > strongest.type) strongest = _caches[i];
        Play(strongest);
        _caches.Clear();
    }

    public void ManualLateUpdate() { }

    public void Play(HitHapticsEventData? hitHapticsEventData)
    {
        if (hitHapticsEventData == null) return;
        switch (hitHapticsEventData.type)
        {
            case HitHapticsEventData.Type.Strong: _vibrator.PlayStrong(); break;
            case HitHapticsEventData.Type.Weak: _vibrator.PlayWeak(); break;
        }
    }
}
