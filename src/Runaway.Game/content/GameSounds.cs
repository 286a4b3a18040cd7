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

    /// <summary>How a clip's level is set: every kind of sound by its measured loudness.</summary>
    enum Level { Music, Effect, FootStep, Voice }

    /// <summary>Makes every clip afresh (the benchmark times this; the game calls <see cref="All"/>).</summary>
    public static AudioClip[] Synthesize()
    {
        var jobs = new List<(string name, Func<float[]> make, Level level)>
        {
            (Music, ChaseMusic.Render, Level.Music),   // the longest job goes first
            (CarCrash, SoundEffects.CarCrash, Level.Effect),
            (Button, SoundEffects.Button, Level.Effect),
            (Coin, SoundEffects.Coin, Level.Effect),
            (ManyCoins, SoundEffects.ManyCoins, Level.Effect),
            (Boost, SoundEffects.Boost, Level.Effect),
            (GachaReady, SoundEffects.GachaReady, Level.Effect),
            (GachaNews, SoundEffects.GachaNews, Level.Effect),
            (GachaAready, SoundEffects.GachaAready, Level.Effect),
            (Paper, SoundEffects.Paper, Level.Effect),
        };
        for (int k = 0; k < FootStepCount; k++) { int i = k; jobs.Add((FootStep(i), () => SoundEffects.FootStep(i), Level.FootStep)); }
        for (int k = 0; k < VoiceCount; k++)
        {
            int i = k;
            jobs.Add((VoiceKorean(i), () => VoiceLines.Korean(i), Level.Voice));
            jobs.Add((VoiceOther(i), () => VoiceLines.Other(i), Level.Voice));
        }
        // Each job measures its own clip as soon as it is made; only the footsteps wait for the
        // music, since they are set against its low end.
        var raw = new float[jobs.Count][];
        var loud = new double[jobs.Count];
        var low = new double[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var buf = raw[i] = jobs[i].make();
            var level = jobs[i].level;
            if (level != Level.FootStep) loud[i] = AudioMeter.LoudestMomentary(buf, SoundDsp.Rate);
            if (level is Level.Music or Level.FootStep) low[i] = LowEnd(buf, music: level == Level.Music);
        });
        static float Gain(double db) => (float)Math.Pow(10, db / 20);
        double musicGainDb = MusicLoudness - loud[0];
        double musicLowEnd = low[0] + musicGainDb;
        var clips = new AudioClip[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            double db = jobs[i].level switch
            {
                Level.Music => musicGainDb,
                Level.Effect => EffectLoudness - loud[i],
                Level.Voice => VoiceLoudness - loud[i],
                _ => musicLowEnd + FootStepOverLowEnd - low[i],
            };
            clips[i] = SoundDsp.Clip(jobs[i].name, raw[i], Gain(db));
        });
        return clips;
    }

    // Loudness of each kind, as the loudest 400 ms: the music well under the effects and the
    // voices, so a coin or a line is heard over it without the voices shouting.
    internal const double MusicLoudness = -20, EffectLoudness = -18, VoiceLoudness = -17;
    /// <summary>A footstep's thump stands this far over the music's low end.</summary>
    internal const double FootStepOverLowEnd = 10;
    internal const float LowEndHz = 300, LowEndWindow = 0.05f;

    static float LoudnessGain(float[] buf, double target) =>
        (float)Math.Pow(10, (target - AudioMeter.LoudestMomentary(buf, SoundDsp.Rate)) / 20);

    /// <summary>A footstep's loudest 50 ms below 300 Hz, or the level the music's low end
    /// reaches or passes a tenth of the time, which a footstep must rise over.</summary>
    internal static double LowEnd(float[] x, bool music)
    {
        var w = AudioMeter.LowBandWindows(x, SoundDsp.Rate, LowEndHz, LowEndWindow);
        return music ? w[(int)(w.Length * 0.9)] : w[^1];
    }

    /// <summary>The maker's jingle: three bright rising notes and a chord.</summary>
    public static AudioClip Jingle => s_jingle ??= MakeJingle();

    static AudioClip MakeJingle()
    {
        float[] notes = { 659.25f, 783.99f, 1046.5f };
        int len = (int)(Rate * 1.3f);
        var buf = new float[len];
        for (int n = 0; n < notes.Length; n++) Tone(buf, n * 0.12f, 0.22f, notes[n], 0.35f);
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f }) Tone(buf, 0.38f, 0.8f, f, 0.18f);
        return SoundDsp.Clip("vantor", buf, LoudnessGain(buf, EffectLoudness));
    }

    /// <summary>A soft bell note; it dies away over its last 60 ms rather than stopping dead.</summary>
    static void Tone(float[] buf, float start, float length, float freq, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate), rel = (int)(0.06f * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / 0.008f) * MathF.Exp(-t * 5f);
            if (i > n - rel) env *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - (n - rel)) / rel);
            // The fundamental with a quiet octave.
            float v = MathF.Sin(MathF.Tau * freq * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * freq * t);
            buf[s0 + i] += v * env * amp;
        }
    }
}
