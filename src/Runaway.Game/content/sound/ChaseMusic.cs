/*
 * Synthesises the chase loop as one buffer of samples. Render is the way in: Lead, Bass, Stabs,
 * Pad and Drums turn the chord and melody tables into a list of events, each holding a start, a
 * sound key, a maker and a gain. Render then makes each distinct sound once, in parallel, and adds
 * them into the loop, also in parallel. Gain is applied only while mixing, so loud and soft hits
 * share one rendering. The rules to keep are that a key covers whatever changes its waveform, and
 * that makers share no state they alter.
 */
using System.Runtime.CompilerServices;
using static Runaway.Game.SoundDsp;

namespace Runaway.Game;

/// <summary>
/// The run's music: a bouncy 20-bar chase in C major at 147 beats a minute. The tempo makes an
/// eighth exactly 9000 samples, so every note starts on a whole sample and the loop is exactly
/// 20 bars long. Every note's tail and every echo is added around the loop, so the end flows into
/// the start with no seam at all.
/// </summary>
internal static class ChaseMusic
{
    /// <summary>
    /// 147 beats are 294 eighths a minute, or 4.9 a second, and 4.9 x 9000 = 44100, so the stated
    /// tempo holds at that sample rate. Keep the number even, as Drums halves it for sixteenths.
    /// </summary>
    public const int Eighth = 9000;
    public const int BarLength = Eighth * 8;
    public const int Bars = 20;
    public const int Length = BarLength * Bars;

    /// <summary>
    /// One chord per bar, read by bar number in step with the melody, so both tables need Bars
    /// entries and only names that Chord knows.
    /// </summary>
    static readonly string[] s_chords =
    {
        "C", "G", "Am", "F",   "C", "G", "F", "G",
        "F", "G", "Em", "Am",  "F", "G", "C", "C",
        "Am", "F", "G", "G7",
    };

    // One bar per entry: a note (or r for a rest) and its length in eighths, 1 by default.
    static readonly string[] s_melody =
    {
        "E5 G5 C6:2 B5 C6 G5:2",
        "B5 A5 G5:2 D5 G5 B5:2",
        "C6 B5 A5:2 E5 A5 C6:2",
        "A5 G5 F5:2 C5 F5 A5 G5",
        "E5 G5 C6:2 B5 C6 D6:2",
        "D6:2 B5 G5 D6 E6 D6:2",
        "C6 A5 F5 A5 C6:2 A5 C6",
        "D6:3 B5 G5:2 r:2",

        "A5:2 C6:2 F6:3 E6",
        "D6:2 B5:2 G5:3 G5",
        "B5:2 E6:2 G6:3 E6",
        "C6:2 A5:2 E5:3 E5",
        "F5 A5 C6 F6 E6 C6 A5:2",
        "G5 B5 D6 G6 F6 D6 B5:2",
        "C6 E6 G6:2 E6 C6 G5:2",
        "C6:4 r:2 G5 B5",

        "A5 r A5 B5 C6:2 A5:2",
        "F5 r F5 G5 A5:2 F5:2",
        "G5 A5 B5 C6 D6 E6 F6 G6",
        "G6:2 F6 D6 B5 G5 F5 D5",
    };

    /// <summary>
    /// Numbers are MIDI notes, with 60 as C4. The voicings are inverted to stay between 59 and 69,
    /// so the chords change without big leaps.
    /// </summary>
    static (int root, int[] voicing) Chord(string name) => name switch
    {
        "C" => (36, new[] { 60, 64, 67 }),
        "G" => (43, new[] { 59, 62, 67 }),
        "G7" => (43, new[] { 59, 62, 65 }),
        "Am" => (45, new[] { 60, 64, 69 }),
        "F" => (41, new[] { 60, 65, 69 }),
        "Em" => (40, new[] { 59, 64, 67 }),
        _ => throw new InvalidOperationException($"no chord '{name}'"),
    };

    /// <summary>One sound laid into the loop. Sounds with the same key are rendered once and shared.</summary>
    readonly record struct Ev(int At, long Key, Func<float[]> Make, float Gain);

    /// <summary>
    /// Packs the kind from bit 40 up, a from bit 20 and b in the low 20 bits. Parts stay apart only
    /// while a and b are not negative and below 1048576; the longest lead hold, 35100, fits easily.
    /// </summary>
    static long Key(int kind, int a, int b = 0) => ((long)kind << 40) | ((long)a << 20) | (uint)b;

    public static float[] Render()
    {
        var evs = new List<Ev>();
        Lead(evs, 0.30f);
        Bass(evs, 0.34f);
        Stabs(evs, 0.11f);
        Pad(evs, 0.09f);
        Drums(evs, 0.42f);

        var makers = new Dictionary<long, Func<float[]>>();
        // The first maker for a key wins and later ones are dropped, so two events may share a key
        // only if their makers give the same samples.
        foreach (var e in evs) makers.TryAdd(e.Key, e.Make);
        var keys = makers.Keys.ToArray();
        var sounds = new float[keys.Length][];
        // Each thread writes its own slot of the array, and the dictionary is only read here, so
        // no lock is needed.
        Parallel.For(0, keys.Length, i => sounds[i] = makers[keys[i]]());
        var byKey = new Dictionary<long, float[]>();
        for (int i = 0; i < keys.Length; i++) byKey[keys[i]] = sounds[i];

        // Lay the sounds in by stretches of the loop, each stretch on its own thread.
        var mix = new float[Length];
        const int Stretches = 20;
        Parallel.For(0, Stretches, c =>
        {
            // Length / 20 is 72000, one bar. The stretches do not overlap, so no two threads write
            // the same sample; the last one runs to Length to take up any remainder.
            int lo = c * (Length / Stretches), hi = c == Stretches - 1 ? Length : lo + Length / Stretches;
            // Each stretch walks the whole list in the same order, so the float sums do not depend
            // on thread timing. The modulo brings late echoes round: a start of 1485000 becomes
            // 45000.
            foreach (var e in evs) MixInto(mix, byKey[e.Key], e.At % Length, e.Gain, lo, hi);
        });
        return mix;
    }

    /// <summary>The part of a sound starting at <paramref name="at"/> (wrapping round the loop) that falls in [lo, hi).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixInto(float[] mix, float[] src, int at, float gain, int lo, int hi)
    {
        // The sound covers [at, at + len) and, past the end, [at - Length, at + len - Length).
        for (int copy = at; copy >= at - Length; copy -= Length)
        {
            // Clips each copy to the stretch; where they do not meet, a is not below b and nothing
            // is added. The pad of bar 19 starts at 1368000, so its second copy starts at -72000
            // and its release, from sample 72000 on, lands at the loop's start. Two copies are
            // enough while a sound is no longer than the loop.
            int a = Math.Max(lo, copy), b = Math.Min(hi, copy + src.Length);
            for (int j = a; j < b; j++) mix[j] += src[j - copy] * gain;
        }
    }

    /// <summary>Parses one bar of the melody into (start eighth, length in eighths, note or -1 for a rest).</summary>
    internal static List<(int at, int len, int note)> ParseBar(string bar)
    {
        // For example, "D6:3 B5 G5:2 r:2" gives (0, 3, 86), (3, 1, 83), (4, 2, 79) and (6, 2, -1).
        var list = new List<(int, int, int)>();
        int at = 0;
        foreach (var tok in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            int len = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            list.Add((at, len, parts[0] == "r" ? -1 : Note(parts[0])));
            at += len;
        }
        // A bar of the wrong length would leave a gap or run into the next one, so a slip in the
        // table stops the render.
        if (at != 8) throw new InvalidOperationException($"melody bar '{bar}' is {at} eighths long, not 8");
        return list;
    }

    static int Note(string s)
    {
        // The place in the string is the semitone above C, the blanks standing for the black keys:
        // E is 4, F is 5, B is 11.
        int pc = "C D EF G A B".IndexOf(s[0]);
        int i = 1;
        if (s[i] == '#') { pc++; i++; }
        else if (s[i] == 'b') { pc--; i++; }
        // Reads a single octave digit. E5 gives (5 + 1) x 12 + 4 = 76.
        return (s[i] - '0' + 1) * 12 + pc;
    }

    /// <summary>
    /// Makers on several threads read these tables at the same time, so reading one must not change
    /// it.
    /// </summary>
    static readonly Wavetable s_sine = new(1f);
    static readonly Wavetable s_leadBright = new(0, 0.3f, 0.17f, 0, 0.05f);
    static readonly Wavetable s_octave = new(0, 1f);
    static readonly Wavetable s_bassBody = new(1f, 0.25f);
    static readonly Wavetable s_bassBite = new(0, 0.3f, 0.18f);
    static readonly Wavetable s_padBody = new(1f, 0.25f);

    /// <summary>
    /// Factor to multiply by once per sample; after the given seconds the level has dropped to 1/e,
    /// about 37%.
    /// </summary>
    static float Decay(float seconds) => MathF.Exp(-1f / (seconds * Rate));

    static void Lead(List<Ev> evs, float gain)
    {
        for (int b = 0; b < Bars; b++)
            foreach (var (at, len, note) in ParseBar(s_melody[b]))
            {
                if (note < 0) continue;
                float vel = at % 2 == 0 ? 1f : 0.82f;
                // Notes let go before their full length so that repeated ones are heard apart: an
                // eighth holds 7600 of its 9000 samples, a quarter 17100 of 18000.
                int hold = len * Eighth - (len == 1 ? 1400 : 900), n = note;
                // Pitch and hold both shape the waveform, so both are in the key. Velocity goes
                // into the gain instead, which lets the echoes reuse the note's samples.
                long key = Key(1, n, hold);
                int start = b * BarLength + at * Eighth;
                Func<float[]> make = () => LeadNote(n, hold);
                evs.Add(new Ev(start, key, make, gain * vel));
                // A dotted-quarter echo, twice, wrapping around the loop like everything else.
                evs.Add(new Ev(start + 3 * Eighth, key, make, gain * vel * 0.22f));
                evs.Add(new Ev(start + 6 * Eighth, key, make, gain * vel * 0.08f));
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] LeadNote(int note, int hold)
    {
        // The second voice is about 6 cents sharp, which makes the two beat slowly against each
        // other.
        float step = MidiHz(note) / Rate, step2 = step * 1.0035f;
        int rel = Samples(0.08f), attack = Samples(0.006f), vibStart = Samples(0.16f), vibRamp = Samples(0.2f);
        var o = new float[hold + rel];
        float ph = 0, ph2 = 0, vph = 0, vstep = 5.6f / Rate;
        float decay = 1, kDecay = Decay(0.12f), bright = 1, kBright = Decay(0.15f);
        for (int i = 0; i < o.Length; i++)
        {
            float vib = 0;
            if (i > vibStart)
            {
                vph = Wavetable.Step(vph, vstep);
                // Vibrato starts after 0.16 s and takes 0.2 s to reach its depth of 0.45%, so
                // short notes stay almost straight.
                vib = 0.0045f * s_sine[vph] * MathF.Min(1, (i - vibStart) / (float)vibRamp);
            }
            ph = Wavetable.Step(ph, step * (1 + vib));
            ph2 = Wavetable.Step(ph2, step2 * (1 + vib));
            float env;
            // The decay begins only once the attack is over, so the level arrives at 1 and falls
            // from there towards 0.62 without a jump.
            if (i < attack) env = i / (float)attack;
            else { env = 0.62f + 0.38f * decay; decay *= kDecay; }
            // The release scales whatever level the note has reached and lies after the hold,
            // which is why the buffer is hold + rel long.
            if (i >= hold) env *= 1 - (i - hold) / (float)rel;
            float br = 0.45f + 0.55f * bright; bright *= kBright;
            float w = s_sine[ph] + br * s_leadBright[ph];
            float w2 = s_sine[ph2] + 0.2f * br * s_octave[ph2];
            o[i] = (w + 0.45f * w2) * env;
        }
        return o;
    }

    static void Bass(List<Ev> evs, float gain)
    {
        for (int b = 0; b < Bars; b++)
        {
            int r = Chord(s_chords[b]).root;
            // The last bar, on root 43, ends with B, B, A, B, leading to the C that opens the loop
            // again. Other bars alternate root and octave, then touch the fifth: 36 48 36 48 36 48
            // 43 48 for C.
            int[] line = b == Bars - 1
                ? new[] { r, r + 12, r, r + 12, r + 4, r + 4, r + 2, r + 4 }
                : new[] { r, r + 12, r, r + 12, r, r + 12, r + 7, r + 12 };
            for (int e = 0; e < 8; e++)
            {
                int n = line[e];
                // The pitch alone is enough for the key, because BassNote fixes the hold itself.
                evs.Add(new Ev(b * BarLength + e * Eighth, Key(2, n), () => BassNote(n), gain * (e % 2 == 0 ? 1f : 0.75f)));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BassNote(int note)
    {
        float step = MidiHz(note) / Rate;
        int hold = Eighth - 900, rel = Samples(0.015f), attack = Samples(0.003f);
        var o = new float[hold + rel];
        float ph = 0, env = 1, kEnv = Decay(0.25f), h = 1, kH = Decay(0.07f);
        for (int i = 0; i < o.Length; i++)
        {
            ph = Wavetable.Step(ph, step);
            float e = env * MathF.Min(1, i / (float)attack); env *= kEnv;
            if (i >= hold) e *= 1 - (i - hold) / (float)rel;
            float w = s_bassBody[ph] + h * s_bassBite[ph]; h *= kH;
            // Squeezes peaks softly: 1 becomes 0.8 and 2 becomes about 1.33. It comes before the
            // envelope, so the tone does not change as the note fades.
            o[i] = w / (1 + 0.25f * MathF.Abs(w)) * e;
        }
        return o;
    }

    static long StabKey(string chord)
    {
        // The key comes from the voicing's three notes: C gives 60 x 128 + 64 = 7744 and 67. G and
        // G7 differ only in the last note, 67 against 65, so all three are needed.
        var v = Chord(chord).voicing;
        return Key(3, v[0] * 128 + v[1], v[2]);
    }

    static void Stabs(List<Ev> evs, float gain)
    {
        for (int b = 0; b < Bars; b++)
        {
            string c = s_chords[b];
            bool bridge = b >= 16 && b < 18;
            for (int e = 1; e < 8; e += 2)
            {
                // Both values belong to the one pattern, so this skips only in bars 16 and 17 and
                // leaves the stabs on eighths 3 and 7.
                if (bridge && e is 1 or 5) continue;   // half the stabs: the bridge breathes
                evs.Add(new Ev(b * BarLength + e * Eighth, StabKey(c), () => Stab(Chord(c).voicing), gain * (e == 7 ? 0.8f : 1f)));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Stab(int[] notes)
    {
        int hold = Samples(0.13f), rel = Samples(0.02f), attack = Samples(0.002f);
        var o = new float[hold + rel];
        // The higher partials die sooner, so a stab starts bright and ends nearly as a plain sine.
        float kEnv = Decay(0.09f), kTine = Decay(0.03f), kBell = Decay(0.012f);
        foreach (var n in notes)
        {
            float step = MidiHz(n) / Rate, ph = 0, env = 1, tine = 1, bell = 1;
            for (int i = 0; i < o.Length; i++)
            {
                ph = Wavetable.Step(ph, step);
                float e = env * MathF.Min(1, i / (float)attack);
                if (i >= hold) e *= 1 - (i - hold) / (float)rel;
                float p2 = ph * 2, p4 = ph * 4;
                // Dropping the whole part brings the phase back into one cycle: 0.7 doubled is
                // 1.4, read at 0.4. Taking both partials from one phase keeps them locked to the
                // note.
                p2 -= (int)p2; p4 -= (int)p4;
                o[i] += (s_sine[ph] + 0.35f * tine * s_sine[p2] + 0.12f * bell * s_sine[p4]) * e;
                env *= kEnv; tine *= kTine; bell *= kBell;
            }
        }
        return o;
    }

    static void Pad(List<Ev> evs, float gain)
    {
        for (int b = 8; b < Bars; b++)
            foreach (var n in Chord(s_chords[b]).voicing)
            {
                int note = n;
                // The hold is the same for all pads, so the key leaves it out; a pad of another
                // length would need it there.
                evs.Add(new Ev(b * BarLength, Key(4, note), () => PadNote(note, BarLength), gain));
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] PadNote(int note, int hold)
    {
        float step = MidiHz(note) / Rate, step2 = step * 1.004f;
        // The 0.3 s release sounds over the next bar's 0.25 s attack, so neighbouring chords
        // cross-fade.
        int rel = Samples(0.3f), attack = Samples(0.25f);
        var o = new float[hold + rel];
        // 3.1 radians a second, turned into cycles per sample, is a swell of about 0.5 Hz.
        float ph = 0, ph2 = 0, tph = 0, tstep = 3.1f / MathF.Tau / Rate;
        for (int i = 0; i < o.Length; i++)
        {
            ph = Wavetable.Step(ph, step);
            ph2 = Wavetable.Step(ph2, step2);
            tph = Wavetable.Step(tph, tstep);
            float env = MathF.Min(1, i / (float)attack);
            if (i >= hold) env *= 1 - (i - hold) / (float)rel;
            o[i] = (s_padBody[ph] + s_sine[ph2]) * 0.5f * env * (0.9f + 0.1f * s_sine[tph]);
        }
        return o;
    }

    static void Drums(List<Ev> evs, float gain)
    {
        // A sixteenth, 4500 samples; the step numbers below run from 0 to 15 in a bar, with a beat
        // on every fourth.
        const int S = Eighth / 2;
        for (int b = 0; b < Bars; b++)
        {
            int bar = b * BarLength;
            void K(int s, float g = 1f) => evs.Add(new Ev(bar + s * S, Key(5, 0), Kick, gain * g));
            void Sn(int s, float g = 1f) => evs.Add(new Ev(bar + s * S, Key(5, 1), Snare, gain * g));
            // The closed and open hats share a method but differ in its arguments, so they need
            // separate keys.
            void H(int s, float g = 1f) => evs.Add(new Ev(bar + s * S, Key(5, 2), () => Hat(0.012f, 0.06f, 11), gain * g));
            void Open(int s, float g) => evs.Add(new Ev(bar + s * S, Key(5, 3), () => Hat(0.07f, 0.25f, 12), gain * g));

            if (b < 8)
            {
                // Kicks on beats one and three, with a softer pickup at step 10 in odd bars.
                K(0); K(8); if (b % 2 == 1) K(10, 0.7f);
                Sn(4); Sn(12);
                // The hats are louder between the beats (steps 2, 6, 10, 14) than on them.
                for (int s = 0; s < 16; s += 2) H(s, s % 4 == 2 ? 1f : 0.6f);
                if (b == 7) Open(14, 0.8f);
            }
            else if (b < 16)
            {
                K(0); K(6, 0.8f); K(8);
                Sn(4); Sn(12);
                for (int s = 0; s < 16; s += 2) H(s, s % 4 == 2 ? 1f : 0.6f);
                if (b == 15) { H(13, 0.5f); H(15, 0.6f); Open(14, 0.7f); }
            }
            else if (b < 18)
            {
                // A single snare at step 8 makes the bridge feel half as fast.
                K(0); Sn(8); K(10, 0.6f);
                for (int s = 0; s < 16; s += 2) H(s, 0.55f);
            }
            else if (b == 18)
            {
                // A kick on all four beats and hats on the sixteenths build up to the fill.
                for (int s = 0; s < 16; s += 4) K(s);
                Sn(4); Sn(12);
                for (int s = 0; s < 16; s++) H(s, s % 2 == 0 ? 0.7f : 0.4f);
            }
            else
            {
                K(0); Sn(4); K(6, 0.7f);
                int[] fill = { 8, 10, 12, 13, 14, 15 };
                // The six hits grow from 0.45 to 0.95, while the hats below stop at mid-bar to
                // leave them room.
                for (int k = 0; k < fill.Length; k++) Sn(fill[k], 0.45f + 0.1f * k);
                for (int s = 0; s < 8; s += 2) H(s, 0.6f);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Kick()
    {
        var o = new float[Samples(0.32f)];
        var n = new NoiseGen(7);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch falls from 153 Hz towards 48 Hz. The phase is summed sample by sample
            // because the frequency keeps changing.
            ph += (48 + 105 * MathF.Exp(-t / 0.03f)) / Rate;
            o[i] = Sin(ph) * MathF.Exp(-t / 0.15f) + 0.25f * n.Next() * MathF.Exp(-t / 0.002f);
        }
        // After 0.32 s the tone is still at about 12% (e to the -2.13), so a bare cut would click.
        FadeEnds(o, 0.0005f, 0.02f);
        return o;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Snare()
    {
        var o = new float[Samples(0.22f)];
        var n = new NoiseGen(9);
        // Filters carry state from one sample to the next, so each call makes its own.
        var bp = Biquad.BandPass(3200, 0.6f);
        var hp = Biquad.HighPass(900);
        var lp = Biquad.LowPass(9000);   // the snap without the hiss: it comes twice a bar all run
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            ph += (190 + 40 * MathF.Exp(-t / 0.01f)) / Rate;
            float tone = 0.55f * Sin(ph) * MathF.Exp(-t / 0.045f);
            // The envelope comes after the filters, so their ringing fades with the noise.
            float noise = lp.Process(hp.Process(bp.Process(n.Next()))) * 1.6f * MathF.Exp(-t / 0.07f);
            o[i] = tone + noise;
        }
        FadeEnds(o, 0.0005f, 0.02f);
        return o;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Hat(float decay, float length, uint seed)
    {
        var o = new float[Samples(length)];
        var n = new NoiseGen(seed);
        // Bright enough to tick, rolled off above 10 kHz: it plays the whole run.
        var hp = Biquad.HighPass(6000, 0.8f);
        var lp = Biquad.LowPass(10000, 0.6f);
        for (int i = 0; i < o.Length; i++)
            o[i] = lp.Process(hp.Process(n.Next())) * MathF.Exp(-i / (float)Rate / decay) * 0.25f;
        // No fade-in, which keeps the tick sharp; the end is faded because the open hat is still
        // at about 3% there.
        FadeEnds(o, 0, 0.01f);
        return o;
    }
}
