using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Sound through raylib's default device: one stream that the device pulls from our own
/// <see cref="AudioMixer"/> on its audio thread, so every sound fades instead of being cut and
/// the sum passes a limiter before it reaches the speaker. A sound asked for on the main thread
/// starts in the device's next period, as a raylib sound would. Without a device every call is
/// remembered but nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    const int Rate = 44100;

    readonly List<AudioClip> _clips = new();
    readonly AudioMixer _mixer = new(Rate);
    AudioStream _stream;
    bool _hasStream;
    // The device calls a static function; it reaches the mixer through here.
    static RaylibAudio? s_playing;

    public bool IsAvailable { get; }

    public RaylibAudio(bool open)
    {
        if (open)
        {
            Raylib_cs.Raylib.InitAudioDevice();
            IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        if (!IsAvailable) { Log.Info(open ? "no audio device: the game runs silent" : "audio off: the game runs silent"); return; }
        _stream = Raylib_cs.Raylib.LoadAudioStream(Rate, 32, 1);
        _hasStream = true;
        s_playing = this;
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
    }

    /// <summary>The device asks for the next samples, on its own thread.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Pull(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames);
        var self = s_playing;
        if (self is null) { out_.Clear(); return; }
        try
        {
            lock (self._mixer) self._mixer.Render(out_);
        }
        catch (Exception e)
        {
            // Nothing may escape into the native thread; silence beats a crash.
            out_.Clear();
            Log.Once("audio-mix", "audio mixing failed: " + e.Message);
        }
    }

    public int LoadClip(AudioClip clip)
    {
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    AudioClip? ClipAt(int id) => (uint)id < (uint)_clips.Count ? _clips[id] : null;

    public int CreateVoice(int clip)
    {
        lock (_mixer) return _mixer.CreateVoice(ClipAt(clip));
    }

    public void SetClip(int voice, int clip)
    {
        lock (_mixer) _mixer.SetClip(voice, ClipAt(clip));
    }

    public void Play(int voice, bool loop, float volume, float pitch)
    {
        lock (_mixer) _mixer.Start(voice, loop, volume, pitch);
    }

    public void Pause(int voice) { lock (_mixer) _mixer.Pause(voice); }

    public void Resume(int voice) { lock (_mixer) _mixer.Resume(voice); }

    public void Stop(int voice) { lock (_mixer) _mixer.Stop(voice); }

    public bool IsPlaying(int voice)
    {
        if (!IsAvailable) return false;
        lock (_mixer) return _mixer.IsPlaying(voice);
    }

    public void SetVolume(int voice, float volume) { lock (_mixer) _mixer.SetVolume(voice, volume); }

    /// <summary>The device pulls what it needs; nothing to feed per frame.</summary>
    public void Update() { }

    public void Dispose()
    {
        if (!IsAvailable) return;
        s_playing = null;
        if (_hasStream)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _hasStream = false;
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
