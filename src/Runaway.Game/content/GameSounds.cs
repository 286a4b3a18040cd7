using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Sounds made by the program.</summary>
public static class GameSounds
{
    const int Rate = 44100;
    static AudioClip? s_jingle;

    /// <summary>The maker's jingle: three bright rising notes and a chord.</summary>
    public static AudioClip Jingle => s_jingle ??= MakeJingle();

    static AudioClip MakeJingle()
    {
        float[] notes = { 659.25f, 783.99f, 1046.5f };
        int len = (int)(Rate * 1.1f);
        var buf = new float[len];
        for (int n = 0; n < notes.Length; n++) Tone(buf, n * 0.12f, 0.22f, notes[n], 0.35f);
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f }) Tone(buf, 0.38f, 0.7f, f, 0.18f);
        return new AudioClip("vantor", Rate, 1, ToPcm(buf));
    }

    static void Tone(float[] buf, float start, float length, float freq, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / 0.008f) * MathF.Exp(-t * 5f);
            // A soft bell: the fundamental with a quiet octave.
            float v = MathF.Sin(MathF.Tau * freq * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * freq * t);
            buf[s0 + i] += v * env * amp;
        }
    }

    static short[] ToPcm(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)(Math.Clamp(buf[i], -1f, 1f) * 32000);
        return pcm;
    }
}
