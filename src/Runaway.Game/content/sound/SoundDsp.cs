using System.Runtime.CompilerServices;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The small toolbox the synthesized clips are built with.</summary>
internal static class SoundDsp
{
    public const int Rate = 44100;
    const int TableSize = 4096;
    static readonly float[] s_sin = MakeSinTable();

    static float[] MakeSinTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase counted in turns; a table is plenty for tones this short.</summary>
    public static float Sin(double turns)
    {
        double f = turns - Math.Floor(turns);
        double x = f * TableSize;
        int i = (int)x;
        float a = s_sin[i];
        return a + (s_sin[i + 1] - a) * (float)(x - i);
    }

    public static float MidiHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Never more than -1 dBFS in a clip on its own; the mixer keeps sums under it too.</summary>
    public const float PeakCeiling = 0.8913f;

    /// <summary>The clip at <paramref name="gain"/>, turned down if that would pass the ceiling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Clip(string name, float[] buf, float gain)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max * gain > PeakCeiling) gain = PeakCeiling / max;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(buf[i] * gain, -1f, 1f) * 32767f);
        return new AudioClip(name, Rate, 1, pcm);
    }

    /// <summary>Short linear fades at both ends, so a clip never starts or stops on a jump.</summary>
    public static void FadeEnds(float[] buf, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = Math.Min(buf.Length, Samples(inSeconds)), b = Math.Min(buf.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="at"/>, clipped to the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] dst, float[] src, int at, float gain)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if ((uint)j < (uint)dst.Length) dst[j] += src[i] * gain;
        }
    }

    /// <summary>Adds into a loop: what runs past the end comes in again at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixLooped(float[] dst, float[] src, int at, float gain)
    {
        int n = dst.Length;
        int j = ((at % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[j] += src[i] * gain;
            if (++j == n) j = 0;
        }
    }
}

/// <summary>One period of a waveform made of sine harmonics, read with a phase in turns.</summary>
internal sealed class Wavetable
{
    const int Size = 2048;
    readonly float[] _t = new float[Size + 1];

    /// <summary>Harmonic k (1-based) has amplitude <paramref name="amps"/>[k - 1].</summary>
    public Wavetable(params float[] amps)
    {
        for (int i = 0; i <= Size; i++)
        {
            float v = 0;
            for (int k = 0; k < amps.Length; k++) v += amps[k] * MathF.Sin(MathF.Tau * (k + 1) * i / Size);
            _t[i] = v;
        }
    }

    /// <summary>The value at a phase in [0, 1).</summary>
    public float this[float phase]
    {
        get
        {
            float x = phase * Size;
            int i = (int)x;
            float a = _t[i];
            return a + (_t[i + 1] - a) * (x - i);
        }
    }

    /// <summary>Advances a phase by <paramref name="step"/> turns, kept in [0, 1).</summary>
    public static float Step(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - (int)phase : phase;
    }
}

/// <summary>xorshift noise: the same every run, so every clip is the same every start.</summary>
internal struct NoiseGen
{
    uint _s;
    public NoiseGen(uint seed) { _s = seed * 2654435761u | 1; }
    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (int)_s * (1f / 2147483648f);
    }
    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>A two-pole filter (the usual cookbook shapes), tunable while it runs.</summary>
internal struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    static (float cw, float alpha) Pre(float hz, float q)
    {
        float w = MathF.Tau * Math.Clamp(hz, 10f, SoundDsp.Rate * 0.45f) / SoundDsp.Rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2 * q));
    }

    void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public void SetLowPass(float hz, float q = 0.707f)
    {
        var (cw, al) = Pre(hz, q);
        Set((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + al, -2 * cw, 1 - al);
    }

    public void SetHighPass(float hz, float q = 0.707f)
    {
        var (cw, al) = Pre(hz, q);
        Set((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + al, -2 * cw, 1 - al);
    }

    /// <summary>Band-pass with a peak gain of one.</summary>
    public void SetBandPass(float hz, float q)
    {
        var (cw, al) = Pre(hz, q);
        Set(al, 0, -al, 1 + al, -2 * cw, 1 - al);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}
