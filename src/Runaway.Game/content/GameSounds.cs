using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Sounds made by the program. The scene files name the clips below.</summary>
public static class GameSounds
{
    const int Rate = 44100;
    static AudioClip? s_jingle;
    // Made once per process on worker threads; the main scene waits for them when it loads.
    static readonly Lazy<Task<AudioClip[]>> s_all = new(() => Task.Run(Synthesize));

    public const string Music = "bgm_chase";
    public const string Button = "sfx_button";
    public const string CarCrash = "sfx_car_crash";
    public const string Coin = "sfx_coin";
    public const string ManyCoins = "sfx_many_coins";
    public const string Boost = "sfx_boost";
    public const string GachaReady = "sfx_gacha_ready";
    public const string GachaNews = "sfx_gacha_news";
    public const string GachaAready = "sfx_gacha_already";
    public const string Paper = "sfx_paper";
    public const int FootStepCount = 8, VoiceCount = 9;
    public static string FootStep(int k) => "sfx_footstep_" + k;
    public static string VoiceKorean(int k) => "voice_ko_" + k;
    public static string VoiceOther(int k) => "voice_en_" + k;

    /// <summary>Starts making the clips in the background, while the logo shows.</summary>
    public static void BeginSynthesis() => _ = s_all.Value;

    /// <summary>Every clip of the main scene, waiting for the synthesis if it is still running.</summary>
    public static IReadOnlyList<AudioClip> All() => s_all.Value.GetAwaiter().GetResult();

    public static void RegisterAll()
    {
        foreach (var c in All()) Resources.RegisterClip(c);
    }

    /// <summary>Makes every clip afresh (the benchmark times this; the game calls <see cref="All"/>).</summary>
    public static AudioClip[] Synthesize()
    {
        // Peaks: the music stays well under the effects, so a coin is heard over it.
        var jobs = new List<(string name, Func<float[]> make, float peak)>
        {
            (Music, ChaseMusic.Render, 0.42f),   // the longest job goes first
            (CarCrash, SoundEffects.CarCrash, 0.9f),
            (Button, SoundEffects.Button, 0.55f),
            (Coin, SoundEffects.Coin, 0.6f),
            (ManyCoins, SoundEffects.ManyCoins, 0.6f),
            (Boost, SoundEffects.Boost, 0.7f),
            (GachaReady, SoundEffects.GachaReady, 0.6f),
            (GachaNews, SoundEffects.GachaNews, 0.8f),
            (GachaAready, SoundEffects.GachaAready, 0.6f),
            (Paper, SoundEffects.Paper, 0.6f),
        };
        for (int k = 0; k < FootStepCount; k++) { int i = k; jobs.Add((FootStep(i), () => SoundEffects.FootStep(i), 0.45f)); }
        for (int k = 0; k < VoiceCount; k++)
        {
            int i = k;
            jobs.Add((VoiceKorean(i), () => VoiceLines.Korean(i), 0.85f));
            jobs.Add((VoiceOther(i), () => VoiceLines.Other(i), 0.85f));
        }
        var clips = new AudioClip[jobs.Count];
        Parallel.For(0, jobs.Count, i => clips[i] = SoundDsp.Clip(jobs[i].name, jobs[i].make(), jobs[i].peak));
        return clips;
    }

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
