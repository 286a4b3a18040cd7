/*
 * Exercises the game's sound in two ways. SoundTests starts a headless game at its title, calls
 * the sounds manager and compares what the audio device logged with what the sound, voice and
 * language settings should allow. Its helper AtTitle must run first in a test, because it fixes
 * the language before start-up and empties the log afterwards. SoundQualityTests needs no running
 * game: it measures the clip samples themselves, then rendered mixes of busy scenes, against
 * limits held mainly in SoundChecks.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>
/// The preferences, language and switches are reached through static calls, so their values outlive
/// a single test. Each test therefore goes through AtTitle, which sets all three again.
/// </summary>
public class SoundTests
{
    /// <summary>The game at its title with the given switches, the play log emptied.</summary>
    static (GameFixture g, CSoundsManager s) AtTitle(bool sound = true, bool voice = true, int language = 1)
    {
        // The language is chosen once per run, at start-up, from the saved choice.
        var store = new MemoryPreferenceStore();
        // The store has to hold the language before the fixture starts, since start-up reads it
        // from there. The same store is handed to the fixture, so both see one set of values.
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        var g = new GameFixture(store);
        g.StartToTitle();
        // 0 counts as not chosen yet. The assertion that follows stops a test early if the saved
        // language did not take hold, rather than letting it fail later on an unexpected clip
        // name.
        if (CLanguageManager.GetGameLanguage() == 0) CLanguageManager.Init();   // while no loader chooses it yet
        Assert.Equal(language, CLanguageManager.GetGameLanguage());
        CSystemConfig.SetSound(sound);
        CSystemConfig.SetVoice(voice);
        // Cleared last, because reaching the title already starts the music. From here the log
        // holds only what the test itself causes, while the music keeps playing.
        g.Backend.AudioDevice.Played.Clear();
        var s = g.Scene.FindWithTag("SoundsManager")!.GetComponent<CSoundsManager>()!;
        return (g, s);
    }

    /// <summary>
    /// Played is a running history of starts: entries stay after a sound ends, and a resume adds
    /// none. Now is a snapshot of what is sounding, copied to a list so later calls do not change
    /// it. Several tests need both to tell a stop or resume from a new start.
    /// </summary>
    static List<string> Played(GameFixture g) => g.Backend.AudioDevice.Played;
    static List<string> Now(GameFixture g) => g.Backend.AudioDevice.PlayingNow().ToList();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_car_hit_plays_the_crash_with_sound_and_one_car_line_with_voice(bool sound, bool voice)
    {
        var (g, s) = AtTitle(sound, voice);
        using var _ = g;
        var lines = new HashSet<string>();
        // The voice line varies between calls, so one call cannot show both variants. If the two
        // were equally likely, twenty rounds would miss one about once in 500,000 runs.
        for (int i = 0; i < 20; i++)
        {
            Played(g).Clear();
            s.PlayGameOverByCar();
            var p = Played(g);
            Assert.Equal(sound, p.Contains(GameSounds.CarCrash));
            var voiceLines = p.Where(n => n.StartsWith("voice_", StringComparison.Ordinal)).ToList();
            Assert.Equal(voice ? 1 : 0, voiceLines.Count);
            lines.UnionWith(voiceLines);
            // The exact total rules out extra sounds: 2 with both switches on, 1 with either
            // alone, 0 with neither.
            Assert.Equal((sound ? 1 : 0) + (voice ? 1 : 0), p.Count);
        }
        // Both variants come up, and nothing but the two car lines.
        Assert.Equal(voice ? new[] { GameSounds.VoiceOther(7), GameSounds.VoiceOther(8) } : Array.Empty<string>(), lines.Order());
    }

    [Fact]
    public void Entering_play_speaks_the_start_line_only_with_voice_on()
    {
        var (g, s) = AtTitle(sound: true, voice: false);
        using var _ = g;
        s.PlayGameStart();
        s.PlayGameOverByMom();
        // Voice is off but sound is on here, so an empty log shows the sound switch alone does not
        // let a line through.
        s.PlayVoice(0);
        Assert.Empty(Played(g));

        CSystemConfig.SetVoice(true);
        CSystemConfig.SetSound(false);   // voice lines ignore the sound switch
        s.PlayGameStart();
        s.PlayGameOverByMom();
        Assert.Equal(new[] { GameSounds.VoiceOther(5), GameSounds.VoiceOther(6) }, Played(g));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void Korean_uses_the_Korean_voice_set_and_every_other_language_the_other(int language, bool korean)
    {
        var (g, s) = AtTitle(language: language);
        using var _ = g;
        // Indices 0 to 8 are the whole valid range of voice lines. The comparison below is
        // ordered, so a swapped pair fails as well as a wrong set.
        for (int k = 0; k < 9; k++) s.PlayVoice(k);
        var expected = Enumerable.Range(0, 9).Select(k => korean ? GameSounds.VoiceKorean(k) : GameSounds.VoiceOther(k));
        Assert.Equal(expected, Played(g));
    }

    [Fact]
    public void The_music_starts_at_the_title_loops_and_is_resumed_not_restarted()
    {
        var (g, s) = AtTitle();
        using var _ = g;
        // The music shows in Now although the log was emptied, because it started before AtTitle
        // cleared it.
        Assert.Contains(GameSounds.Music, Now(g));
        Assert.True(s.m_asBGM!.loop);

        s.PlayBGM();                        // already playing: left alone
        Assert.Empty(Played(g));

        s.PauseBGM();
        Assert.DoesNotContain(GameSounds.Music, Now(g));
        s.PlayBGM();                        // resumed where it paused
        Assert.Contains(GameSounds.Music, Now(g));
        // A restart would have logged the music again; an empty log with the music sounding proves
        // it was resumed.
        Assert.Empty(Played(g));

        CSystemConfig.SetSound(false);
        s.StopBGM();                        // stopping needs no switch
        Assert.DoesNotContain(GameSounds.Music, Now(g));
        // With sound off a stopped track must stay silent, so the single entry expected below can
        // only come from the call made after sound is back on.
        s.PlayBGM();
        Assert.Empty(Played(g));
        CSystemConfig.SetSound(true);
        s.PlayBGM();                        // after a stop it starts from the top
        Assert.Equal(new[] { GameSounds.Music }, Played(g));
    }

    [Fact]
    public void Sound_switched_off_during_a_draw_still_stops_the_drum_roll_and_plays_no_result()
    {
        var (g, s) = AtTitle();
        using var _ = g;
        s.PauseBGM();
        s.PlayGachaReady();
        Assert.Contains(GameSounds.GachaReady, Now(g));
        CSystemConfig.SetSound(false);
        // Both outcomes are tried with sound off. Each may end the drum roll but must add nothing,
        // so the log still holds only the roll's own start.
        s.PlayGacha(true);
        s.PlayGacha(false);
        Assert.DoesNotContain(GameSounds.GachaReady, Now(g));
        Assert.Equal(new[] { GameSounds.GachaReady }, Played(g));
        s.PlayButton(); s.PlayCoin(); s.PlayManyCoins(); s.PlayBoost(); s.PlayFootStep(3); s.PlayFX(s.m_asPaper);
        Assert.Single(Played(g));

        CSystemConfig.SetSound(true);
        s.PlayGachaReady();
        s.PlayGacha(false);
        // The log was not cleared in between: the first entry is the roll from before sound went
        // off, the other two come from the second draw.
        Assert.Equal(new[] { GameSounds.GachaReady, GameSounds.GachaReady, GameSounds.GachaAready }, Played(g));
        Assert.Equal(new[] { GameSounds.GachaAready }, Now(g).Where(n => n.StartsWith("sfx_gacha", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_effect_asked_again_restarts_and_a_wrong_index_plays_nothing()
    {
        var (g, s) = AtTitle();
        using var _ = g;
        s.PlayCoin();
        s.PlayCoin();
        // Footsteps run from 0 to 7 and voices from 0 to 8, so 8, 9 and -1 fall just outside. They
        // must neither throw nor log anything.
        for (int k = 0; k < 8; k++) s.PlayFootStep(k);
        s.PlayFootStep(8);
        s.PlayVoice(9);
        s.PlayVoice(-1);
        var expected = new[] { GameSounds.Coin, GameSounds.Coin }.Concat(Enumerable.Range(0, 8).Select(GameSounds.FootStep));
        Assert.Equal(expected, Played(g));
    }

    /// <summary>
    /// Single throws if the name is missing or used twice, so a test cannot quietly measure the
    /// wrong clip.
    /// </summary>
    static AudioClip Clip(string name) => GameSounds.All().Single(c => c.Name == name);

    /// <summary>
    /// Widening to int comes first because a 16-bit -32768 has no positive counterpart and Math.Abs
    /// would throw on it. As an int it gives 32768, a peak of exactly 1.0.
    /// </summary>
    static float Peak(AudioClip c) => c.Samples.Max(x => Math.Abs((int)x)) / 32768f;

    [Fact]
    public void The_music_loops_without_a_click_and_every_clip_is_audible_and_never_clips()
    {
        var music = Clip(GameSounds.Music);
        var m = music.Samples;
        Assert.True(music.Length >= 30f, $"the music lasts {music.Length} s");
        double meanStep = 0;
        for (int i = 1; i < m.Length; i++) meanStep += Math.Abs(m[i] - m[i - 1]);
        meanStep /= m.Length - 1;
        // On a loop the last sample is followed by the first, so this is the step heard there.
        // With a mean step of 300, a seam of 600 passes and 601 fails.
        int seam = Math.Abs(m[0] - m[^1]);
        Assert.True(seam <= 2 * meanStep, $"the loop seam jumps {seam}, a typical step is {meanStep:0}");

        // How loud each clip sounds is held by its loudness target (SoundQualityTests), not its peak.
        foreach (var c in GameSounds.All())
        {
            float peak = Peak(c);
            Assert.True(peak > 0.1f, $"{c.Name} is nearly silent (peak {peak})");
            Assert.True(peak < 0.95f, $"{c.Name} comes close to clipping (peak {peak})");
        }

        var steps = Enumerable.Range(0, 8).Select(k => Clip(GameSounds.FootStep(k)).Samples).ToList();
        for (int a = 0; a < 8; a++)
            for (int b = a + 1; b < 8; b++)
                Assert.False(steps[a].AsSpan().SequenceEqual(steps[b]), $"footsteps {a} and {b} are the same");
    }
}

/// <summary>The clips and the busiest moments of play as an ear would judge them, measured.</summary>
public class SoundQualityTests
{
    const int Rate = 44100;
    /// <summary>
    /// xUnit builds a new instance for each test, so the converted clips are kept static and made
    /// once, on first use. The arrays are shared: a measure must not write into them.
    /// </summary>
    static readonly Lazy<Dictionary<string, float[]>> s_clips = new(() => SoundChecks.Clips().ToDictionary(c => c.Name, SoundChecks.ToFloat));
    static Dictionary<string, float[]> Clips => s_clips.Value;

    static double Loud(string name) => AudioMeter.LoudestMomentary(Clips[name], Rate);
    static IEnumerable<string> Of(SoundChecks.Kind kind) => Clips.Keys.Where(n => SoundChecks.KindOf(n) == kind);

    [Fact]
    public void No_clip_starts_stops_or_cuts_a_note_on_a_jump()
    {
        var faults = new List<string>();
        foreach (var (name, x) in Clips)
        {
            bool loops = name == GameSounds.Music;
            // The music goes round: its seam is heard between its end and its start.
            var clicks = loops ? AudioMeter.Clicks([.. x, .. x.AsSpan(0, Rate)], Rate, ends: false) : AudioMeter.Clicks(x, Rate);
            if (clicks.Count > 0) faults.Add($"{name}: {clicks.Count} clicks, first at {clicks[0].Seconds * 1000:0} ms ({clicks[0].JumpDb:0} dBFS)");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_kind_of_clip_sits_at_its_loudness()
    {
        double music = Loud(GameSounds.Music);
        Assert.InRange(music, SoundChecks.MusicTarget - SoundChecks.MusicTolerance, SoundChecks.MusicTarget + SoundChecks.MusicTolerance);

        // "vantor" is not of the Effect kind but is held to the same spread, so it is added by
        // name. If KindOf began to return Effect for it, the duplicate key would throw here.
        var effects = Of(SoundChecks.Kind.Effect).Append("vantor").ToDictionary(n => n, Loud);
        Assert.True(effects.Values.Max() - effects.Values.Min() <= SoundChecks.EffectSpread,
            "effects spread over more than 3 LU: " + string.Join(", ", effects.Select(e => $"{e.Key} {e.Value:0.0}")));

        var ko = Of(SoundChecks.Kind.VoiceKorean).Select(Loud).ToList();
        var other = Of(SoundChecks.Kind.VoiceOther).Select(Loud).ToList();
        // Of returns an empty sequence when no name matches, so the count guards against clips
        // dropping out of the check unnoticed.
        Assert.Equal(9, ko.Count);
        Assert.True(ko.Concat(other).Max() <= music + SoundChecks.VoiceAboveMusicMax, $"a voice line is {ko.Concat(other).Max() - music:0.0} LU over the music");
        Assert.True(Math.Abs(ko.Average() - other.Average()) <= SoundChecks.VoiceSetsApart, $"the voice sets are {ko.Average() - other.Average():0.0} LU apart");

        double lowEnd = SoundChecks.LowEnd(Clips[GameSounds.Music], music: true);
        // Each value is the footstep's low end minus the music's, in dB, so positive means the
        // step stands above the bass. The check below allows half a dB under the target.
        var steps = Of(SoundChecks.Kind.FootStep).ToDictionary(n => n, n => SoundChecks.LowEnd(Clips[n], music: false) - lowEnd);
        Assert.Equal(8, steps.Count);
        Assert.True(steps.Values.Min() >= SoundChecks.FootStepOverMusicLowEnd - 0.5, "footsteps masked by the music's bass: " + string.Join(", ", steps.Select(e => $"{e.Key} +{e.Value:0.0} dB")));
        var stepLoud = steps.Keys.Select(Loud).ToList();
        Assert.True(stepLoud.Max() - stepLoud.Min() <= SoundChecks.FootStepSpread, $"footsteps differ by {stepLoud.Max() - stepLoud.Min():0.0} LU");
    }

    [Fact]
    public void Voices_and_the_music_keep_their_top_octave_quiet_and_run_effects_start_at_once()
    {
        // A buzz spread up to 22 kHz, or bright hi-hats all run long, is what tires the ear.
        foreach (var name in Of(SoundChecks.Kind.VoiceKorean).Concat(Of(SoundChecks.Kind.VoiceOther)))
            Assert.True(AudioMeter.HighBandShareDb(Clips[name], Rate, 10000) < -36, $"{name} buzzes above 10 kHz");
        Assert.True(AudioMeter.HighBandShareDb(Clips[GameSounds.Music], Rate, 10000) < -30, "the music's top octave is bright");

        var run = new[] { GameSounds.Coin, GameSounds.CarCrash, GameSounds.Button, GameSounds.ManyCoins }.Concat(Of(SoundChecks.Kind.FootStep));
        // 0.002 s is about 88 samples at 44100 Hz.
        foreach (var name in run) Assert.True(AudioMeter.Onset(Clips[name], Rate) <= 0.002, $"{name} starts late");
    }

    [Fact]
    public void The_busiest_moments_of_play_stay_under_minus_1_dBFS_and_restarts_do_not_click()
    {
        var faults = new List<string>();
        foreach (var scene in SoundChecks.Scenes())
        {
            var x = SoundChecks.Render(scene);
            double peak = AudioMeter.PeakDb(x);
            // Peak and clicks are judged separately, so one scene can report both, and the faults
            // of all scenes appear in one failure message.
            if (peak > -1) faults.Add($"{scene.Name}: peak {peak:0.00} dBFS");
            var clicks = AudioMeter.Clicks(x, Rate, ends: false);
            if (clicks.Count > 0) faults.Add($"{scene.Name}: click at {clicks[0].Seconds * 1000:0} ms");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Without the mixer's fades and limiter the same moments clip and click: the check can see it.
        var hit = SoundChecks.Scenes().First(s => s.Name.StartsWith("car hit en7", StringComparison.Ordinal));
        Assert.True(AudioMeter.PeakDb(SoundChecks.Render(hit, plainSum: true)) > -1);
        var coins = SoundChecks.Scenes().First(s => s.Name == "coin row restarted");
        Assert.NotEmpty(AudioMeter.Clicks(SoundChecks.Render(coins, plainSum: true), Rate, ends: false));
    }
}
