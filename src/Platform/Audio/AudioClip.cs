namespace Mirrowisp.Platform.Audio;

/// <summary>Where a streamed clip's samples come from (for example a file): interleaved floats in -1..1.</summary>
public interface IAudioSamples
{
    /// <summary>Samples in all (frames times channels).</summary>
    int SampleCount { get; }
    /// <summary>Fills <paramref name="into"/> with the samples from <paramref name="first"/> on; safe from any thread.</summary>
    void Read(int first, Span<float> into);
}

/// <summary>
/// PCM sound as floats in -1..1, interleaved when Channels is 2: held in memory (<see cref="Samples"/>), or streamed
/// from a source, as long music is, so that it costs no memory while it waits to be played.
/// </summary>
public sealed class AudioClip
{
    // One of the two is set from construction on: the samples in memory, or (once streamed) the source.
    private volatile float[]? samples;
    private volatile IAudioSamples? source;

    public string Name { get; }
    /// <summary>The samples in memory; null for a streamed clip (read those with <see cref="ReadSamples"/>).</summary>
    public float[]? Samples => samples;
    public int SampleCount { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public bool IsStreamed => samples == null;
    /// <summary>Backend-owned handle (for example an uploaded sound); null until first played.</summary>
    public object? BackendHandle { get; set; }

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, samples?.Length ?? throw new ArgumentNullException(nameof(samples)), channels, sampleRate)
    {
        this.samples = samples;
    }

    /// <summary>A clip streamed from <paramref name="source"/>.</summary>
    public AudioClip(string name, IAudioSamples source, int channels, int sampleRate)
        : this(name, source?.SampleCount ?? throw new ArgumentNullException(nameof(source)), channels, sampleRate)
    {
        this.source = source;
    }

    private AudioClip(string name, int sampleCount, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (sampleCount % channels != 0) throw new ArgumentException("the samples are not whole frames", nameof(sampleCount));
        Name = name; SampleCount = sampleCount; Channels = channels; SampleRate = sampleRate;
    }

    public int FrameCount => SampleCount / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Copies samples from <paramref name="first"/> on into <paramref name="into"/>, from memory or the source.</summary>
    public void ReadSamples(int first, Span<float> into)
    {
        if (first < 0 || into.Length > SampleCount - first) throw new ArgumentOutOfRangeException(nameof(first));
        // Samples first: StreamFrom sets the source before it lets the samples go, so one of the two is always found.
        var inMemory = samples;
        if (inMemory != null) inMemory.AsSpan(first, into.Length).CopyTo(into);
        else if (source is { } streamed) streamed.Read(first, into);
        else throw new InvalidOperationException($"clip '{Name}' has neither samples nor a source");
    }

    /// <summary>
    /// From now on reads the same samples from <paramref name="sameSamples"/> and lets the in-memory copy go (for
    /// example once it has been written to a file). A player reading at the same time gets either; both agree.
    /// </summary>
    public void StreamFrom(IAudioSamples sameSamples)
    {
        ArgumentNullException.ThrowIfNull(sameSamples);
        if (sameSamples.SampleCount != SampleCount) throw new ArgumentException("the source holds another number of samples", nameof(sameSamples));
        source = sameSamples;
        samples = null;
    }
}
