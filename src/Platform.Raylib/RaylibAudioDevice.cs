using System.Diagnostics;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Sound through Raylib's audio device. One-shots play from sounds made from the clips' samples, each clip with
/// several voices so repeats overlap; each voice has its own volume. Channels (music) stream their clip through an
/// audio stream that <see cref="Update"/> tops up. Without an output device (build machines) it runs silently:
/// channel state is kept by a <see cref="HeadlessAudioDevice"/>, so the game behaves the same.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int VoicesPerClip = 8;
    /// <summary>Frames per stream buffer (two are queued): about 0.19 s at 44.1 kHz, enough to ride out a slow frame.</summary>
    public const int StreamFrames = 8192;

    private readonly bool ready;
    private readonly List<ClipVoices> clips = new(32);
    private readonly List<StreamChannel> channels = new(8);
    // The opening of each streamed track as queued (both buffers of 16-bit PCM), read once: a track started from its
    // beginning (a run's first frame, a boss's arrival, a retry) then reads nothing from its file on that frame.
    private readonly Dictionary<AudioClip, short[]> openings = new();
    private bool disposed;

    public RaylibAudioDevice()
    {
        QuietAudioStart.Run(Raylib.InitAudioDevice);
        ready = Raylib.IsAudioDeviceReady();
        if (ready) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        else
        {
            Log.Info("audio: no output device, running silently");
            Silent = new HeadlessAudioDevice();
        }
    }

    public bool HasHardware => ready;

    /// <summary>Without hardware: the stand-in that keeps channel state and the played events; null otherwise.</summary>
    public HeadlessAudioDevice? Silent { get; }

    public IAudioChannel OpenChannel(string owner)
    {
        if (Silent is { } silent) return silent.OpenChannel(owner);   // no hardware
        var c = new StreamChannel(this);
        channels.Add(c);
        return c;
    }

    public void PlayOneShot(AudioClip clip, float volume, string owner)
    {
        if (Silent is { } silent) { silent.PlayOneShot(clip, volume, owner); return; }
        if (clip == null || clip.FrameCount == 0 || disposed) return;
        VoicesOf(clip).Play(Math.Clamp(volume, 0f, 1f));
    }

    public void Prepare(AudioClip clip)
    {
        if (ready && !disposed && clip != null && clip.FrameCount > 0) VoicesOf(clip);
    }

    public void Update()
    {
        if (!ready || disposed) return;
        for (int i = 0; i < channels.Count; i++) channels[i].Feed();
    }

    /// <summary>The first <see cref="OpeningFrames"/> frames of <paramref name="clip"/> (fewer when it is shorter) as 16-bit PCM, read on the first call.</summary>
    private short[] OpeningOf(AudioClip clip)
    {
        if (openings.TryGetValue(clip, out var pcm)) return pcm;
        World.CurrentOrNull?.Profile?.Count("music openings read");
        pcm = new short[Math.Min(clip.FrameCount, OpeningFrames) * clip.Channels];
        ToPcm16(clip, 0, pcm, new float[pcm.Length]);
        openings.Add(clip, pcm);
        return pcm;
    }

    /// <summary>Frames a stream queues before it starts: both of its buffers.</summary>
    internal const int OpeningFrames = 2 * StreamFrames;

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipVoices v && v.Owner == this) return v;
        World.CurrentOrNull?.Profile?.Count("sounds uploaded");
        v = new ClipVoices(this, clip);
        clip.BackendHandle = v;
        clips.Add(v);
        return v;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        foreach (var c in channels) c.Unload();
        channels.Clear();
        foreach (var v in clips) v.Unload();
        clips.Clear();
        openings.Clear();
        Raylib.CloseAudioDevice();
    }

    internal static void ToPcm16(ReadOnlySpan<float> samples, Span<short> into)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // NaN (which compares false both ways) becomes silence rather than whatever the cast makes of it.
            s = s >= -1f ? (s <= 1f ? s : 1f) : (s < -1f ? -1f : 0f);
            into[i] = (short)(s * 32767f);
        }
    }

    /// <summary>Samples of a clip from <paramref name="first"/> on as 16-bit PCM, through a float buffer for streamed clips.</summary>
    internal static void ToPcm16(AudioClip clip, int first, Span<short> into, float[] floats)
    {
        var inMemory = clip.Samples;
        if (inMemory != null) { ToPcm16(inMemory.AsSpan(first, into.Length), into); return; }
        for (int done = 0; done < into.Length;)
        {
            int n = Math.Min(floats.Length, into.Length - done);
            clip.ReadSamples(first + done, floats.AsSpan(0, n));
            ToPcm16(floats.AsSpan(0, n), into.Slice(done, n));
            done += n;
        }
    }

    /// <summary>
    /// One stream buffer of <paramref name="frames"/> frames from <paramref name="cursor"/> on (moved along): the
    /// clip's samples, wrapping to its start when <paramref name="loop"/>, silence after its end otherwise. Frames
    /// the <paramref name="opening"/> holds (the clip's first ones, as <see cref="OpeningOf"/> keeps them) come from
    /// it instead of the clip's source; the samples are the same either way.
    /// </summary>
    internal static void FillBuffer(AudioClip source, ReadOnlySpan<short> opening, ref int cursor, bool loop, Span<short> into, int frames, float[] floats)
    {
        int ch = source.Channels, total = source.FrameCount, openingFrames = opening.Length / ch;
        int at = 0;
        while (at < frames)
        {
            if (cursor >= total)
            {
                if (!loop) { into.Slice(at * ch, (frames - at) * ch).Clear(); break; }
                cursor = 0;
            }
            int n = Math.Min(frames - at, total - cursor);
            if (cursor < openingFrames)
            {
                n = Math.Min(n, openingFrames - cursor);
                opening.Slice(cursor * ch, n * ch).CopyTo(into.Slice(at * ch, n * ch));
            }
            else ToPcm16(source, cursor * ch, into.Slice(at * ch, n * ch), floats);
            cursor += n;
            at += n;
        }
    }

    /// <summary>A clip as one sound plus aliases that share its samples, so up to <see cref="VoicesPerClip"/> copies overlap.</summary>
    private sealed class ClipVoices
    {
        private readonly AudioClip clip;
        private readonly Sound[] voices = new Sound[VoicesPerClip];
        private int next;
        public RaylibAudioDevice Owner { get; }

        public unsafe ClipVoices(RaylibAudioDevice owner, AudioClip clip)
        {
            Owner = owner;
            this.clip = clip;
            var pcm = new short[clip.FrameCount * clip.Channels];
            ToPcm16(clip, 0, pcm, new float[Math.Min(pcm.Length, 1 << 14)]);
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,   // frames, despite the name
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                voices[0] = Raylib.LoadSoundFromWave(wave);   // copies the samples
            }
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        }

        public void Play(float volume)
        {
            // The next idle voice, or the one that started longest ago when all are busy.
            int pick = next;
            for (int k = 0; k < voices.Length; k++)
            {
                int i = (next + k) % voices.Length;
                if (!Raylib.IsSoundPlaying(voices[i])) { pick = i; break; }
            }
            next = (pick + 1) % voices.Length;
            Raylib.SetSoundVolume(voices[pick], volume);
            Raylib.PlaySound(voices[pick]);
        }

        public void Unload()
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
            if (clip.BackendHandle == this) clip.BackendHandle = null;
        }
    }

    /// <summary>A music voice: streams a clip in buffers of <see cref="StreamFrames"/>, looping or stopping at its end.</summary>
    private sealed class StreamChannel : IAudioChannel
    {
        private readonly RaylibAudioDevice device;
        private readonly Stopwatch sinceBuffer = new();
        private AudioStream stream;
        private bool hasStream;
        private short[] scratch = Array.Empty<short>();
        private float[] floats = Array.Empty<float>();   // a streamed clip's samples on their way to scratch
        private AudioClip? clip;             // set while playing or paused
        private short[] opening = Array.Empty<short>();   // the clip's opening, kept by the device
        private bool loop, playing, paused;
        private float volume = 1f;
        private int cursor;          // next frame of the clip to queue
        private long framesPlayed;   // frames of finished buffers, clip content only

        public StreamChannel(RaylibAudioDevice device) { this.device = device; }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0f, 1f);
                if (hasStream) Raylib.SetAudioStreamVolume(stream, volume);
            }
        }

        public bool IsPlaying => playing && !paused;

        public float Position
        {
            get
            {
                if (clip == null) return 0f;
                double frames = framesPlayed;
                if (playing && !paused) frames += Math.Min(StreamFrames, sinceBuffer.Elapsed.TotalSeconds * clip.SampleRate);
                if (loop && clip.FrameCount > 0) frames %= clip.FrameCount;
                else frames = Math.Min(frames, clip.FrameCount);
                return (float)(frames / clip.SampleRate);
            }
        }

        public void Play(AudioClip newClip, bool looping, float vol)
        {
            Stop();
            clip = newClip;
            loop = looping;
            volume = Math.Clamp(vol, 0f, 1f);
            if (newClip == null || newClip.FrameCount == 0 || device.disposed) return;
            long began = Stopwatch.GetTimestamp();
            EnsureStream(newClip);
            opening = device.OpeningOf(newClip);
            cursor = 0;
            framesPlayed = 0;
            // A new stream has both buffers free: fill them before it starts.
            while (Raylib.IsAudioStreamProcessed(stream)) Fill(newClip);
            Raylib.SetAudioStreamVolume(stream, volume);
            Raylib.PlayAudioStream(stream);
            playing = true;
            paused = false;
            sinceBuffer.Restart();
            World.CurrentOrNull?.Profile?.CountTimed("music started", "music start µs", began);
        }

        public void Prepare(AudioClip clip)
        {
            if (clip == null || clip.FrameCount == 0 || device.disposed) return;
            long began = Stopwatch.GetTimestamp();
            // A stream of another format is not swapped while it plays (or is paused); the opening is read all the same.
            if (!playing) EnsureStream(clip);
            device.OpeningOf(clip);
            World.CurrentOrNull?.Profile?.CountTimed("music prepared", "music prepare µs", began);
        }

        public void Pause()
        {
            if (!playing || paused) return;
            paused = true;
            sinceBuffer.Stop();
            Raylib.PauseAudioStream(stream);
        }

        public void Resume()
        {
            if (!playing || !paused) return;
            paused = false;
            sinceBuffer.Start();
            Raylib.ResumeAudioStream(stream);
        }

        public void Stop()
        {
            if (hasStream && playing) Raylib.StopAudioStream(stream);
            playing = false;
            paused = false;
            framesPlayed = 0;
            clip = null;
            opening = Array.Empty<short>();
        }

        internal void Feed()
        {
            if (!playing || paused || clip == null) return;
            while (Raylib.IsAudioStreamProcessed(stream))
            {
                framesPlayed += StreamFrames;
                sinceBuffer.Restart();
                if (!loop && framesPlayed >= clip.FrameCount)
                {
                    Raylib.StopAudioStream(stream);
                    playing = false;
                    framesPlayed = clip.FrameCount;
                    return;
                }
                Fill(clip);
            }
        }

        /// <summary>Queues the next buffer: clip frames from the cursor, wrapping when looping, silence past the end.</summary>
        private unsafe void Fill(AudioClip source)
        {
            FillBuffer(source, opening, ref cursor, loop, scratch, StreamFrames, floats);
            fixed (short* data = scratch) Raylib.UpdateAudioStream(stream, data, StreamFrames);
        }

        private void EnsureStream(AudioClip source)
        {
            uint rate = (uint)source.SampleRate, ch = (uint)source.Channels;
            if (hasStream && stream.SampleRate == rate && stream.Channels == ch) return;
            if (hasStream) Raylib.UnloadAudioStream(stream);
            stream = Raylib.LoadAudioStream(rate, 16, ch);
            hasStream = true;
            if (scratch.Length != StreamFrames * (int)ch)
            {
                scratch = new short[StreamFrames * (int)ch];
                floats = new float[StreamFrames * (int)ch];
            }
        }

        internal void Unload()
        {
            Stop();
            if (hasStream) Raylib.UnloadAudioStream(stream);
            hasStream = false;
        }

        // Its stream and buffers go now; the device stops feeding it. (Once the device is closed, Dispose did it.)
        public void Close()
        {
            if (device.disposed) return;
            Unload();
            device.channels.Remove(this);
        }
    }
}
