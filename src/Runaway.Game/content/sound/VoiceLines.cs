using System.Runtime.CompilerServices;
using static Runaway.Game.SoundDsp;

namespace Runaway.Game;

/// <summary>
/// The nine voice lines in two sets, spoken by a small formant synthesizer: a glottal pulse train
/// through three resonators that glide from sound to sound, plus shaped noise for the consonants.
/// It is babble, not words, but each line keeps the syllables, rhythm and melody of its sentence,
/// so the Korean set and the other set sound like two languages.
/// </summary>
internal static class VoiceLines
{
    // Line k of each set. A syllable is onset-vowel-coda/length/pitch start>end, consonants joined
    // by '+', a vowel pair by '+' glides; ',' is a short pause and '.' a longer one. "M:" marks Mom.
    static readonly string[] s_korean =
    {
        "eu/0.09/1.0>1.1 a-k/0.2/1.45>1.1 , g-i-m/0.13/1.0>1.05 ch-i/0.13/1.15>1.2 t-o/0.11/1.05 y-a/0.26/1.1>1.55",
        "M: d-a/0.13/1.0>1.15 m-eo/0.12/1.2 g-eo/0.12/1.15 y-a/0.12/1.1 h-ae/0.3/1.25>0.85",
        "sh-i/0.13/1.0>1.1 l-eo/0.12/1.2 y-o/0.28/1.25>1.5 . a-n/0.14/1.0>1.1 m-eo/0.12/1.25 g-eo/0.26/1.3>0.9",
        "M: g-eo/0.12/1.0>1.1 g-i/0.12/1.2 s-eo/0.28/1.3>0.9 , i/0.1/1.0 r-i/0.12/1.2 w-a/0.3/1.3>0.85",
        "d-o/0.13/1.0>1.1 m-a-ng/0.15/1.25 g-a/0.13/1.2 j-a/0.32/1.35>0.95",
        "g-a/0.16/1.05>1.25 j-a/0.34/1.4>0.95",
        "eo-m/0.15/1.1>1.2 m-a/0.22/1.3>1.0 , j-a-l/0.13/1.0>1.1 m-o-t/0.11/1.2 h-ae/0.1/1.15 s-eo/0.1/1.1 y-o/0.34/1.15>1.5",
        "a/0.13/1.3>1.5 y-a/0.3/1.6>0.95",
        "eu/0.13/1.1>1.3 a-k/0.3/1.6>1.0",
    };

    static readonly string[] s_other =
    {
        "y-uh-k/0.22/1.35>1.0 , b+r-o/0.13/1.0>1.05 k-uh/0.07/0.95 l-i/0.12/0.95>0.9 , uh/0.08/1.0 g-e-n/0.22/1.1>1.5",
        "M: i-t/0.14/1.2>1.1 y-o-r/0.1/1.05 v-e/0.18/1.35>1.2 j-uh/0.07/1.0 t-uh/0.07/0.95 b-uh-l+z/0.14/0.9>0.75",
        "n-o+u/0.25/1.4>1.0 w-e+i/0.28/1.3>0.95 . a+i/0.16/1.2>1.1 w-o+u-n+t/0.3/1.45>0.9",
        "M: k-uh-m/0.14/1.2>1.15 b-a-k/0.18/1.4>1.25 h-i+uh/0.22/1.2>1.0 , r-a+i-t/0.17/1.3>1.2 n-a+u/0.32/1.4>0.85",
        "r-uh-n/0.15/1.2>1.1 , r-uh-n/0.15/1.25>1.15 , r-uh-n/0.15/1.3>1.2 uh/0.07/1.1 w-e+i/0.32/1.5>1.0",
        "l-e-t+s/0.14/1.15>1.2 g-o+u/0.36/1.5>1.0",
        "o+u/0.28/1.2>0.9 n-o+u/0.34/1.0>0.75 . m-a/0.2/1.3>1.3 m-i/0.3/1.35>1.5",
        "a+u-ch/0.3/1.6>1.0",
        "w-o/0.24/1.3>1.6 a/0.34/1.6>0.9",
    };

    public static float[] Korean(int k) => Speak(s_korean[k], 7 + (uint)k);
    public static float[] Other(int k) => Speak(s_other[k], 31 + (uint)k);

    const int K = 64;   // samples per control frame

    // Formants F1..F3 of a child's vowels (Hz).
    static (float, float, float) Vowel(string v) => v switch
    {
        "a" => (1000, 1550, 3200),
        "e" => (650, 2300, 3200),
        "i" => (420, 2900, 3600),
        "o" => (600, 1050, 3000),
        "u" => (450, 1150, 3000),
        "eo" => (760, 1250, 3000),
        "eu" => (460, 1650, 3000),
        "ae" => (850, 2000, 3100),
        "uh" => (720, 1500, 3100),
        _ => throw new InvalidOperationException($"no vowel '{v}'"),
    };

    static bool IsVowel(string v) => v is "a" or "e" or "i" or "o" or "u" or "eo" or "eu" or "ae" or "uh";

    /// <summary>One stretch of sound with its targets; NaN formants take their neighbours'.</summary>
    struct Seg
    {
        public float Dur, F1, F2, F3, Av, Ah, Af, Nf, Nq, P0, P1;
        public string? V2;   // a vowel glided to in the second half
    }

    static Seg Silence(float d) => new() { Dur = d, F1 = float.NaN, F2 = float.NaN, F3 = float.NaN, P0 = float.NaN, P1 = float.NaN, Nf = 2000, Nq = 1 };

    static IEnumerable<Seg> Consonant(string c, bool coda)
    {
        Seg Noise(float d, float nf, float nq, float af, float ah = 0, float av = 0) => new()
        { Dur = d, F1 = float.NaN, F2 = float.NaN, F3 = float.NaN, Af = af, Ah = ah, Av = av, Nf = nf, Nq = nq, P0 = float.NaN, P1 = float.NaN };
        Seg Voiced(float d, float f1, float f2, float f3, float av) => new()
        { Dur = d, F1 = f1, F2 = f2, F3 = f3, Av = av, Nf = 2000, Nq = 1, P0 = float.NaN, P1 = float.NaN };
        switch (c)
        {
            case "p": case "t": case "k":
            {
                float nf = c == "p" ? 1200 : c == "t" ? 4500 : 2300;
                yield return Silence(coda ? 0.06f : 0.045f);
                if (coda) yield break;   // unreleased at the end of a syllable, as in both languages
                yield return Noise(0.012f, nf, 1.2f, 0.9f);
                yield return Noise(0.035f, 1500, 0.5f, 0.15f, 0.5f);
                break;
            }
            case "b": case "d": case "g":
            {
                float nf = c == "b" ? 1000 : c == "d" ? 4000 : 2100;
                yield return Voiced(0.03f, 250, float.NaN, float.NaN, 0.12f);
                yield return Noise(0.01f, nf, 1.2f, 0.6f, 0, 0.2f);
                break;
            }
            case "s": yield return Noise(0.09f, 6200, 2f, 0.75f); break;
            case "z": yield return Noise(0.08f, 6000, 2f, 0.45f, 0, 0.3f); break;
            case "sh": yield return Noise(0.1f, 3000, 1.6f, 0.8f); break;
            case "h": yield return Noise(0.06f, 1500, 0.4f, 0.05f, 0.8f); break;
            case "f": yield return Noise(0.08f, 5000, 0.6f, 0.3f); break;
            case "v": yield return Noise(0.06f, 4000, 0.6f, 0.2f, 0, 0.35f); break;
            case "ch": yield return Silence(0.04f); yield return Noise(0.07f, 3200, 1.5f, 0.8f); break;
            case "j": yield return Voiced(0.03f, 250, float.NaN, float.NaN, 0.12f); yield return Noise(0.055f, 3200, 1.5f, 0.55f, 0, 0.3f); break;
            case "m": yield return Voiced(coda ? 0.08f : 0.06f, 260, 1100, 2600, 0.45f); break;
            case "n": yield return Voiced(coda ? 0.08f : 0.06f, 260, 1750, 2700, 0.45f); break;
            case "ng": yield return Voiced(0.09f, 260, 2100, 2800, 0.4f); break;
            case "l": yield return Voiced(0.05f, 360, 1250, 2800, 0.75f); break;
            case "r": yield return Voiced(0.055f, 380, 1150, 1700, 0.75f); break;
            case "w": yield return Voiced(0.05f, 340, 760, 2500, 0.7f); break;
            case "y": yield return Voiced(0.045f, 300, 2700, 3400, 0.7f); break;
            default: throw new InvalidOperationException($"no consonant '{c}'");
        }
    }

    static List<Seg> Parse(string line)
    {
        var segs = new List<Seg> { Silence(0.03f) };
        foreach (var tok in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == ",") { segs.Add(Silence(0.12f)); continue; }
            if (tok == ".") { segs.Add(Silence(0.26f)); continue; }
            var f = tok.Split('/');
            var parts = f[0].Split('-');
            // "a" alone is a vowel; "x-a" an onset and a vowel, or "a-x" a vowel and a coda; "x-a-y" both.
            if (parts.Length == 2 && IsVowel(parts[0].Split('+')[0])) parts = new[] { "", parts[0], parts[1] };
            string onset = parts.Length > 1 ? parts[0] : "", vowel = parts.Length > 1 ? parts[1] : parts[0], coda = parts.Length > 2 ? parts[2] : "";
            float dur = float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
            var pc = f[2].Split('>');
            float p0 = float.Parse(pc[0], System.Globalization.CultureInfo.InvariantCulture);
            float p1 = pc.Length > 1 ? float.Parse(pc[1], System.Globalization.CultureInfo.InvariantCulture) : p0;
            if (onset.Length > 0) foreach (var c in onset.Split('+')) segs.AddRange(Consonant(c, false));
            var vs = vowel.Split('+');
            var (f1, f2, f3) = Vowel(vs[0]);
            segs.Add(new Seg { Dur = dur, F1 = f1, F2 = f2, F3 = f3, Av = 1, Nf = 2000, Nq = 1, P0 = p0, P1 = p1, V2 = vs.Length > 1 ? vs[1] : null });
            if (coda.Length > 0) foreach (var c in coda.Split('+')) segs.AddRange(Consonant(c, true));
        }
        segs.Add(Silence(0.06f));
        return segs;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Speak(string line, uint seed)
    {
        bool mom = line.StartsWith("M:", StringComparison.Ordinal);
        if (mom) line = line[2..];
        float f0Base = mom ? 215 : 310, fScale = mom ? 0.86f : 1f;
        var segs = Parse(line);

        // Control tracks, one value per frame of K samples.
        int frames = 0;
        foreach (var s in segs) frames += Math.Max(1, (int)(s.Dur * Rate / K));
        var tr = new float[9][];
        for (int i = 0; i < tr.Length; i++) tr[i] = new float[frames + 1];
        int at = 0;
        foreach (var s in segs)
        {
            int n = Math.Max(1, (int)(s.Dur * Rate / K));
            (float, float, float)? v2 = s.V2 is null ? null : Vowel(s.V2);
            for (int j = 0; j < n; j++)
            {
                float u = j / (float)n;
                float f1 = s.F1, f2 = s.F2, f3 = s.F3;
                if (v2 is var (g1, g2, g3) && u > 0.45f)
                {
                    float w = MathF.Min(1, (u - 0.45f) / 0.4f);
                    f1 += (g1 - f1) * w; f2 += (g2 - f2) * w; f3 += (g3 - f3) * w;
                }
                tr[0][at + j] = f1; tr[1][at + j] = f2; tr[2][at + j] = f3;
                tr[3][at + j] = s.Av; tr[4][at + j] = s.Ah; tr[5][at + j] = s.Af;
                tr[6][at + j] = s.Nf; tr[7][at + j] = s.Nq;
                tr[8][at + j] = float.IsNaN(s.P0) ? float.NaN : s.P0 + (s.P1 - s.P0) * u;
            }
            at += n;
        }
        frames = at;
        foreach (int t in new[] { 0, 1, 2, 8 }) FillGaps(tr[t], frames);
        // Glides between sounds: formants move in about 15 ms, loudness in about 5 ms.
        Smooth(tr[0], frames, 0.1f); Smooth(tr[1], frames, 0.1f); Smooth(tr[2], frames, 0.1f);
        Smooth(tr[3], frames, 0.3f); Smooth(tr[4], frames, 0.3f); Smooth(tr[5], frames, 0.4f);
        Smooth(tr[8], frames, 0.08f);

        var o = new float[frames * K];
        var noise = new NoiseGen(seed);
        var fric = new Biquad();
        // The breath and the air above the formants stay inside the band a voice has.
        var air = Biquad.HighPass(3000);
        var airTop = Biquad.LowPass(7000);
        var breathTop = Biquad.LowPass(5500);
        var srcTop = Biquad.LowPass(6000);
        Span<float> y1 = stackalloc float[4], y2 = stackalloc float[4], ca = stackalloc float[4], cb = stackalloc float[4], cc = stackalloc float[4];
        float[] bw = { 110, 130, 210, 300 };
        double phase = 0;
        float gPrev = 0, jitter = 1;
        for (int fr = 0; fr < frames; fr++)
        {
            for (int r = 0; r < 4; r++)
            {
                // The fourth formant stays put; it gives the voice its presence.
                float fHz = (r < 3 ? tr[r][fr] : 4300) * fScale, b = bw[r];
                float c = -MathF.Exp(-MathF.Tau * b / Rate);
                float bb = 2 * MathF.Exp(-MathF.PI * b / Rate) * MathF.Cos(MathF.Tau * fHz / Rate);
                ca[r] = 1 - bb - c; cb[r] = bb; cc[r] = c;
            }
            fric.SetBandPass(tr[6][fr], tr[7][fr]);
            float decl = 1 - 0.1f * fr / frames;   // the voice sinks a little across a sentence
            float f0 = f0Base * tr[8][fr] * decl;
            for (int k = 0; k < K; k++)
            {
                float u = k / (float)K;
                float av = Lerp(tr[3], fr, u), ah = Lerp(tr[4], fr, u), af = Lerp(tr[5], fr, u);
                phase += f0 * jitter / Rate;
                if (phase >= 1) { phase -= 1; jitter = 1 + 0.012f * noise.Next(); }
                // Rosenberg glottal pulse; its slope is what the lips radiate.
                float ph = (float)phase;
                // cos(x) is sin(x + quarter turn); the table works in turns.
                float g = ph < 0.4f ? 0.5f * (1 - Sin(0.25 + 0.5 * ph / 0.4f)) : ph < 0.52f ? Sin(0.25 + 0.5 * (ph - 0.4f) / 0.24f) : 0;
                float src = (g - gPrev) * av * 12f;
                gPrev = g;
                float nz = noise.Next();
                src += breathTop.Process(nz) * (ah * 0.25f + av * 0.006f * g);
                float x = src;
                for (int r = 0; r < 4; r++)
                {
                    float y = ca[r] * x + cb[r] * y1[r] + cc[r] * y2[r];
                    y2[r] = y1[r]; y1[r] = y; x = y;
                }
                // A little of the source above the formants keeps the voice from sounding muffled;
                // smoothed first, so each pitch pulse does not tick.
                o[fr * K + k] = x + airTop.Process(air.Process(srcTop.Process(src))) * 0.25f + fric.Process(nz) * af * 0.5f;
            }
        }
        FadeEnds(o, 0.002f, 0.02f);
        return o;
    }

    static float Lerp(float[] t, int fr, float u) => t[fr] + (t[fr + 1] - t[fr]) * u;

    static void FillGaps(float[] t, int n)
    {
        // A NaN run takes the value before it (or after it, at the start) and eases to the next.
        int i = 0;
        while (i < n)
        {
            if (!float.IsNaN(t[i])) { i++; continue; }
            int j = i;
            while (j < n && float.IsNaN(t[j])) j++;
            float a = i > 0 ? t[i - 1] : (j < n ? t[j] : 1), b = j < n ? t[j] : a;
            for (int k = i; k < j; k++) t[k] = a + (b - a) * (k - i + 1) / (j - i + 1);
            i = j;
        }
        t[n] = n > 0 ? t[n - 1] : 1;
    }

    static void Smooth(float[] t, int n, float alpha)
    {
        for (int i = 1; i <= n; i++) t[i] = t[i - 1] + (t[i] - t[i - 1]) * alpha;
    }
}
