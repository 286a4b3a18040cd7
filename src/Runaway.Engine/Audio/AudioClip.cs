namespace Runaway.Engine;

/// <summary>16-bit PCM samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    // Loaded once per device; tests make many devices in one process.
    internal IAudioDevice? BackendDevice;
    internal int BackendHandle = -1;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name; SampleRate = sampleRate; Channels = channels; Samples = samples;
    }

    public int FrameCount => Samples.Length / Channels;
    public float Length => FrameCount / (float)SampleRate;
}
