using static SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>
/// The looping background tune: 16 bars at 120 BPM (32 s) in C major, pad, bass, plucked arpeggio and light drums.
/// The tail that rings past the end is folded back onto the start, so the loop point is seamless.
/// </summary>
static class Tune
{
    public const int Rate = 22050;
    const float Beat = 0.5f;
    const float Bar = 4 * Beat;
    const int Bars = 16;

    // Chord per bar: root (bass) and three pad notes, as MIDI numbers.
    static readonly (int root, int[] pad)[] C = { (48, new[] { 60, 64, 67 }), },
        G = { (43, new[] { 59, 62, 67 }) }, Am = { (45, new[] { 57, 60, 64 }) }, F = { (41, new[] { 57, 60, 65 }) },
        Em = { (40, new[] { 59, 64, 67 }) };

    static readonly (int root, int[] pad)[] Progression =
    {
        C[0], G[0], Am[0], F[0],  C[0], G[0], F[0], G[0],
        Am[0], F[0], C[0], G[0],  Am[0], Em[0], F[0], G[0],
    };

    public static float[] Render()
    {
        float length = Bars * Bar;
        int loop = (int)(length * Rate);
        int tail = (int)(3f * Rate);
        var pads = new float[loop + tail];
        var plucks = new float[loop + tail];
        var dry = new float[loop + tail];
        var noise = new Noise(97u);

        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, pad) = Progression[bar];
            float t0 = bar * Bar;
            foreach (int note in pad) Pad(pads, t0, Bar, Midi(note), 0.11f);
            Bass(dry, t0, root, bar);
            Arpeggio(plucks, t0, pad, bar, noise);
            Drums(dry, t0, bar, noise);
        }

        // Pads and plucks share a soft room; drums and bass stay dry and close.
        var wet = new float[pads.Length];
        for (int i = 0; i < wet.Length; i++) wet[i] = pads[i] + plucks[i];
        AddReverb(wet, Rate, 0.35f, 0.84f);

        var mix = new float[loop];
        for (int i = 0; i < loop + tail; i++)
        {
            float v = wet[i] + dry[i];
            mix[i % loop] += v;
        }
        return mix;
    }

    /// <summary>Two detuned saws through a gentle low-pass, with a slow swell.</summary>
    static void Pad(float[] b, float at, float len, float freq, float level)
    {
        var a = new Osc();
        var c = new Osc();
        var lp = new Svf();
        int from = (int)(at * Rate), n = (int)((len + 0.6f) * Rate);
        for (int i = 0; i < n && from + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Held(t, 0.35f, len - 0.1f, 0.25f);
            float v = a.Saw(freq * 1.0035f, Rate) + c.Saw(freq * 0.9965f, Rate);
            lp.Process(v, 900f + 500f * MathF.Sin(MathF.PI * Math.Min(t / len, 1f)), 0.7f, Rate);
            b[from + i] += level * env * lp.Low;
        }
    }

    /// <summary>A round bass: root on the beat, octave on the off-beats, plucked.</summary>
    static void Bass(float[] b, float at, int root, int bar)
    {
        int[] pattern = bar % 4 == 3 ? new[] { 0, 0, 12, 0, 7, 0, 12, 7 } : new[] { 0, 0, 12, 0, 0, 0, 12, 0 };
        for (int k = 0; k < 8; k++)
        {
            var osc = new Osc();
            var sub = new Osc();
            var lp = new Svf();
            float f = Midi(root + pattern[k]);
            int from = (int)((at + k * Beat / 2) * Rate), n = (int)(0.24f * Rate);
            float accent = k % 2 == 0 ? 1f : 0.7f;
            for (int i = 0; i < n && from + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                lp.Process(osc.Triangle(f, Rate), 300f + 900f * MathF.Exp(-t / 0.05f), 0.9f, Rate);
                float env = Hit(t, 0.004f, 0.11f) * MathF.Min(1f, (n - i) / (0.01f * Rate));
                b[from + i] += 0.32f * accent * env * (lp.Low + 0.6f * sub.Sine(f, Rate));
            }
        }
    }

    /// <summary>Sixteenth-note arpeggio over the chord an octave up, resting now and then so it breathes.</summary>
    static void Arpeggio(float[] b, float at, int[] pad, int bar, Noise noise)
    {
        int[] order = { 0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 3, 1, 2 };
        bool sparse = bar < 2 || bar == 8;
        for (int k = 0; k < 16; k++)
        {
            if (sparse && k % 2 == 1) continue;
            if (bar % 4 == 3 && k >= 14) continue; // a breath at the end of each phrase
            int idx = order[k];
            int note = idx < 3 ? pad[idx] + 12 : pad[0] + 24;
            float level = (k % 4 == 0 ? 0.55f : 0.38f) * (0.9f + 0.1f * noise.Next());
            Effects.Bell(b, at + k * Beat / 4, Midi(note), level * 0.5f, 0.13f, Rate);
        }
    }

    /// <summary>Kick on 1 and 3, snare on 2 and 4, closed hats on the eighths, an open hat closing every phrase.</summary>
    static void Drums(float[] b, float at, int bar, Noise noise)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            float t0 = at + beat * Beat;
            if (beat % 2 == 0) Kick(b, t0);
            else if (bar >= 2) Snare(b, t0, noise);
        }
        for (int k = 0; k < 8; k++)
        {
            bool open = bar % 4 == 3 && k == 7;
            Hat(b, at + k * Beat / 2, open ? 0.12f : 0.025f, k % 2 == 0 ? 0.09f : 0.06f, noise);
        }
        if (bar % 4 == 3 && bar >= 2) Kick(b, at + 3.5f * Beat, 0.6f);
    }

    static void Kick(float[] b, float at, float level = 1f)
    {
        var osc = new Osc();
        int from = (int)(at * Rate), n = (int)(0.3f * Rate);
        for (int i = 0; i < n && from + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[from + i] += 0.5f * level * osc.Sine(45f + 90f * MathF.Exp(-t / 0.03f), Rate) * Hit(t, 0.002f, 0.12f);
        }
    }

    static void Snare(float[] b, float at, Noise noise)
    {
        var tone = new Osc();
        var bp = new Svf();
        int from = (int)(at * Rate), n = (int)(0.25f * Rate);
        for (int i = 0; i < n && from + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            bp.Process(noise.Next(), 1900f, 0.9f, Rate);
            b[from + i] += 0.22f * bp.Band * Hit(t, 0.001f, 0.07f) + 0.12f * tone.Sine(190f, Rate) * Hit(t, 0.001f, 0.04f);
        }
    }

    static void Hat(float[] b, float at, float tau, float level, Noise noise)
    {
        var hp = new Svf();
        int from = (int)(at * Rate), n = (int)((tau * 6f) * Rate);
        for (int i = 0; i < n && from + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            hp.Process(noise.Next(), 7000f, 0.8f, Rate);
            b[from + i] += level * hp.High * Hit(t, 0.0005f, tau);
        }
    }
}
