namespace Runaway.Engine;

/// <summary>
/// Mixes every playing voice into one mono stream, in our own code so that it can be heard the
/// same in the window and measured in tests. A voice that is restarted, stopped or paused fades
/// out over a few milliseconds instead of being cut (a restart starts the new sound at once,
/// while the old one fades beside it), and a soft limiter keeps any sum of sounds under
/// <see cref="Ceiling"/>. Nothing here allocates while mixing; the caller serialises calls
/// (the backend mixes on the audio thread under a lock).
/// </summary>
public sealed class AudioMixer
{
    public readonly int Rate;
    /// <summary>How long a cut-off sound takes to fade out.</summary>
    public float FadeSeconds = 0.005f;
    /// <summary>Off only to measure what a plain sum would do.</summary>
    public bool Limit = true;
    /// <summary>The level no mix goes over: -1 dBFS.</summary>
    public const float Ceiling = 0.8913f;
    // The limiter: a gain that rides the peaks down to the knee (fast attack, slow release), and
    // above the knee a smooth curve that nears the ceiling but never reaches it.
    const float Knee = 0.72f;
    const float AttackSeconds = 0.0008f, ReleaseSeconds = 0.15f;
    float _env;
    readonly float _attack, _release;

    const int MaxTails = 4;

    /// <summary>One sound under way: a clip, where it is, and its gain ramp.</summary>
    struct Play
    {
        public AudioClip? Clip;
        public double Pos;
        public bool Loop, Active, Held;   // Held: paused once its fade-out ends
        public float Volume, Pitch;
        public float Gain, Target, Step;
    }

    sealed class Voice
    {
        public AudioClip? Clip;
        public Play Main;
        public bool Paused;
        public readonly Play[] Tails = new Play[MaxTails];
    }

    readonly List<Voice> _voices = new();

    public AudioMixer(int rate = 44100)
    {
        Rate = rate;
        _attack = 1 - MathF.Exp(-1f / (AttackSeconds * rate));
        _release = 1 - MathF.Exp(-1f / (ReleaseSeconds * rate));
    }

    public int CreateVoice(AudioClip? clip)
    {
        _voices.Add(new Voice { Clip = clip });
        return _voices.Count - 1;
    }

    Voice? At(int voice) => (uint)voice < (uint)_voices.Count ? _voices[voice] : null;

    public void SetClip(int voice, AudioClip? clip)
    {
        var v = At(voice);
        if (v is null || v.Clip == clip) return;
        Stop(voice);
        v.Clip = clip;
    }

    float FadeStep => FadeSeconds <= 0 ? 1f : 1f / (FadeSeconds * Rate);

    /// <summary>Starts the voice's clip from its beginning; a sound still playing fades out beside it.</summary>
    public void Start(int voice, bool loop, float volume, float pitch)
    {
        var v = At(voice);
        if (v is null) return;
        Release(v);
        v.Paused = false;
        if (v.Clip is null || v.Clip.FrameCount == 0) return;
        // A new sound starts at full gain on its first sample: its own attack is in the clip.
        v.Main = new Play
        {
            Clip = v.Clip, Loop = loop, Active = true, Volume = volume, Pitch = pitch <= 0 ? 1 : pitch,
            Gain = 1, Target = 1, Step = FadeStep,
        };
    }

    /// <summary>Moves the sound under way, if any, to a tail that fades out.</summary>
    void Release(Voice v)
    {
        if (!v.Main.Active) return;
        var p = v.Main;
        v.Main.Active = false;
        if (p.Held && p.Gain <= 0) return;
        p.Target = 0; p.Held = false; p.Step = FadeStep;
        // Room for the tail: a free slot, else the one nearest silence.
        int slot = 0;
        for (int i = 0; i < MaxTails; i++)
        {
            if (!v.Tails[i].Active) { slot = i; break; }
            if (v.Tails[i].Gain < v.Tails[slot].Gain) slot = i;
        }
        v.Tails[slot] = p;
    }

    public void Stop(int voice)
    {
        var v = At(voice);
        if (v is null) return;
        Release(v);
        v.Paused = false;
    }

    public void Pause(int voice)
    {
        var v = At(voice);
        if (v is null || !v.Main.Active || v.Paused) return;
        v.Paused = true;
        v.Main.Target = 0; v.Main.Held = true; v.Main.Step = FadeStep;
    }

    public void Resume(int voice)
    {
        var v = At(voice);
        if (v is null || !v.Paused) return;
        v.Paused = false;
        if (!v.Main.Active) return;
        v.Main.Held = false; v.Main.Target = 1; v.Main.Step = FadeStep;
    }

    /// <summary>Playing and not paused; a sound fading out after a stop no longer counts.</summary>
    public bool IsPlaying(int voice) => At(voice) is { } v && v.Main.Active && !v.Paused;

    public void SetVolume(int voice, float volume)
    {
        var v = At(voice);
        if (v is not null) v.Main.Volume = volume;
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        foreach (var v in _voices)
        {
            MixInto(ref v.Main, output);
            for (int i = 0; i < MaxTails; i++) if (v.Tails[i].Active) MixInto(ref v.Tails[i], output);
        }
        if (!Limit) return;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i], a = MathF.Abs(x);
            _env += (a - _env) * (a > _env ? _attack : _release);
            float g = _env > Knee ? Knee / _env : 1f;
            output[i] = SoftClip(x * g);
        }
    }

    /// <summary>Straight below the knee; above it a curve that bends toward the ceiling.</summary>
    public static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float room = Ceiling - Knee;
        float y = Knee + room * MathF.Tanh((a - Knee) / room);
        return x < 0 ? -y : y;
    }

    void MixInto(ref Play p, Span<float> output)
    {
        if (!p.Active || p.Clip is null) return;
        if (p.Held && p.Gain <= 0) return;
        var c = p.Clip;
        var s = c.Samples;
        int ch = c.Channels, frames = c.FrameCount;
        double step = c.SampleRate / (double)Rate * p.Pitch;
        const float Scale = 1f / 32768f;
        for (int i = 0; i < output.Length; i++)
        {
            if (p.Gain != p.Target)
            {
                p.Gain = p.Gain < p.Target ? MathF.Min(p.Target, p.Gain + p.Step) : MathF.Max(p.Target, p.Gain - p.Step);
                if (p.Gain <= 0 && p.Target <= 0)
                {
                    if (!p.Held) p.Active = false;
                    return;
                }
            }
            int f = (int)p.Pos;
            float u = (float)(p.Pos - f);
            int g = f + 1 < frames ? f + 1 : p.Loop ? 0 : f;
            float a, b;
            if (ch == 1) { a = s[f]; b = s[g]; }
            else { a = (s[2 * f] + s[2 * f + 1]) * 0.5f; b = (s[2 * g] + s[2 * g + 1]) * 0.5f; }
            output[i] += (a + (b - a) * u) * Scale * p.Volume * p.Gain;
            p.Pos += step;
            if (p.Pos >= frames)
            {
                if (p.Loop) p.Pos -= frames * Math.Floor(p.Pos / frames);
                else { p.Active = false; return; }
            }
        }
    }
}
