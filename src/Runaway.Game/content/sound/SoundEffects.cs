using System.Runtime.CompilerServices;
using static Runaway.Game.SoundDsp;

namespace Runaway.Game;

/// <summary>The short effects: every one rendered into a fresh buffer, peak set by the caller.</summary>
internal static class SoundEffects
{
    /// <summary>A soft wooden "tock" that drops a little in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Button()
    {
        var o = new float[Samples(0.09f)];
        var n = new NoiseGen(3);
        var bp = Biquad.BandPass(2400, 1.5f);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            ph += (720 + 420 * MathF.Exp(-t / 0.012f)) / Rate;
            float env = MathF.Min(1, t / 0.0015f) * MathF.Exp(-t / 0.022f);
            o[i] = (Sin(ph) + 0.2f * Sin(2 * ph)) * env + 0.35f * bp.Process(n.Next()) * MathF.Exp(-t / 0.004f);
        }
        FadeEnds(o, 0, 0.01f);
        return o;
    }

    /// <summary>The classic two-note pick-up ping, B5 then E6.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Coin()
    {
        var o = new float[Samples(0.42f)];
        Ping(o, 0, 987.77f, 0.07f, 0.05f, 0.8f);
        Ping(o, Samples(0.065f), 1318.51f, 0.35f, 0.11f, 1f);
        FadeEnds(o);
        return o;
    }

    /// <summary>A bright soft-square ping: fundamental, a little third and fifth harmonic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Ping(float[] o, int at, float hz, float length, float decay, float amp)
    {
        int len = Math.Min(Samples(length), o.Length - at);
        float h3 = 0.28f * BandLimit(3 * hz), h5 = 0.1f * BandLimit(5 * hz);
        double ph = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            ph += hz / Rate;
            float env = MathF.Min(1, t / 0.002f) * MathF.Exp(-t / decay);
            if (i > len - 200) env *= (len - i) / 200f;
            o[at + i] += (BandLimit(hz) * Sin(ph) + h3 * Sin(3 * ph) + h5 * Sin(5 * ph)) * env * amp;
        }
    }

    /// <summary>How much of a partial at <paramref name="hz"/> to keep: all of it up to 15 kHz,
    /// none from 19 kHz, so nothing folds back from above half the sample rate.</summary>
    static float BandLimit(float hz) => Math.Clamp((19000 - hz) / 4000, 0, 1);

    /// <summary>Two seconds of coins pouring in, under the count-up of the coin label.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ManyCoins()
    {
        var o = new float[Samples(2.1f)];
        var n = new NoiseGen(21);
        float[] scale = { 1318.5f, 1568f, 1760f, 1975.5f, 2349.3f, 2637f };   // E6 pentatonic
        int k = 0;
        for (float t = 0; t < 1.75f; t += 0.085f + 0.02f * n.Unit(), k++)
        {
            float hz = scale[(k * 3 + (int)(n.Unit() * 2)) % scale.Length];
            float amp = 0.55f + 0.3f * n.Unit();
            Ping(o, Samples(t), hz * 0.75f, 0.05f, 0.03f, amp * 0.6f);
            Ping(o, Samples(t + 0.03f), hz, 0.3f, 0.08f, amp);
        }
        Ping(o, Samples(1.78f), 2637f, 0.3f, 0.12f, 0.9f);
        Ping(o, Samples(1.78f), 3951f, 0.3f, 0.1f, 0.35f);
        FadeEnds(o, 0.001f, 0.05f);
        return o;
    }

    /// <summary>The boost: wind rushing up and past for two seconds, over a rising tone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Boost()
    {
        var o = new float[Samples(2.0f)];
        var n = new NoiseGen(5);
        var bp = Biquad.BandPass(400, 1.4f);
        var bp2 = Biquad.BandPass(800, 3f);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            if (i % 32 == 0)
            {
                // The band sweeps up fast, then sinks slowly as the rush passes.
                float f = t < 0.35f ? 350 + 3300 * (t / 0.35f) * (t / 0.35f) : 600 + 3050 * MathF.Exp(-(t - 0.35f) / 0.6f);
                bp.SetBandPass(f, 1.4f);
                bp2.SetBandPass(f * 1.5f + 300 * Sin(6 * t), 3f);
            }
            float env = t < 0.3f ? t / 0.3f : MathF.Exp(-(t - 0.3f) / 0.7f);
            float x = n.Next();
            float wind = (bp.Process(x) + 0.6f * bp2.Process(x)) * env;
            ph += (220 + 500 * MathF.Min(1, t / 0.4f)) / Rate;
            float tone = 0.12f * Sin(ph) * (t < 0.4f ? t / 0.4f : MathF.Exp(-(t - 0.4f) / 0.25f));
            o[i] = wind + tone;
        }
        FadeEnds(o, 0.002f, 0.1f);
        return o;
    }

    /// <summary>The car hit: a deep thump, a crunch, ringing sheet metal and a sprinkle of glass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CarCrash()
    {
        var o = new float[Samples(1.5f)];
        var n = new NoiseGen(13);
        var lp = Biquad.LowPass(500);
        var bp = Biquad.BandPass(1500, 0.5f);
        float[] metal = { 431, 1013, 1587, 2243, 2917, 3761 };
        float[] metalDecay = { 0.6f, 0.45f, 0.35f, 0.28f, 0.2f, 0.15f };
        float crackle = 1;
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            ph += (38 + 60 * MathF.Exp(-t / 0.05f)) / Rate;
            float thump = 1.1f * Sin(ph) * MathF.Exp(-t / 0.18f);
            float x = n.Next();
            if (i % 220 == 0) crackle = 0.3f + 0.7f * n.Unit();
            float rumble = 1.2f * lp.Process(x) * MathF.Exp(-t / 0.3f);
            float crunch = 1.4f * bp.Process(x) * crackle * MathF.Exp(-t / 0.2f);
            float ring = 0;
            for (int m = 0; m < metal.Length; m++)
                ring += Sin(metal[m] * t * (1 + 0.002 * m)) * MathF.Exp(-t / metalDecay[m]) / (m + 1.5f);
            o[i] = thump + rumble + crunch + 0.5f * ring * MathF.Min(1, t / 0.004f);
        }
        // Glass: short high tinkles scattered over the first half second.
        for (int g = 0; g < 14; g++)
        {
            float at = 0.04f + 0.6f * n.Unit() * n.Unit();
            Ping(o, Samples(at), 3000 + 4500 * n.Unit(), 0.08f, 0.02f, 0.25f);
        }
        FadeEnds(o, 0.001f, 0.1f);
        return o;
    }

    /// <summary>The drum roll before a draw result: a snare roll swelling for two and a half seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GachaReady()
    {
        var o = new float[Samples(2.5f)];
        var n = new NoiseGen(17);
        var hit = new float[Samples(0.07f)];
        var bp = Biquad.BandPass(2600, 0.7f);
        double ph = 0;
        for (int i = 0; i < hit.Length; i++)
        {
            float t = i / (float)Rate;
            ph += 200f / Rate;
            hit[i] = (1.3f * bp.Process(n.Next()) + 0.35f * Sin(ph)) * MathF.Exp(-t / 0.03f);
        }
        FadeEnds(hit, 0, 0.01f);
        int k = 0;
        for (float t = 0; t < 2.45f; t += 1f / 26f, k++)
        {
            float swell = 0.3f + 0.7f * MathF.Min(1, t / 2f);
            Mix(o, hit, Samples(t), swell * (k % 2 == 0 ? 1f : 0.78f));
        }
        // A low tom under the roll keeps it from sounding thin.
        double tp = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            tp += 95f / Rate;
            o[i] += 0.12f * Sin(tp) * MathF.Min(1, t / 2f) * (0.7f + 0.3f * Sin(13 * t));
        }
        FadeEnds(o, 0.002f, 0.05f);
        return o;
    }

    /// <summary>A new character: a bright brass fanfare, G-C-E up to a held C major chord with sparkle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GachaNews()
    {
        var o = new float[Samples(1.8f)];
        Brass(o, 0.00f, 0.11f, MidiHz(67), 0.8f);
        Brass(o, 0.12f, 0.11f, MidiHz(72), 0.85f);
        Brass(o, 0.24f, 0.11f, MidiHz(76), 0.9f);
        foreach (var m in new[] { 72, 76, 79, 84 }) Brass(o, 0.36f, 1.0f, MidiHz(m), m == 84 ? 0.7f : 0.6f);
        var n = new NoiseGen(23);
        var hp = Biquad.HighPass(6000);
        int s0 = Samples(0.36f);
        for (int i = s0; i < o.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            o[i] += 0.35f * hp.Process(n.Next()) * MathF.Exp(-t / 0.35f);
        }
        for (int s = 0; s < 8; s++) Ping(o, Samples(0.4f + s * 0.09f), MidiHz(96 + (s % 4) * 2 + (s / 4) * 3), 0.25f, 0.07f, 0.25f);
        FadeEnds(o, 0.002f, 0.12f);
        return o;
    }

    static Wavetable BrassTable(float r)
    {
        var a = new float[7];
        for (int k = 1; k <= 7; k++) a[k - 1] = MathF.Pow(r, k - 1) / k;
        return new Wavetable(a);
    }

    static readonly Wavetable s_brassClosed = BrassTable(0.55f), s_brassOpen = BrassTable(0.8f);

    /// <summary>A rich brass tone: harmonics that open up with the attack, a little vibrato on long notes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Brass(float[] o, float start, float hold, float hz, float amp)
    {
        int at = Samples(start), len = Samples(hold), rel = Samples(0.12f);
        float ph = 0;
        for (int i = 0; i < len + rel && at + i < o.Length; i++)
        {
            float t = i / (float)Rate;
            float vib = t > 0.2f ? 0.005f * Sin(5.5 * t) : 0;
            ph = Wavetable.Step(ph, hz * (1 + vib) / Rate);
            float env = MathF.Min(1, t / 0.02f) * (0.8f + 0.2f * MathF.Exp(-t / 0.1f));
            if (i >= len) env *= 1 - (i - len) / (float)rel;
            float open = MathF.Min(1, t / 0.04f);
            float w = s_brassClosed[ph] + (s_brassOpen[ph] - s_brassClosed[ph]) * open;
            o[at + i] += w * env * amp;
        }
    }

    /// <summary>A character already owned: a muted, falling "wah-wah" that is a shrug, not a scold.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GachaAready()
    {
        var o = new float[Samples(1.3f)];
        var lp = Biquad.LowPass(600, 2f);
        (float start, float len, int note)[] notes = { (0f, 0.28f, 67), (0.3f, 0.8f, 66) };
        var dry = new float[o.Length];
        var cut = new float[o.Length];
        foreach (var (s, l, m) in notes)
        {
            int at = Samples(s), len = Samples(l), rel = Samples(0.15f);
            double ph = 0;
            float hz = MidiHz(m);
            for (int i = 0; i < len + rel && at + i < o.Length; i++)
            {
                float t = i / (float)Rate;
                float droop = l > 0.5f ? 1 - 0.06f * MathF.Max(0, t - 0.25f) : 1;
                float vib = t > 0.25f ? 0.008f * Sin(4.5 * t) : 0;
                ph += hz * droop * (1 + vib) / Rate;
                float env = MathF.Min(1, t / 0.03f);
                if (i >= len) env *= 1 - (i - len) / (float)rel;
                float w = 0;
                for (int k = 1; k <= 6; k++) w += Sin(k * ph) / k;
                dry[at + i] += w * env;
                // The mute opens and closes once per note: the "wah".
                cut[at + i] = 500 + 1300 * MathF.Sin(MathF.PI * Math.Clamp(t / MathF.Min(l, 0.45f), 0, 1));
            }
        }
        for (int i = 0; i < o.Length; i++)
        {
            if (i % 32 == 0) lp.SetLowPass(MathF.Max(300, cut[i]), 2f);
            o[i] = lp.Process(dry[i]);
        }
        FadeEnds(o, 0.002f, 0.1f);
        return o;
    }

    /// <summary>A page flicked over: a papery swish with a little crackle and a soft flap at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Paper()
    {
        var o = new float[Samples(0.5f)];
        var n = new NoiseGen(29);
        var bp = Biquad.BandPass(2500, 0.9f);
        var lp = Biquad.LowPass(700);
        float crackle = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            if (i % 32 == 0) bp.SetBandPass(1800 + 3500 * MathF.Sin(MathF.PI * MathF.Min(1, t / 0.4f)), 0.9f);
            float x = n.Next();
            float env = t < 0.12f ? t / 0.12f : MathF.Exp(-(t - 0.12f) / 0.1f);
            if (n.Unit() < 0.004f) crackle = 1;
            crackle *= 0.93f;
            float swish = bp.Process(x) * env * (0.8f + 0.6f * crackle);
            float ft = t - 0.28f;
            float flap = ft > 0 ? 1.5f * lp.Process(x) * MathF.Exp(-ft / 0.03f) * MathF.Min(1, ft / 0.003f) : lp.Process(0);
            o[i] = swish + flap;
        }
        FadeEnds(o, 0.002f, 0.04f);
        return o;
    }

    /// <summary>Footstep <paramref name="k"/> of eight: each its own pitch, grit and heel-toe spacing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FootStep(int k)
    {
        float[] body = { 95, 120, 105, 135, 88, 115, 128, 100 };
        float[] grit = { 900, 1400, 1100, 1800, 800, 1600, 1250, 2000 };
        float[] toe = { 0.022f, 0, 0.018f, 0.026f, 0, 0.02f, 0.015f, 0 };
        float[] scuff = { 0, 0.3f, 0, 0.15f, 0.25f, 0, 0.2f, 0.35f };
        var o = new float[Samples(0.14f)];
        var n = new NoiseGen(100 + (uint)k);
        Step(o, 0, body[k], grit[k], 1f, ref n);
        if (toe[k] > 0) Step(o, Samples(toe[k]), body[k] * 1.2f, grit[k] * 1.3f, 0.55f, ref n);
        if (scuff[k] > 0)
        {
            var hp = Biquad.BandPass(3500, 0.8f);
            int s0 = Samples(0.02f);
            for (int i = s0; i < o.Length; i++)
            {
                float t = (i - s0) / (float)Rate;
                o[i] += scuff[k] * hp.Process(n.Next()) * MathF.Min(1, t / 0.01f) * MathF.Exp(-t / 0.03f);
            }
        }
        FadeEnds(o, 0.0005f, 0.02f);
        return o;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Step(float[] o, int at, float hz, float grit, float amp, ref NoiseGen n)
    {
        var lp = Biquad.LowPass(grit, 0.9f);
        double ph = 0;
        for (int i = 0; at + i < o.Length; i++)
        {
            float t = i / (float)Rate;
            ph += hz * (1 + 0.6f * MathF.Exp(-t / 0.008f)) / Rate;
            float thud = Sin(ph) * MathF.Exp(-t / 0.028f);
            float dirt = lp.Process(n.Next()) * MathF.Exp(-t / 0.018f);
            // The thump carries the step through the music's bass; the grit stays under it.
            float attack = t < 0.0015f ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / 0.0015f) : 1;
            o[at + i] += (1.5f * thud + 0.6f * dirt) * amp * attack;
        }
    }
}
