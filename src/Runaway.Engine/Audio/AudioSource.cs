/*
 * Plays a clip through a device voice that is created on the first play and then reused. Play and
 * PlayOneShot get it from Voice(); the other calls reach the device only when a voice already
 * exists. A negative _voice means there is none yet.
 */
namespace Runaway.Engine;

/// <summary>Plays one clip at a time through the audio device.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnAwake;
    /// <summary>Off for a sound that must play out after its object goes (the logo's jingle across the scene change).</summary>
    public bool stopOnDisable = true;
    int _voice = -1;
    int _voiceClip = -1;
    bool _paused;

    static IAudioDevice Device => EngineHost.Current!.Backend.Audio;

    public override void Awake() { if (playOnAwake) Play(); }

    int Voice()
    {
        if (clip is null) return -1;
        var dev = Device;
        // The handle is kept on the clip, so sources that share a clip on the same device load it
        // once. After a load the old voice number is dropped, as it may belong to another device.
        if (clip.BackendDevice != dev) { clip.BackendHandle = dev.LoadClip(clip); clip.BackendDevice = dev; _voice = -1; }
        if (_voice < 0) { _voice = dev.CreateVoice(clip.BackendHandle); _voiceClip = clip.BackendHandle; }
        else if (_voiceClip != clip.BackendHandle) { dev.SetClip(_voice, clip.BackendHandle); _voiceClip = clip.BackendHandle; }
        return _voice;
    }

    public void Play()
    {
        int v = Voice();
        if (v < 0) return;
        _paused = false;
        Device.Play(v, loop, volume, pitch);
    }

    public void PlayOneShot(AudioClip c) { clip = c; Play(); }

    public void Stop()
    {
        _paused = false;
        if (_voice >= 0) Device.Stop(_voice);
    }

    public void Pause()
    {
        // Only a voice that was sounding is marked, so UnPause does not resume one that had ended
        // or been stopped.
        if (_voice >= 0 && Device.IsPlaying(_voice)) { Device.Pause(_voice); _paused = true; }
    }

    public void UnPause()
    {
        if (_voice >= 0 && _paused) { Device.Resume(_voice); _paused = false; }
    }

    public bool isPlaying => _voice >= 0 && Device.IsPlaying(_voice);

    public void SetVolume(float v)
    {
        volume = v;
        if (_voice >= 0) Device.SetVolume(_voice, v);
    }

    public override void OnDisable() { if (stopOnDisable) Stop(); }
}
