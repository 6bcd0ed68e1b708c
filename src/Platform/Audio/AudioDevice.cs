namespace Mirrowisp.Platform.Audio;

/// <summary>A voice that plays one clip at a time (an audio source's main clip).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "Stop and Resume are what the game calls; the engine is used from C# only, where they are not keywords.")]
public interface IAudioChannel
{
    void Play(AudioClip clip, bool looping, float volume);
    void Pause();
    void Resume();
    void Stop();
    float Volume { get; set; }
    bool IsPlaying { get; }
    /// <summary>Seconds into the clip.</summary>
    float Position { get; }
    /// <summary>
    /// Gets ready to play <paramref name="clip"/> from its start: opens what the voice streams through and reads the
    /// clip's opening, so a later <see cref="Play"/> of it (the first of a run, a boss's track) does neither on its frame.
    /// </summary>
    void Prepare(AudioClip clip) { }
    /// <summary>
    /// Stops and gives the voice back to the device, which forgets it: its owner is gone (a scene's sources go with
    /// the scene, and every new scene opens its own).
    /// </summary>
    void Close() => Stop();
}

/// <summary>The sound output. A device without hardware plays nothing but keeps the same state.</summary>
public interface IAudioDevice
{
    bool HasHardware { get; }
    IAudioChannel OpenChannel(string owner);
    /// <summary>Plays a clip once, overlapping anything else.</summary>
    void PlayOneShot(AudioClip clip, float volume, string owner);
    /// <summary>Called once per frame by the host (streams music, recycles finished voices).</summary>
    void Update();
    /// <summary>Gets a clip ready for <see cref="PlayOneShot"/> now (uploads it), so its first play costs a frame nothing.</summary>
    void Prepare(AudioClip clip) { }
}

public readonly record struct AudioEvent(string Kind, string Owner, string Clip, float Volume);

/// <summary>No hardware: tracks channel state in time so tests can observe what would play.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<HeadlessChannel> channels = new();
    public List<AudioEvent> Events { get; } = new();
    /// <summary>Keep at most this many events (oldest dropped) so long runs do not grow without limit.</summary>
    public int MaxEvents { get; set; } = 10000;

    public bool HasHardware => false;
    public IReadOnlyList<HeadlessChannel> Channels => channels;

    public IAudioChannel OpenChannel(string owner)
    {
        var c = new HeadlessChannel(this, owner);
        channels.Add(c);
        return c;
    }

    public void PlayOneShot(AudioClip clip, float volume, string owner) => Record(new AudioEvent("oneshot", owner, clip.Name, volume));

    public void Update() { }

    internal void Record(AudioEvent e)
    {
        if (Events.Count >= MaxEvents) Events.RemoveRange(0, Events.Count / 2);
        Events.Add(e);
    }

    public sealed class HeadlessChannel : IAudioChannel
    {
        private readonly HeadlessAudioDevice device;
        private readonly System.Diagnostics.Stopwatch clock = new();
        private float offset;
        public string Owner { get; }
        /// <summary>The clip playing or paused; null when stopped.</summary>
        public AudioClip? Clip { get; private set; }
        public bool Loop { get; private set; }
        public bool IsPaused { get; private set; }
        private float volume;

        internal HeadlessChannel(HeadlessAudioDevice d, string owner) { device = d; Owner = owner; }

        public float Volume { get => volume; set => volume = value; }
        public bool IsPlaying => Clip != null && !IsPaused && (Loop || Position < Clip.Length);
        public float Position => offset + (float)clock.Elapsed.TotalSeconds;

        public void Play(AudioClip clip, bool looping, float volume)
        {
            Clip = clip; Loop = looping; this.volume = volume; IsPaused = false; offset = 0; clock.Restart();
            device.Record(new AudioEvent("play", Owner, clip.Name, volume));
        }

        /// <summary>The clips this voice was asked to get ready (<see cref="IAudioChannel.Prepare"/>), in that order.</summary>
        public IReadOnlyList<AudioClip> Prepared => prepared;
        private readonly List<AudioClip> prepared = new();

        public void Prepare(AudioClip clip)
        {
            if (clip != null && !prepared.Contains(clip)) prepared.Add(clip);
        }

        public void Pause()
        {
            if (Clip == null || IsPaused) return;
            IsPaused = true; offset += (float)clock.Elapsed.TotalSeconds; clock.Reset();
            device.Record(new AudioEvent("pause", Owner, Clip.Name, volume));
        }

        public void Resume()
        {
            if (Clip == null || !IsPaused) return;
            IsPaused = false; clock.Restart();
            device.Record(new AudioEvent("resume", Owner, Clip.Name, volume));
        }

        public void Stop()
        {
            if (Clip != null) device.Record(new AudioEvent("stop", Owner, Clip.Name, volume));
            Clip = null; IsPaused = false; clock.Reset(); offset = 0;
        }

        public void Close()
        {
            Stop();
            device.channels.Remove(this);
        }
    }
}
