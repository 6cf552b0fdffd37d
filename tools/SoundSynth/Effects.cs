using static SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>The game's sound effects, each a function of time built from oscillators, filtered noise and envelopes.</summary>
static class Effects
{
    public const int Rate = 44100;

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A heavy, soft-bodied hit: a falling low thump, a crunchy low-passed noise smack and a short squish.</summary>
    public static float[] HitOnEnemy(int variant)
    {
        var b = Buffer(0.5f);
        var noise = new Noise(11u + (uint)variant * 7919u);
        var body = new Osc();
        var crunch = new Svf();
        var squish = new Svf();
        float baseF = variant == 0 ? 48f : 58f, sweep = variant == 0 ? 150f : 120f;
        float squishF = variant == 0 ? 850f : 1100f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = baseF + sweep * MathF.Exp(-t / 0.035f);
            float thump = body.Sine(f, Rate) * Hit(t, 0.002f, 0.14f);
            float n = noise.Next();
            crunch.Process(n, 300f + 3200f * MathF.Exp(-t / 0.03f), 0.9f, Rate);
            squish.Process(n, squishF * (1f - 0.3f * t), 2.5f, Rate);
            b[i] = 1.0f * thump
                 + 0.75f * crunch.Low * Hit(t, 0.001f, 0.028f)
                 + 0.45f * squish.Band * Hit(t - 0.006f, 0.004f, 0.06f);
        }
        return b;
    }

    /// <summary>A cartoon hen: three quick clucks and a long rising-falling "ba-kaaw", a buzzy voice through two formants.</summary>
    public static float[] ChickenCry()
    {
        var b = Buffer(0.92f);
        var noise = new Noise(23u);
        // start, length, pitch at start, peak and end (Hz), where the peak falls (0..1)
        (float start, float len, float f0, float fPeak, float f1, float at)[] syllables =
        {
            (0.00f, 0.075f, 560f, 600f, 500f, 0.3f),
            (0.12f, 0.070f, 580f, 620f, 520f, 0.3f),
            (0.23f, 0.080f, 600f, 660f, 540f, 0.3f),
            (0.38f, 0.500f, 650f, 1020f, 560f, 0.28f),
        };
        foreach (var s in syllables)
        {
            var osc = new Osc();
            var vib = new Osc();
            var f1 = new Svf();
            var f2 = new Svf();
            int from = (int)(s.start * Rate), n = (int)(s.len * Rate);
            for (int i = 0; i < n && from + i < b.Length; i++)
            {
                float t = i / (float)Rate, x = t / s.len;
                float f = x < s.at ? s.f0 + (s.fPeak - s.f0) * Smooth(x / s.at) : s.fPeak + (s.f1 - s.fPeak) * Smooth((x - s.at) / (1f - s.at));
                f *= 1f + 0.025f * vib.Sine(9f, Rate) + 0.01f * noise.Next();
                float src = osc.Pulse(f, 0.3f, Rate) + 0.15f * noise.Next();
                float formant = 800f + 500f * x;
                f1.Process(src, formant, 5f, Rate);
                f2.Process(src, formant * 2.4f, 7f, Rate);
                float env = MathF.Min(1f, t / 0.008f) * MathF.Min(1f, (s.len - t) / 0.03f) * (s.len > 0.2f ? 1f - 0.35f * x : 1f);
                b[from + i] += env * (0.6f * f1.Band + 0.45f * f2.Band + 0.05f * (src + 0.4f)); // +0.4 cancels the pulse's offset
            }
        }
        return b;
    }

    /// <summary>A dynamite blast: a closing low-pass on noise, a sub thump, a long rumble and scattered crackles.</summary>
    public static float[] Explosion()
    {
        var b = Buffer(2.0f);
        var noise = new Noise(37u);
        var blast = new Svf();
        var rumble = new Svf();
        var crackleF = new Svf();
        var sub = new Osc();
        float crackle = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            blast.Process(n, 160f + 5200f * MathF.Exp(-t / 0.22f), 0.8f, Rate);
            rumble.Process(n, 90f + 60f * MathF.Exp(-t / 0.6f), 1.2f, Rate);
            // sparse pops that thin out as the debris settles
            if (noise.Next() > 1f - 0.0035f * MathF.Exp(-t / 0.45f) * 2f) crackle = noise.Range(0.4f, 1f) * (noise.Next() > 0 ? 1f : -1f);
            crackle *= 0.93f;
            crackleF.Process(crackle, 3000f, 1.5f, Rate);
            float thump = sub.Sine(30f + 45f * MathF.Exp(-t / 0.12f), Rate) * Hit(t, 0.003f, 0.32f);
            b[i] = 1.0f * blast.Low * Hit(t, 0.004f, 0.45f)
                 + 1.6f * rumble.Band * Hit(t, 0.02f, 0.8f)
                 + 0.9f * thump
                 + 0.35f * crackleF.Band;
        }
        return b;
    }

    /// <summary>The needle ball sticking in: a bright click, a short metallic ring and a dull thunk.</summary>
    public static float[] NeedleStick()
    {
        var b = Buffer(0.55f);
        var noise = new Noise(41u);
        var click = new Svf();
        (float ratio, float amp, float tau)[] partials = { (1f, 1f, 0.16f), (1.52f, 0.55f, 0.11f), (2.23f, 0.38f, 0.07f), (2.94f, 0.25f, 0.045f) };
        var oscs = partials.Select(_ => new Osc()).ToArray();
        var thunk = new Osc();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            click.Process(noise.Next(), 4200f, 1.2f, Rate);
            float ring = 0f;
            // the pitch settles a little as the needle stops quivering
            float f = 2350f * (1f + 0.04f * MathF.Exp(-t / 0.015f));
            for (int p = 0; p < partials.Length; p++)
                ring += partials[p].amp * oscs[p].Sine(f * partials[p].ratio, Rate) * Hit(t, 0.0005f, partials[p].tau);
            float tremolo = 1f + 0.25f * MathF.Sin(2f * MathF.PI * 38f * t) * MathF.Exp(-t / 0.1f);
            b[i] = 0.8f * click.Band * Hit(t, 0.0003f, 0.005f)
                 + 0.32f * ring * tremolo
                 + 0.55f * thunk.Sine(160f + 90f * MathF.Exp(-t / 0.02f), Rate) * Hit(t, 0.001f, 0.045f);
        }
        return b;
    }

    /// <summary>The throw: air rushing past, band-passed noise whose centre and level swell and fall away.</summary>
    public static float[] BallShoot()
    {
        const float len = 0.6f;
        var b = Buffer(len);
        var noise = new Noise(53u);
        var low = new Svf();
        var air = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, x = t / len;
            float swell = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f)), 2f);
            float centre = 350f + 1700f * swell;
            float n = noise.Next();
            low.Process(n, centre, 1.6f, Rate);
            air.Process(n, centre * 2.6f, 2.2f, Rate);
            b[i] = swell * (low.Band + 0.35f * air.Band);
        }
        return b;
    }

    /// <summary>Pulling the ball back: chain links clinking over a low stick-slip creak.</summary>
    public static float[] BallPull()
    {
        const float len = 0.7f;
        var b = Buffer(len);
        var noise = new Noise(67u);
        // clinks at slightly irregular times
        for (int k = 0; k < 9; k++)
        {
            float start = 0.03f + k * 0.07f + noise.Range(-0.015f, 0.015f);
            float baseF = noise.Range(2600f, 4300f), amp = noise.Range(0.45f, 1f);
            var o1 = new Osc();
            var o2 = new Osc();
            var o3 = new Osc();
            var tick = new Svf();
            int from = (int)(start * Rate);
            for (int i = 0; i < (int)(0.09f * Rate) && from + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                tick.Process(noise.Next(), 6000f, 1f, Rate);
                float ping = o1.Sine(baseF, Rate) + 0.6f * o2.Sine(baseF * 1.41f, Rate) + 0.35f * o3.Sine(baseF * 2.13f, Rate);
                b[from + i] += amp * (0.22f * ping * Hit(t, 0.0004f, 0.022f) + 0.4f * tick.Band * Hit(t, 0.0002f, 0.003f));
            }
        }
        // creak: an irregular train of pulses exciting two resonances, like wood or rope under strain
        var r1 = new Svf();
        var r2 = new Svf();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate, x = t / len;
            float rate = 38f + 22f * MathF.Sin(2f * MathF.PI * 1.4f * t) + 6f * noise.Next();
            phase += rate / Rate;
            float pulse = 0f;
            if (phase >= 1f) { phase -= 1f; pulse = noise.Range(0.6f, 1f); }
            r1.Process(pulse, 430f, 9f, Rate);
            r2.Process(pulse, 1150f, 7f, Rate);
            float env = MathF.Sin(MathF.PI * x);
            b[i] += env * (1.4f * r1.Band + 0.8f * r2.Band);
        }
        return b;
    }

    /// <summary>The level-complete jingle: a rising major arpeggio on a bright FM bell, landing on a ringing chord.</summary>
    public static float[] LevelComplete()
    {
        var b = Buffer(2.4f);
        // time, note, level, ring time
        (float at, int note, float level, float ring)[] notes =
        {
            (0.00f, 67, 0.8f, 0.25f), (0.09f, 72, 0.8f, 0.25f), (0.18f, 76, 0.85f, 0.25f), (0.27f, 79, 0.9f, 0.3f),
            (0.40f, 84, 1.0f, 0.9f), (0.40f, 76, 0.45f, 0.8f), (0.40f, 72, 0.45f, 0.8f), (0.40f, 60, 0.5f, 0.7f),
            (0.56f, 88, 0.3f, 0.35f), (0.64f, 91, 0.3f, 0.45f),
        };
        foreach (var (at, note, level, ring) in notes) Bell(b, at, Midi(note), level, ring);
        AddReverb(b, Rate, 0.3f, 0.82f);
        return b;
    }

    /// <summary>An FM bell: the modulation index falls faster than the level, so the tone mellows as it rings.</summary>
    public static void Bell(float[] b, float at, float freq, float level, float ring, int rate = Rate)
    {
        var carrier = new Osc();
        var mod = new Osc();
        var sub = new Osc();
        int from = (int)(at * rate), n = Math.Min(b.Length - from, (int)((ring * 6f + 0.05f) * rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float index = 0.4f + 2.2f * MathF.Exp(-t / 0.12f);
            float m = mod.Sine(freq * 2f, rate) * index * freq * 2f;
            float v = carrier.Sine(freq + m * 0.5f, rate) + 0.25f * sub.Triangle(freq * 0.5f, rate) * MathF.Exp(-t / 0.2f);
            b[from + i] += level * 0.35f * v * Hit(t, 0.003f, ring);
        }
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
