namespace Runaway.Engine;

/// <summary>
/// Measures rendered sound the way an ear would judge it, since nobody listens on the build
/// machines: peak level, the loudest 400 ms (K-weighted, in the manner of a loudness meter),
/// clicks (a jump that the surrounding sound does not explain), the onset and the level of a band.
/// Levels are in dB below full scale (1.0).
/// </summary>
public static class AudioMeter
{
    /// <summary>Level of an amplitude in dB below full scale; silence reads as -200.</summary>
    public static double Db(double amplitude) => amplitude <= 1e-10 ? -200 : 20 * Math.Log10(amplitude);

    public static double PeakDb(ReadOnlySpan<float> x)
    {
        float max = 0;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        return Db(max);
    }

    /// <summary>Samples above full scale.</summary>
    public static int Over(ReadOnlySpan<float> x, float ceiling = 1f)
    {
        int n = 0;
        foreach (var v in x) if (MathF.Abs(v) > ceiling) n++;
        return n;
    }

    /// <summary>
    /// Loudness of the loudest 400 ms window (stepped by 10 ms), K-weighted, in LUFS-like units.
    /// A clip shorter than the window is measured over the window, as a meter hears it in silence.
    /// </summary>
    public static double LoudestMomentary(ReadOnlySpan<float> x, int rate)
    {
        var shelf = Shelf(rate);
        var hp = new Filter2(rate, 38.135f, 0.5003f, highPass: true);
        int hop = rate / 100, hops = 40;   // 400 ms in steps of 10 ms
        var blocks = new double[(x.Length + hop - 1) / hop];
        for (int i = 0; i < x.Length; i++) { double y = hp.Process(shelf.Process(x[i])); blocks[i / hop] += y * y; }
        double best = 0, sum = 0;
        for (int b = 0; b < blocks.Length; b++)
        {
            sum += blocks[b];
            if (b >= hops) sum -= blocks[b - hops];
            best = Math.Max(best, sum);
        }
        best /= hop * hops;
        return best <= 1e-20 ? -200 : -0.691 + 10 * Math.Log10(best);
    }

    /// <summary>The first stage of the loudness weighting: a shelf that lifts the presence range
    /// by 4 dB (the second is a gentle cut below about 38 Hz).</summary>
    static Filter2 Shelf(int rate)
    {
        double a = Math.Pow(10, 3.99984 / 40), w = 2 * Math.PI * 1681.974 / rate, c = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * 0.70718), sa = 2 * Math.Sqrt(a) * alpha;
        return new Filter2(
            a * ((a + 1) + (a - 1) * c + sa), -2 * a * ((a - 1) + (a + 1) * c), a * ((a + 1) + (a - 1) * c - sa),
            (a + 1) - (a - 1) * c + sa, 2 * ((a - 1) - (a + 1) * c), (a + 1) - (a - 1) * c - sa);
    }

    /// <summary>A click: where and how big the jump was, in dB below full scale.</summary>
    public readonly record struct Click(double Seconds, double JumpDb);

    /// <summary>
    /// Jumps that the sound around them does not explain: the second difference at a sample
    /// stands far above its level in the 10 ms on each side. A note that stops dead, a clip cut
    /// off mid-sound or a voice restarted at full level shows up here; steady noise and tones do
    /// not. A clip that starts or ends away from zero counts as a click at that end, unless it
    /// loops (<paramref name="ends"/> false).
    /// </summary>
    public static List<Click> Clicks(ReadOnlySpan<float> x, int rate, bool ends = true, double floorDb = -50, double ratio = 10)
    {
        var found = new List<Click>();
        int n = x.Length;
        if (n < 3) return found;
        float floor = (float)Math.Pow(10, floorDb / 20);
        var d2 = new float[n];
        for (int i = 2; i < n; i++) d2[i] = x[i] - 2 * x[i - 1] + x[i - 2];
        // The ends: a clip played on its own starts and stops against silence.
        if (ends && MathF.Abs(x[0]) > floor) found.Add(new Click(0, Db(MathF.Abs(x[0]))));
        var sq = new double[n + 1];
        for (int i = 0; i < n; i++) sq[i + 1] = sq[i] + (double)d2[i] * d2[i];
        int side = rate / 100, guard = 3, lastAt = -rate;
        for (int i = 2; i < n; i++)
        {
            float v = MathF.Abs(d2[i]);
            if (v < floor) continue;
            int lo = Math.Max(2, i - side), hi = Math.Min(n, i + side + 1);
            int glo = Math.Max(lo, i - guard), ghi = Math.Min(hi, i + guard + 1);
            double e = sq[hi] - sq[lo] - (sq[ghi] - sq[glo]);
            int count = (hi - lo) - (ghi - glo);
            double rms = count > 0 ? Math.Sqrt(Math.Max(0, e) / count) : 0;
            if (v > ratio * rms && i - lastAt > rate / 200)
            {
                found.Add(new Click(i / (double)rate, Db(v)));
                lastAt = i;
            }
        }
        if (ends && MathF.Abs(x[n - 1]) > floor) found.Add(new Click((n - 1) / (double)rate, Db(MathF.Abs(x[n - 1]))));
        return found;
    }

    /// <summary>Seconds until the sound first comes within <paramref name="belowPeakDb"/> of its peak.</summary>
    public static double Onset(ReadOnlySpan<float> x, int rate, double belowPeakDb = 40)
    {
        float max = 0;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        float at = max * (float)Math.Pow(10, -belowPeakDb / 20);
        for (int i = 0; i < x.Length; i++) if (MathF.Abs(x[i]) >= at && max > 0) return i / (double)rate;
        return x.Length / (double)rate;
    }

    /// <summary>
    /// Level of the band below <paramref name="hz"/> (two low-pass stages), as the RMS of each
    /// window of <paramref name="windowSeconds"/> stepped by a quarter window, in dB; sorted quietest first.
    /// </summary>
    public static double[] LowBandWindows(ReadOnlySpan<float> x, int rate, float hz, float windowSeconds)
    {
        var a = new Filter2(rate, hz, 0.707f, highPass: false);
        var b = new Filter2(rate, hz, 0.707f, highPass: false);
        int win = Math.Max(4, (int)(windowSeconds * rate)), hop = win / 4;
        var blocks = new double[(x.Length + hop - 1) / hop];
        for (int i = 0; i < x.Length; i++) { double y = b.Process(a.Process(x[i])); blocks[i / hop] += y * y; }
        var levels = new double[Math.Max(1, blocks.Length - 3)];
        for (int s = 0; s < levels.Length; s++)
        {
            double e = 0;
            for (int k = s; k < Math.Min(blocks.Length, s + 4); k++) e += blocks[k];
            levels[s] = Db(Math.Sqrt(e / (hop * 4)));
        }
        Array.Sort(levels);
        return levels;
    }

    /// <summary>Level of the part above <paramref name="hz"/> relative to the whole, in dB.</summary>
    public static double HighBandShareDb(ReadOnlySpan<float> x, int rate, float hz)
    {
        var a = new Filter2(rate, hz, 0.707f, highPass: true);
        var b = new Filter2(rate, hz, 0.707f, highPass: true);
        double all = 0, high = 0;
        foreach (var v in x) { float y = b.Process(a.Process(v)); all += (double)v * v; high += (double)y * y; }
        return all <= 0 ? -200 : 10 * Math.Log10(Math.Max(high, 1e-30) / all);
    }

    /// <summary>A two-pole filter in double precision, so measurements do not drift.</summary>
    sealed class Filter2
    {
        readonly double _b0, _b1, _b2, _a1, _a2;
        double _x1, _x2, _y1, _y2;

        public Filter2(double b0, double b1, double b2, double a0, double a1, double a2)
        {
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
        }

        public Filter2(int rate, float hz, float q, bool highPass)
        {
            double w = 2 * Math.PI * hz / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double b0 = highPass ? (1 + c) / 2 : (1 - c) / 2, b1 = highPass ? -(1 + c) : 1 - c;
            double a0 = 1 + alpha;
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b0 / a0; _a1 = -2 * c / a0; _a2 = (1 - alpha) / a0;
        }

        public float Process(float x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return (float)y;
        }
    }
}
