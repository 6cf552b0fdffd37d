namespace SoundSynth;

/// <summary>Deterministic noise (xorshift), so regenerating gives the same files.</summary>
sealed class Noise
{
    uint _state;
    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1].</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / 16777215f) - 1f;
    }

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (Next() * 0.5f + 0.5f);
}

/// <summary>A state-variable filter (trapezoidal form): stable while its cutoff moves every sample.</summary>
sealed class Svf
{
    float _ic1, _ic2;
    public float Low, Band, High;

    public void Process(float x, float cutoff, float q, int rate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, rate * 0.45f) / rate);
        float k = 1f / q;
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = x - _ic2;
        float v1 = a1 * _ic1 + a2 * v3;
        float v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}

/// <summary>Phase-accumulating oscillators, so pitch can sweep smoothly.</summary>
sealed class Osc
{
    double _phase;

    public float Sine(float freq, int rate)
    {
        float v = MathF.Sin((float)(_phase * 2.0 * Math.PI));
        Step(freq, rate);
        return v;
    }

    public float Triangle(float freq, int rate)
    {
        float p = (float)_phase;
        Step(freq, rate);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Sawtooth with a polynomial band-limited step, so high notes do not alias harshly.</summary>
    public float Saw(float freq, int rate)
    {
        float dt = freq / rate;
        float p = (float)_phase;
        float v = 2f * p - 1f - PolyBlep(p, dt);
        Step(freq, rate);
        return v;
    }

    /// <summary>Pulse of the given duty cycle, band-limited the same way.</summary>
    public float Pulse(float freq, float duty, int rate)
    {
        float dt = freq / rate;
        float p = (float)_phase;
        float v = (p < duty ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep((p - duty + 1f) % 1f, dt);
        Step(freq, rate);
        return v;
    }

    void Step(float freq, int rate)
    {
        _phase += freq / (double)rate;
        _phase -= Math.Floor(_phase);
    }

    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}

/// <summary>A small plate-like reverb: four damped combs in parallel, two all-passes in series.</summary>
sealed class Reverb
{
    readonly float[][] _combs;
    readonly int[] _combPos;
    readonly float[] _combLow;
    readonly float[][] _alls;
    readonly int[] _allPos;
    readonly float _feedback, _damp;

    public Reverb(int rate, float size = 0.8f, float damp = 0.35f)
    {
        float s = rate / 44100f;
        int[] comb = { 1116, 1188, 1277, 1356 };
        int[] all = { 556, 441 };
        _combs = comb.Select(n => new float[(int)(n * s)]).ToArray();
        _alls = all.Select(n => new float[(int)(n * s)]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allPos = new int[_alls.Length];
        _feedback = size;
        _damp = damp;
    }

    public float Process(float x)
    {
        float sum = 0f;
        for (int i = 0; i < _combs.Length; i++)
        {
            var buf = _combs[i];
            float y = buf[_combPos[i]];
            _combLow[i] = y * (1f - _damp) + _combLow[i] * _damp;
            buf[_combPos[i]] = x + _combLow[i] * _feedback;
            _combPos[i] = (_combPos[i] + 1) % buf.Length;
            sum += y;
        }
        float o = sum * 0.25f;
        for (int i = 0; i < _alls.Length; i++)
        {
            var buf = _alls[i];
            float b = buf[_allPos[i]];
            buf[_allPos[i]] = o + b * 0.5f;
            o = b - o * 0.5f;
            _allPos[i] = (_allPos[i] + 1) % buf.Length;
        }
        return o;
    }
}

static class Dsp
{
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Exponential decay with time constant <paramref name="tau"/> after a short linear attack (no click).</summary>
    public static float Hit(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Attack, hold at full level until <paramref name="length"/>, then exponential release.</summary>
    public static float Held(float t, float attack, float length, float release) =>
        t < 0f ? 0f : t < attack ? t / attack : t < length ? 1f : MathF.Exp(-(t - length) / release);

    /// <summary>Adds <paramref name="wet"/> of a reverb of the buffer into it.</summary>
    public static void AddReverb(float[] buffer, int rate, float wet, float size = 0.8f)
    {
        var r = new Reverb(rate, size);
        for (int i = 0; i < buffer.Length; i++) buffer[i] += wet * r.Process(buffer[i]);
    }

    /// <summary>Gentle saturation (judged on the peak-normalised signal), then scales the peak to <paramref name="peakDb"/> dBFS.</summary>
    public static short[] Master(float[] buffer, float drive = 1f, float peakDb = -1f, bool fadeEnd = true, int rate = 44100)
    {
        var y = new float[buffer.Length];
        float inPeak = 1e-9f;
        for (int i = 0; i < y.Length; i++) inPeak = Math.Max(inPeak, MathF.Abs(buffer[i]));
        float peak = 1e-9f;
        for (int i = 0; i < y.Length; i++)
        {
            float x = buffer[i] / inPeak;
            y[i] = drive == 1f ? x : MathF.Tanh(x * drive) / MathF.Tanh(drive);
            peak = Math.Max(peak, MathF.Abs(y[i]));
        }
        float gain = MathF.Pow(10f, peakDb / 20f) / peak;
        int fade = fadeEnd ? Math.Min(y.Length, rate / 200) : 0;
        var s = new short[y.Length];
        for (int i = 0; i < y.Length; i++)
        {
            float v = y[i] * gain;
            int fromEnd = y.Length - 1 - i;
            if (fromEnd < fade) v *= fromEnd / (float)fade;
            s[i] = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);
        }
        return s;
    }
}
