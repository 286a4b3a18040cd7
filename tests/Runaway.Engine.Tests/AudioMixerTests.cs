using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class AudioMixerTests
{
    const int Rate = 44100;

    /// <summary>A tone with a 2 ms attack, as every clip of the game has its own (none for a loop).</summary>
    static AudioClip Sine(float seconds, float amp, float hz = 440, bool attack = true)
    {
        var s = new short[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(amp * (attack ? MathF.Min(1, i / 88f) : 1) * 32767 * MathF.Sin(MathF.Tau * hz * i / Rate));
        return new AudioClip("sine", Rate, 1, s);
    }

    static float[] Render(AudioMixer m, int samples)
    {
        var o = new float[samples];
        m.Render(o);
        return o;
    }

    public enum Cut { Restart, Stop, PauseAndResume }

    /// <summary>Renders a tone that is restarted, stopped or paused mid-sound.</summary>
    static float[] CutMidSound(Cut cut, float fadeSeconds)
    {
        var m = new AudioMixer(Rate) { FadeSeconds = fadeSeconds };
        int v = m.CreateVoice(Sine(1, 0.5f));
        m.Start(v, false, 1, 1);
        var a = Render(m, 4410 + 37);   // off the tone's zero crossings
        if (cut == Cut.Restart) m.Start(v, false, 1, 1);
        else if (cut == Cut.Stop) m.Stop(v);
        else m.Pause(v);
        var b = Render(m, 2205);
        if (cut == Cut.PauseAndResume) m.Resume(v);
        var c = Render(m, 2205);
        return [.. a, .. b, .. c];
    }

    [Theory]
    [InlineData(Cut.Restart)]
    [InlineData(Cut.Stop)]
    [InlineData(Cut.PauseAndResume)]
    public void A_sound_cut_off_mid_way_fades_where_a_hard_cut_clicks(Cut cut)
    {
        Assert.NotEmpty(AudioMeter.Clicks(CutMidSound(cut, 0), Rate, ends: false));
        var faded = CutMidSound(cut, 0.005f);
        Assert.Empty(AudioMeter.Clicks(faded, Rate, ends: false));
        // The fade is short: 10 ms after a stop there is silence.
        if (cut == Cut.Stop) Assert.All(faded.AsSpan(4447 + 441).ToArray(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_restart_sounds_at_once_and_a_stopped_voice_stops_counting_as_playing()
    {
        var m = new AudioMixer(Rate);
        var clip = Sine(0.2f, 0.5f, attack: false);   // 88 whole periods: it loops seamlessly
        int v = m.CreateVoice(clip);
        m.Start(v, false, 1, 1);
        Render(m, 1000);
        m.Start(v, false, 1, 1);
        var o = Render(m, 50);
        // The new sound's first samples are there from the first sample (the old one fades beside it).
        var again = new AudioMixer(Rate);
        int w = again.CreateVoice(clip);
        again.Start(w, false, 1, 1);
        var alone = Render(again, 50);
        Assert.True(MathF.Abs(o[40] - alone[40]) < 0.5f);
        Assert.True(m.IsPlaying(v));
        m.Stop(v);
        Assert.False(m.IsPlaying(v));

        // A one-shot ends with its clip; a loop goes round with no gap.
        m.Start(v, false, 1, 1);
        Render(m, clip.FrameCount + 10);
        Assert.False(m.IsPlaying(v));
        m.Start(v, true, 1, 1);
        var loop = Render(m, clip.FrameCount * 3);
        Assert.True(m.IsPlaying(v));
        Assert.Empty(AudioMeter.Clicks(loop, Rate, ends: false));
    }

    [Fact]
    public void Pause_keeps_the_place_and_resume_goes_on_from_it()
    {
        var m = new AudioMixer(Rate) { FadeSeconds = 0 };
        var clip = Sine(1, 0.5f);
        int v = m.CreateVoice(clip);
        m.Start(v, false, 1, 1);
        Render(m, 1000);
        m.Pause(v);
        Assert.False(m.IsPlaying(v));
        Assert.All(Render(m, 500), x => Assert.Equal(0f, x));
        m.Resume(v);
        var o = Render(m, 10);
        Assert.Equal(clip.Samples[1000] / 32768f, o[0], 3f);
    }

    [Fact]
    public void The_limiter_holds_any_sum_under_the_ceiling_and_leaves_quiet_sound_untouched()
    {
        var m = new AudioMixer(Rate);
        for (int k = 0; k < 5; k++)
        {
            int v = m.CreateVoice(Sine(0.5f, 0.8f, 200 + 70 * k));
            m.Start(v, false, 1, 1);
        }
        var loud = Render(m, Rate / 2);
        Assert.True(loud.Max(MathF.Abs) <= AudioMixer.Ceiling, $"peak {loud.Max(MathF.Abs)}");

        // A few dB over, as when a crash and a voice meet over the music: held down without a tick.
        var two = new AudioMixer(Rate);
        foreach (var hz in new[] { 330f, 523f })
        {
            int v = two.CreateVoice(Sine(0.5f, 0.6f, hz));
            two.Start(v, false, 1, 1);
        }
        var over = Render(two, Rate / 2);
        Assert.True(over.Max(MathF.Abs) <= AudioMixer.Ceiling, $"peak {over.Max(MathF.Abs)}");
        Assert.Equal(new List<AudioMeter.Click>(), AudioMeter.Clicks(over, Rate, ends: false));

        var quiet = new AudioMixer(Rate);
        var clip = Sine(0.2f, 0.4f);
        int q = quiet.CreateVoice(clip);
        quiet.Start(q, false, 1, 1);
        var o = Render(quiet, 2000);
        for (int i = 0; i < o.Length; i++) Assert.Equal(clip.Samples[i] / 32768f, o[i]);
    }
}

public class AudioMeterTests
{
    const int Rate = 44100;

    static float[] Tone(float seconds, float amp, float hz, float releaseSeconds = 0)
    {
        var o = new float[(int)(seconds * Rate)];
        int rel = (int)(releaseSeconds * Rate);
        for (int i = 0; i < o.Length; i++)
        {
            float env = rel > 0 && i >= o.Length - rel ? (o.Length - i) / (float)rel : 1;
            o[i] = amp * env * MathF.Sin(MathF.Tau * hz * i / Rate);
        }
        return o;
    }

    [Fact]
    public void A_full_scale_1kHz_tone_reads_about_minus_3_LUFS_and_its_peak_0_dB()
    {
        var t = Tone(1, 1, 997);
        Assert.InRange(AudioMeter.LoudestMomentary(t, Rate), -3.3, -2.7);
        Assert.InRange(AudioMeter.PeakDb(t), -0.01, 0);
        // Twice as long or half as loud: the loudest 400 ms goes by the level, not the length.
        Assert.InRange(AudioMeter.LoudestMomentary(Tone(2, 0.5f, 997), Rate), -9.3, -8.7);
    }

    [Fact]
    public void A_note_stopping_dead_is_a_click_a_released_note_and_noise_are_not()
    {
        // A quiet note cut dead under a louder one: the jingle's fault.
        var mix = new float[Rate];
        var high = Tone(1, 0.2f, 1046);
        var cut = Tone(0.3f, 0.04f, 659);
        for (int i = 0; i < mix.Length; i++) mix[i] = high[i] + (i < cut.Length ? cut[i] : 0);
        var clicks = AudioMeter.Clicks(mix, Rate, ends: false);
        Assert.Single(clicks);
        Assert.InRange(clicks[0].Seconds, 0.299, 0.301);

        var released = Tone(0.3f, 0.5f, 659, releaseSeconds: 0.01f);
        Assert.Empty(AudioMeter.Clicks(released, Rate));
        // The same note ending on a non-zero sample clicks at the end when played alone.
        Assert.NotEmpty(AudioMeter.Clicks(Tone(0.3f + 10f / Rate, 0.5f, 659), Rate));

        var noise = new float[Rate];
        var r = new Random(3);
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)(r.NextDouble() - 0.5) * 0.5f;
        Assert.Empty(AudioMeter.Clicks(noise, Rate, ends: false));
    }
}
