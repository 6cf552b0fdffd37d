using System.Numerics;
using Engine.Scene;

/// <summary>
/// Shakes a camera for blasts, stronger the nearer the blast: an offset that is added to the camera's position
/// and taken off again each frame, so whatever places the camera keeps its place. Own wave, no shared random
/// numbers, so runs stay reproducible.
/// </summary>
public sealed class CameraShake
{
    public const float MaxAmplitude = 0.25f;
    public const float NearDistance = 6f;
    public const float FarDistance = 24f;
    const float DecayPerSecond = 4f;
    const float WaveRate = 30f;
    const float RestAmplitude = 0.002f;

    readonly Transform _target;
    Vector3 _applied;
    // the place without the shake and the position last written, so taking the offset off is exact
    Vector3 _rest, _written;
    float _amplitude;
    float _phase;

    public CameraShake(Transform target) => _target = target;

    public float amplitude => _amplitude;
    /// <summary>The offset on the camera now.</summary>
    public Vector3 offset => _applied;

    /// <summary>How much of the full shake a blast this far from the camera gives: 1 up close, 0 from afar.</summary>
    public static float StrengthAt(float distance) => Math.Clamp((FarDistance - distance) / (FarDistance - NearDistance), 0f, 1f);

    public void AddBlast(Vector3 blastPosition)
    {
        float d = Vector3.Distance(blastPosition, Rest());
        _amplitude = MathF.Max(_amplitude, MaxAmplitude * StrengthAt(d));
    }

    /// <summary>One frame of the shake on unscaled time (0 holds it, as a pause does).</summary>
    public void ManualLateUpdate(float unscaledDeltaTime)
    {
        var rest = Rest();
        if (_amplitude <= RestAmplitude)
        {
            Stop(rest);
            return;
        }
        if (unscaledDeltaTime <= 0f) return;
        _phase += unscaledDeltaTime * WaveRate;
        var wave = new Vector3(MathF.Sin(_phase), MathF.Sin(_phase * 1.37f + 1.3f), 0.5f * MathF.Sin(_phase * 0.83f + 2.1f));
        _applied = wave * _amplitude;
        _rest = rest;
        _target.Position = _written = rest + _applied;
        _amplitude *= MathF.Exp(-DecayPerSecond * unscaledDeltaTime);
    }

    /// <summary>Ends the shake at once and puts the camera back where it was placed.</summary>
    public void Stop() => Stop(Rest());

    // someone who moved the camera meanwhile (a new framing) set a new place
    Vector3 Rest() => _applied == Vector3.Zero ? _target.Position : _target.Position == _written ? _rest : _target.Position - _applied;

    void Stop(Vector3 rest)
    {
        _amplitude = 0f;
        _applied = Vector3.Zero;
        _target.Position = rest;
    }
}
