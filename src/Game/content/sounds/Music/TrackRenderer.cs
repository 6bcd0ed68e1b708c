using System.Numerics;
using Mirrowisp.Game.Content.Sounds.Synthesis;
using Mirrowisp.Platform.Audio;

namespace Mirrowisp.Game.Content.Sounds.Music;

/// <summary>
/// Renders a <see cref="Score"/> into a seamlessly looping stereo clip. Anything that sounds past the loop's
/// end (note tails, echoes, reverb) is wrapped onto its start, so the last sample flows into the first.
/// Notes are rendered in parallel in batches and mixed in score order, which keeps the output identical run to run.
/// </summary>
public static class TrackRenderer
{
    /// <summary>Peak level of finished music: -1 dBFS.</summary>
    public const float MusicPeak = 0.891f;
    /// <summary>Loudness finished music aims for: about -14 dBFS RMS.</summary>
    public const float TargetRms = 0.2f;
    const float MaxLimiting = 2f;
    const int BatchSize = 384;
    const int MixSlices = 32;

    sealed class Buses
    {
        public readonly float[] Left, Right, ReverbSend, DelaySend;
        public Buses(int frames)
        {
            Left = new float[frames]; Right = new float[frames];
            ReverbSend = new float[frames]; DelaySend = new float[frames];
        }
    }

    public static AudioClip Render(Score score)
    {
        var buses = MixBuses(score, null);
        float[] left = buses.Left, right = buses.Right;
        // Bring every track to a similar loudness, asking the limiter for no more than 6 dB on the loudest hits.
        float rms = MathF.Sqrt(0.5f * (Square(Dynamics.Rms(left)) + Square(Dynamics.Rms(right))));
        float peak = MathF.Max(Dynamics.Peak(left), Dynamics.Peak(right));
        float gain = MathF.Min(TargetRms / rms, MaxLimiting * MusicPeak / peak);
        Dynamics.Scale(left, gain);
        Dynamics.Scale(right, gain);
        // The send buses are spent by now; one serves as the limiter's working buffer.
        LoopLimiter.Process(left, right, MusicPeak, gainScratch: buses.ReverbSend);
        float limitedPeak = MathF.Max(Dynamics.Peak(left), Dynamics.Peak(right));
        float finalGain = limitedPeak > 0 ? MusicPeak / limitedPeak : 1f;
        var interleaved = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            interleaved[2 * i] = left[i] * finalGain;
            interleaved[2 * i + 1] = right[i] * finalGain;
        }
        return new AudioClip(score.Name, interleaved, 2, AudioFormat.SampleRate);
    }

    static float Square(float x) => x * x;

    /// <summary>
    /// The looped stereo mix before limiting and normalisation, optionally of only some instruments
    /// (with their echo and reverb), so parts can be compared at their true levels.
    /// </summary>
    public static (float[] Left, float[] Right) Mix(Score score, Func<Instrument, bool>? include = null)
    {
        var buses = MixBuses(score, include);
        return (buses.Left, buses.Right);
    }

    static Buses MixBuses(Score score, Func<Instrument, bool>? include)
    {
        var buses = new Buses(score.LoopFrames);
        var events = Place(score);
        if (include != null) events.RemoveAll(e => !include(e.Instrument));
        RenderNotes(events, buses);
        score.Reverb.ProcessLoop(buses.ReverbSend, buses.Left, buses.Right, score.ReverbLevel);
        int delayFrames = (int)Math.Round(score.DelaySteps * score.FramesPerStep);
        new LoopDelay(delayFrames, score.DelayFeedback).ProcessLoop(buses.DelaySend, buses.Left, buses.Right, score.DelayLevel);
        RemoveDcLooped(buses.Left);
        RemoveDcLooped(buses.Right);
        return buses;
    }

    /// <summary>Converts score notes to frames, adding each note's seed and a little human timing and dynamics.</summary>
    static List<(Instrument Instrument, NoteEvent Note)> Place(Score score)
    {
        var placed = new List<(Instrument, NoteEvent)>(score.Notes.Count);
        double framesPerStep = score.FramesPerStep;
        int loop = score.LoopFrames;
        for (int i = 0; i < score.Notes.Count; i++)
        {
            var n = score.Notes[i];
            var instrument = n.Instrument;
            uint seed = SeedHash.Mix(score.Seed, (uint)i);
            var random = new NoiseSource(seed);
            int jitter = (int)Math.Round(random.Next() * instrument.TimingJitter * AudioFormat.SampleRate);
            int start = (int)Math.Round(n.Step * framesPerStep) + jitter;
            start = ((start % loop) + loop) % loop;
            int gate = Math.Max(1, (int)Math.Round(n.Steps * framesPerStep));
            float velocity = Math.Clamp(n.Velocity * (1f + instrument.VelocityJitter * random.Next()), 0.05f, 1f);
            placed.Add((instrument, new NoteEvent(start, gate, n.Midi, velocity, n.Pan, n.Bend, random.NextUInt())));
        }
        return placed;
    }

    /// <summary>
    /// Renders a batch of notes in parallel, then mixes it in parallel over slices of the loop: each slice adds
    /// the notes in score order, so every sample sums in the same order however the work is scheduled.
    /// </summary>
    static void RenderNotes(List<(Instrument Instrument, NoteEvent Note)> events, Buses buses)
    {
        var pool = new BufferPool();
        // Right is null for a mono instrument.
        var rendered = new (float[] Left, float[]? Right, int Frames)[BatchSize];
        int frames = buses.Left.Length;
        int sliceLength = (frames + MixSlices - 1) / MixSlices;
        for (int batchStart = 0; batchStart < events.Count; batchStart += BatchSize)
        {
            int count = Math.Min(BatchSize, events.Count - batchStart);
            int first = batchStart;
            Parallel.For(0, count, i =>
            {
                var (instrument, note) = events[first + i];
                int length = instrument.FramesFor(note);
                var left = pool.Rent(length);
                var right = instrument.IsStereo ? pool.Rent(length) : null;
                instrument.Render(note, left.AsSpan(0, length), right == null ? Span<float>.Empty : right.AsSpan(0, length));
                rendered[i] = (left, right, length);
            });
            Parallel.For(0, MixSlices, slice =>
            {
                var window = (Start: slice * sliceLength, End: Math.Min(frames, (slice + 1) * sliceLength));
                for (int i = 0; i < count; i++)
                {
                    var (instrument, note) = events[first + i];
                    var (left, right, length) = rendered[i];
                    Mix(buses, instrument, note, left.AsSpan(0, length), right == null ? ReadOnlySpan<float>.Empty : right.AsSpan(0, length), window);
                }
            });
            for (int i = 0; i < count; i++)
            {
                pool.Return(rendered[i].Left);
                if (rendered[i].Right is { } right) pool.Return(right);
                rendered[i] = default;
            }
        }
    }

    static void Mix(Buses buses, Instrument instrument, in NoteEvent note, ReadOnlySpan<float> left, ReadOnlySpan<float> right, (int Start, int End) window)
    {
        float pan = Math.Clamp(instrument.Pan + note.Pan, -1f, 1f);
        // Equal-power pan, normalised so a centred note keeps its level in both channels.
        float angle = (pan + 1f) * MathF.PI / 4f;
        float gainLeft = MathF.Cos(angle) * MathF.Sqrt(2f) * instrument.Gain;
        float gainRight = MathF.Sin(angle) * MathF.Sqrt(2f) * instrument.Gain;
        bool stereo = !right.IsEmpty;
        AddWrapped(buses.Left, note.StartFrame, left, gainLeft, window);
        AddWrapped(buses.Right, note.StartFrame, stereo ? right : left, gainRight, window);
        float reverb = instrument.ReverbSend * instrument.Gain * (stereo ? 0.5f : 1f);
        float delay = instrument.DelaySend * instrument.Gain * (stereo ? 0.5f : 1f);
        if (reverb > 0)
        {
            AddWrapped(buses.ReverbSend, note.StartFrame, left, reverb, window);
            if (stereo) AddWrapped(buses.ReverbSend, note.StartFrame, right, reverb, window);
        }
        if (delay > 0)
        {
            AddWrapped(buses.DelaySend, note.StartFrame, left, delay, window);
            if (stereo) AddWrapped(buses.DelaySend, note.StartFrame, right, delay, window);
        }
    }

    /// <summary>Adds <paramref name="source"/> scaled by <paramref name="gain"/> at <paramref name="start"/>, wrapping past the end to the beginning.</summary>
    public static void AddWrapped(float[] destination, int start, ReadOnlySpan<float> source, float gain) =>
        AddWrapped(destination, start, source, gain, (0, destination.Length));

    /// <summary>As above, but touches only destination frames inside <paramref name="window"/>.</summary>
    static void AddWrapped(float[] destination, int start, ReadOnlySpan<float> source, float gain, (int Start, int End) window)
    {
        int length = destination.Length;
        int position = ((start % length) + length) % length;
        int offset = 0;
        while (offset < source.Length)
        {
            int count = Math.Min(source.Length - offset, length - position);
            int from = Math.Max(position, window.Start), to = Math.Min(position + count, window.End);
            if (from < to)
                MultiplyAdd(destination.AsSpan(from, to - from), source.Slice(offset + from - position, to - from), gain);
            offset += count;
            position = 0;
        }
    }

    static void MultiplyAdd(Span<float> destination, ReadOnlySpan<float> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int width = Vector<float>.Count;
            var g = new Vector<float>(gain);
            for (; i <= destination.Length - width; i += width)
            {
                var d = new Vector<float>(destination.Slice(i));
                (d + new Vector<float>(source.Slice(i)) * g).CopyTo(destination.Slice(i));
            }
        }
        for (; i < destination.Length; i++) destination[i] += source[i] * gain;
    }

    /// <summary>20 Hz high-pass run over the loop's end first, so its state at the start matches the wrap.</summary>
    static void RemoveDcLooped(float[] samples)
    {
        var filter = new OnePoleHighPass(20f);
        int warmup = Math.Min(samples.Length, AudioFormat.SampleRate);
        for (int i = samples.Length - warmup; i < samples.Length; i++) filter.Process(samples[i]);
        for (int i = 0; i < samples.Length; i++) samples[i] = filter.Process(samples[i]);
    }
}

/// <summary>
/// Reuses note buffers between batches of one track (the shared pool keeps too few of these sizes to help).
/// Buffers come back dirty: instruments write every frame they render.
/// </summary>
sealed class BufferPool
{
    readonly Dictionary<int, Stack<float[]>> free = new();

    public float[] Rent(int length)
    {
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, 1024));
        lock (free)
            if (free.TryGetValue(size, out var stack) && stack.Count > 0) return stack.Pop();
        return new float[size];
    }

    public void Return(float[] buffer)
    {
        lock (free)
        {
            if (!free.TryGetValue(buffer.Length, out var stack)) free[buffer.Length] = stack = new Stack<float[]>();
            stack.Push(buffer);
        }
    }
}
