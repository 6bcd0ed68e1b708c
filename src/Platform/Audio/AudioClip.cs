namespace Mirrowisp.Platform.Audio;

/// <summary>PCM sound held in memory as floats in -1..1; interleaved when Channels is 2.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Backend-owned handle (for example an uploaded sound); null until first played.</summary>
    public object BackendHandle { get; set; }

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Channels = channels; SampleRate = sampleRate;
    }

    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;
}
