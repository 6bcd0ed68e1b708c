using System.Buffers;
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
        var (left, right) = Mix(score);
        int frames = left.Length;
        var interleaved = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            interleaved[2 * i] = left[i];
            interleaved[2 * i + 1] = right[i];
        }
        // Bring every track to a similar loudness, asking the limiter for no more than 6 dB on the loudest hits.
        float gain = MathF.Min(TargetRms / Dynamics.Rms(interleaved), MaxLimiting * MusicPeak / Dynamics.Peak(interleaved));
        Dynamics.Scale(interleaved, gain);
        LoopLimiter.Process(interleaved, 2, MusicPeak);
        Dynamics.NormalizePeak(interleaved, MusicPeak);
        return new AudioClip(score.Name, interleaved, 2, AudioFormat.SampleRate);
    }

    /// <summary>
    /// The looped stereo mix before limiting and normalisation, optionally of only some instruments
    /// (with their echo and reverb), so parts can be compared at their true levels.
    /// </summary>
    public static (float[] Left, float[] Right) Mix(Score score, Func<Instrument, bool> include = null)
    {
        int frames = score.LoopFrames;
        var buses = new Buses(frames);
        var events = Place(score);
        if (include != null) events.RemoveAll(e => !include(e.Instrument));
        RenderNotes(events, buses);

        var reverb = Task.Run(() =>
        {
            var wetLeft = new float[frames];
            var wetRight = new float[frames];
            score.Reverb.ProcessLoop(buses.ReverbSend, wetLeft, wetRight, score.ReverbLevel);
            return (wetLeft, wetRight);
        });
        int delayFrames = (int)Math.Round(score.DelaySteps * score.FramesPerStep);
        new LoopDelay(delayFrames, score.DelayFeedback).ProcessLoop(buses.DelaySend, buses.Left, buses.Right, score.DelayLevel);
        var (reverbLeft, reverbRight) = reverb.Result;
        MultiplyAdd(buses.Left, reverbLeft, 1f);
        MultiplyAdd(buses.Right, reverbRight, 1f);

        RemoveDcLooped(buses.Left);
        RemoveDcLooped(buses.Right);
        return (buses.Left, buses.Right);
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

    static void RenderNotes(List<(Instrument Instrument, NoteEvent Note)> events, Buses buses)
    {
        var pool = ArrayPool<float>.Shared;
        var rendered = new (float[] Left, float[] Right, int Frames)[BatchSize];
        for (int batchStart = 0; batchStart < events.Count; batchStart += BatchSize)
        {
            int count = Math.Min(BatchSize, events.Count - batchStart);
            int first = batchStart;
            Parallel.For(0, count, i =>
            {
                var (instrument, note) = events[first + i];
                int frames = instrument.FramesFor(note);
                var left = pool.Rent(frames);
                var right = instrument.IsStereo ? pool.Rent(frames) : null;
                instrument.Render(note, left.AsSpan(0, frames), right == null ? Span<float>.Empty : right.AsSpan(0, frames));
                rendered[i] = (left, right, frames);
            });
            for (int i = 0; i < count; i++)
            {
                var (instrument, note) = events[first + i];
                var (left, right, frames) = rendered[i];
                Mix(buses, instrument, note, left.AsSpan(0, frames), right == null ? ReadOnlySpan<float>.Empty : right.AsSpan(0, frames));
                pool.Return(left);
                if (right != null) pool.Return(right);
                rendered[i] = default;
            }
        }
    }

    static void Mix(Buses buses, Instrument instrument, in NoteEvent note, ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        float pan = Math.Clamp(instrument.Pan + note.Pan, -1f, 1f);
        // Equal-power pan, normalised so a centred note keeps its level in both channels.
        float angle = (pan + 1f) * MathF.PI / 4f;
        float gainLeft = MathF.Cos(angle) * MathF.Sqrt(2f) * instrument.Gain;
        float gainRight = MathF.Sin(angle) * MathF.Sqrt(2f) * instrument.Gain;
        bool stereo = !right.IsEmpty;
        AddWrapped(buses.Left, note.StartFrame, left, gainLeft);
        AddWrapped(buses.Right, note.StartFrame, stereo ? right : left, gainRight);
        float reverb = instrument.ReverbSend * instrument.Gain * (stereo ? 0.5f : 1f);
        float delay = instrument.DelaySend * instrument.Gain * (stereo ? 0.5f : 1f);
        if (reverb > 0)
        {
            AddWrapped(buses.ReverbSend, note.StartFrame, left, reverb);
            if (stereo) AddWrapped(buses.ReverbSend, note.StartFrame, right, reverb);
        }
        if (delay > 0)
        {
            AddWrapped(buses.DelaySend, note.StartFrame, left, delay);
            if (stereo) AddWrapped(buses.DelaySend, note.StartFrame, right, delay);
        }
    }

    /// <summary>Adds <paramref name="source"/> scaled by <paramref name="gain"/> at <paramref name="start"/>, wrapping past the end to the beginning.</summary>
    public static void AddWrapped(float[] destination, int start, ReadOnlySpan<float> source, float gain)
    {
        int length = destination.Length;
        int position = ((start % length) + length) % length;
        int offset = 0;
        while (offset < source.Length)
        {
            int count = Math.Min(source.Length - offset, length - position);
            MultiplyAdd(destination.AsSpan(position, count), source.Slice(offset, count), gain);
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
