using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// What the game's sound is judged by, shared by the tests and the sound benchmark: every clip
/// with its kind, and the busiest moments of play rendered through the mixer the window uses.
/// </summary>
internal static class SoundChecks
{
    public enum Kind { Music, Effect, FootStep, VoiceKorean, VoiceOther, Jingle }

    public static Kind KindOf(string name) =>
        name == GameSounds.Music ? Kind.Music
        : name.StartsWith("sfx_footstep_", StringComparison.Ordinal) ? Kind.FootStep
        : name.StartsWith("voice_ko_", StringComparison.Ordinal) ? Kind.VoiceKorean
        : name.StartsWith("voice_en_", StringComparison.Ordinal) ? Kind.VoiceOther
        : name.StartsWith("sfx_", StringComparison.Ordinal) ? Kind.Effect
        : Kind.Jingle;

    /// <summary>Every clip the game plays: the maker's jingle and the main scene's clips.</summary>
    public static IReadOnlyList<AudioClip> Clips() => GameSounds.All().Prepend(GameSounds.Jingle).ToList();

    public static AudioClip Clip(string name) => Clips().Single(c => c.Name == name);

    public static float[] ToFloat(AudioClip c)
    {
        var o = new float[c.FrameCount];
        for (int i = 0; i < o.Length; i++) o[i] = c.Samples[i * c.Channels] / 32768f;
        return o;
    }

    /// <summary>One moment of play: sounds started at given times, the music under them or not.</summary>
    public sealed record Scene(string Name, bool Music, float Seconds, (float at, string clip)[] Starts);

    /// <summary>
    /// The worst moments: a car hit (the crash and a hit line in the same frame) again and again
    /// across the whole music loop, so it lands on every beat; a count-up restarted before it ends;
    /// a row of coins picked up fast; the start of a run with the boost under it.
    /// </summary>
    public static IReadOnlyList<Scene> Scenes()
    {
        var list = new List<Scene>();
        float loop = ChaseMusic.Length / (float)SoundDsp.Rate;
        foreach (var (set, voice) in new[] { ("ko", (Func<int, string>)GameSounds.VoiceKorean), ("en", GameSounds.VoiceOther) })
            foreach (int line in new[] { 7, 8 })
            {
                var starts = new List<(float, string)>();
                for (float t = 0; t + 1.6f < loop; t += 1.7f) { starts.Add((t, GameSounds.CarCrash)); starts.Add((t, voice(line))); }
                list.Add(new Scene($"car hit {set}{line} + music", true, loop, starts.ToArray()));
            }
        var many = new[] { 0f, 0.45f, 0.8f, 1.1f, 1.7f, 2.3f }.Select(t => (t, GameSounds.ManyCoins)).ToArray();
        list.Add(new Scene("many coins restarted", false, 4.5f, many));
        list.Add(new Scene("many coins restarted + music", true, 4.5f, many));
        var coins = Enumerable.Range(0, 12).Select(k => (0.2f + k * 0.07f, GameSounds.Coin))
            .Concat(Enumerable.Range(0, 4).Select(k => (k * 0.5f, GameSounds.FootStep(k)))).ToArray();
        list.Add(new Scene("coin row restarted", false, 2.5f, coins));
        list.Add(new Scene("coin row + footsteps + music", true, 2.5f, coins));
        foreach (var (set, voice) in new[] { ("ko", (Func<int, string>)GameSounds.VoiceKorean), ("en", GameSounds.VoiceOther) })
            list.Add(new Scene($"run start {set} + boost + music", true, 3f, new[]
            {
                (0f, voice(5)), (0.05f, GameSounds.FootStep(0)), (0.3f, GameSounds.Coin), (0.4f, GameSounds.Boost),
                (0.55f, GameSounds.FootStep(1)), (0.6f, GameSounds.Coin), (1.05f, GameSounds.FootStep(2)),
            }));
        return list;
    }

    /// <summary>
    /// Renders a scene as the game plays it: one voice per source, so a sound asked again while it
    /// plays restarts, and the music looping under everything. <paramref name="plainSum"/> renders
    /// what a mixer with no fades and no limiter makes, for comparison.
    /// </summary>
    public static float[] Render(Scene scene, bool plainSum = false)
    {
        var mixer = new AudioMixer(SoundDsp.Rate);
        if (plainSum) { mixer.FadeSeconds = 0; mixer.Limit = false; }
        var voices = new Dictionary<string, int>();
        int VoiceOf(string name) => voices.TryGetValue(name, out var v) ? v : voices[name] = mixer.CreateVoice(Clip(name));
        if (scene.Music) mixer.Start(VoiceOf(GameSounds.Music), true, 1, 1);
        var starts = scene.Starts.OrderBy(s => s.at).ToArray();
        var o = new float[(int)(scene.Seconds * SoundDsp.Rate)];
        int done = 0;
        foreach (var (at, clip) in starts.Append((scene.Seconds, "")))
        {
            int upTo = Math.Min(o.Length, (int)(at * SoundDsp.Rate));
            if (upTo > done) { mixer.Render(o.AsSpan(done, upTo - done)); done = upTo; }
            if (clip.Length > 0) mixer.Start(VoiceOf(clip), false, 1, 1);
        }
        if (done < o.Length) mixer.Render(o.AsSpan(done));
        return o;
    }

    // ---- what each kind of clip is measured against ---------------------------------------

    /// <summary>The music's loudest 400 ms.</summary>
    public const double MusicTarget = -20;
    public const double MusicTolerance = 1;
    /// <summary>Effects (the jingle among them) all within this of each other.</summary>
    public const double EffectSpread = 3;
    /// <summary>Voices at most this far above the music, the two sets this close to each other.</summary>
    public const double VoiceAboveMusicMax = 4;
    public const double VoiceSetsApart = 1;
    /// <summary>A footstep's thump over the music's low end, and how far the eight may differ.</summary>
    public const double FootStepOverMusicLowEnd = 10;
    public const double FootStepSpread = 2;
    public static double LowEnd(float[] x, bool music) => GameSounds.LowEnd(x, music);
}
