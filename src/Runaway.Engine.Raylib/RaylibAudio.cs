using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Sound through raylib's default device. A one-shot voice is an alias of its clip's sound, so
/// several voices of one clip overlap. A looping voice is a stream we feed from the clip's samples,
/// wrapping at the end inside a buffer, so the loop has no gap or click. Without a device every
/// call is a no-op and nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    // Large enough to cover any device period (a shorter buffer is padded with silence: a gap).
    const int StreamFrames = 8192;

    sealed class Clip { public AudioClip Source = null!; public Sound Sound; public bool Loaded; }

    sealed class Voice
    {
        public int Clip;
        public Sound Alias; public bool HasAlias;
        public AudioStream Stream; public bool HasStream; public int StreamRate, StreamChannels;
        public bool Looping, Playing, Paused;
        public int Cursor;          // next frame of the clip to feed
        public float Volume = 1, Pitch = 1;
    }

    readonly List<Clip> _clips = new();
    readonly List<Voice> _voices = new();
    short[] _feed = new short[StreamFrames * 2];

    public bool IsAvailable { get; }

    public RaylibAudio(bool open)
    {
        if (open)
        {
            Raylib_cs.Raylib.InitAudioDevice();
            IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        if (!IsAvailable) Log.Info(open ? "no audio device: the game runs silent" : "audio off: the game runs silent");
        else Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public int LoadClip(AudioClip clip)
    {
        _clips.Add(new Clip { Source = clip });
        return _clips.Count - 1;
    }

    Clip? ClipAt(int id) => (uint)id < (uint)_clips.Count ? _clips[id] : null;
    Voice? VoiceAt(int id) => (uint)id < (uint)_voices.Count ? _voices[id] : null;

    Sound SoundOf(Clip c)
    {
        if (!c.Loaded)
        {
            var src = c.Source;
            fixed (short* data = src.Samples)
            {
                var wave = new Wave { SampleCount = (uint)src.FrameCount /* raylib's frameCount */, SampleRate = (uint)src.SampleRate, SampleSize = 16, Channels = (uint)src.Channels, Data = data };
                c.Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            c.Loaded = true;
        }
        return c.Sound;
    }

    public int CreateVoice(int clip)
    {
        _voices.Add(new Voice { Clip = clip });
        return _voices.Count - 1;
    }

    public void SetClip(int voice, int clip)
    {
        var v = VoiceAt(voice);
        if (v is null || v.Clip == clip) return;
        Stop(voice);
        if (v.HasAlias) { Raylib_cs.Raylib.UnloadSoundAlias(v.Alias); v.HasAlias = false; }
        v.Clip = clip;
    }

    public void Play(int voice, bool loop, float volume, float pitch)
    {
        var v = VoiceAt(voice);
        var c = v is null ? null : ClipAt(v.Clip);
        if (v is null || c is null) return;
        Stop(voice);
        v.Looping = loop; v.Volume = volume; v.Pitch = pitch <= 0 ? 1 : pitch;
        v.Playing = true; v.Paused = false;
        if (!IsAvailable || c.Source.FrameCount == 0) return;
        if (loop)
        {
            var src = c.Source;
            if (v.HasStream && (v.StreamRate != src.SampleRate || v.StreamChannels != src.Channels))
            { Raylib_cs.Raylib.UnloadAudioStream(v.Stream); v.HasStream = false; }
            if (!v.HasStream)
            {
                v.Stream = Raylib_cs.Raylib.LoadAudioStream((uint)src.SampleRate, 16, (uint)src.Channels);
                v.HasStream = true; v.StreamRate = src.SampleRate; v.StreamChannels = src.Channels;
            }
            v.Cursor = 0;
            Feed(v, c);
            Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
            Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, v.Pitch);
            Raylib_cs.Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            if (!v.HasAlias) { v.Alias = Raylib_cs.Raylib.LoadSoundAlias(SoundOf(c)); v.HasAlias = true; }
            Raylib_cs.Raylib.SetSoundVolume(v.Alias, v.Volume);
            Raylib_cs.Raylib.SetSoundPitch(v.Alias, v.Pitch);
            Raylib_cs.Raylib.PlaySound(v.Alias);
        }
    }

    /// <summary>Fills every buffer the stream has finished with the next stretch of the clip.</summary>
    void Feed(Voice v, Clip c)
    {
        var src = c.Source;
        int ch = src.Channels, frames = src.FrameCount;
        if (_feed.Length < StreamFrames * ch) _feed = new short[StreamFrames * ch];
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int f = 0; f < StreamFrames; f++)
            {
                int at = v.Cursor * ch;
                _feed[f * ch] = src.Samples[at];
                if (ch == 2) _feed[f * ch + 1] = src.Samples[at + 1];
                if (++v.Cursor >= frames) v.Cursor = 0;
            }
            fixed (short* p = _feed) Raylib_cs.Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    public void Pause(int voice)
    {
        var v = VoiceAt(voice);
        if (v is null || !v.Playing || v.Paused) return;
        v.Paused = true;
        if (v.HasStream && v.Looping) Raylib_cs.Raylib.PauseAudioStream(v.Stream);
        else if (v.HasAlias) Raylib_cs.Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        var v = VoiceAt(voice);
        if (v is null || !v.Playing || !v.Paused) return;
        v.Paused = false;
        if (v.HasStream && v.Looping) Raylib_cs.Raylib.ResumeAudioStream(v.Stream);
        else if (v.HasAlias) Raylib_cs.Raylib.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        var v = VoiceAt(voice);
        if (v is null) return;
        v.Playing = v.Paused = false;
        if (v.HasStream) Raylib_cs.Raylib.StopAudioStream(v.Stream);
        if (v.HasAlias) Raylib_cs.Raylib.StopSound(v.Alias);
    }

    public bool IsPlaying(int voice)
    {
        var v = VoiceAt(voice);
        if (v is null || !IsAvailable || !v.Playing || v.Paused) return false;
        if (v.Looping) return true;
        return v.HasAlias && Raylib_cs.Raylib.IsSoundPlaying(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        var v = VoiceAt(voice);
        if (v is null) return;
        v.Volume = volume;
        if (v.HasStream) Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, volume);
        if (v.HasAlias) Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var v in _voices)
        {
            if (!v.Playing || v.Paused) continue;
            if (v.Looping && v.HasStream) { if (ClipAt(v.Clip) is { } c) Feed(v, c); }
            else if (v.HasAlias && !Raylib_cs.Raylib.IsSoundPlaying(v.Alias)) v.Playing = false;
        }
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var v in _voices)
        {
            if (v.HasStream) Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
            if (v.HasAlias) Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
        }
        foreach (var c in _clips) if (c.Loaded) Raylib_cs.Raylib.UnloadSound(c.Sound);
        _voices.Clear(); _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
