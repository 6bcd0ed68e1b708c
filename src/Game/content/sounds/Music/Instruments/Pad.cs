/*
 * Renders two sustained stereo textures, a three-oscillator chord pad and filtered wind noise. A
 * caller asks FramesFor for a length, then hands Render left and right spans of that size, which
 * it fills frame by frame. Both take their randomness from the note's seed, so a note renders the
 * same on each run. Both also retune a left and a right filter once per control interval,
 * including frame 0, while the audio itself runs at full rate.
 */
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Instruments;

public enum PadWave { Saw, Square, Triangle }

/// <summary>Slow, wide chord pad: three detuned oscillators spread across the stereo field through a drifting low-pass.</summary>
public sealed class Pad : Instrument
{
    public PadWave Wave { get; init; } = PadWave.Saw;
    public float Attack { get; init; } = 0.45f;
    public float Release { get; init; } = 1.2f;
    public float Cutoff { get; init; } = 1800f;
    public float DetuneCents { get; init; } = 9f;

    const int ControlInterval = 32;

    /// <summary>
    /// Render writes to the right span on every frame, and the track renderer passes an empty one
    /// unless this is true.
    /// </summary>
    public override bool IsStereo => true;

    public override int FramesFor(in NoteEvent note) => Adsr.TotalFrames(note.GateFrames, Release);

    float Oscillator(double phase, double increment) => Wave switch
    {
        PadWave.Square => 0.7f * Waveforms.Square(phase, increment),
        PadWave.Triangle => Waveforms.Triangle(phase),
        _ => Waveforms.Saw(phase, increment),
    };

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        double increment = note.Frequency / AudioFormat.SampleRate;
        // Converts cents to a frequency ratio: 9 cents gives about 1.0052, so a 440 Hz note gets
        // outer oscillators near 437.7 and 442.3 Hz.
        double spread = Math.Pow(2.0, DetuneCents / 1200.0);
        double lowIncrement = increment / spread, highIncrement = increment * spread;
        var noise = new NoiseSource(note.Seed);
        // The four start phases are successive draws from one seeded source, so reordering these
        // lines changes how every note sounds.
        var low = new Phasor(noise.NextUnit());
        var mid = new Phasor(noise.NextUnit());
        var high = new Phasor(noise.NextUnit());
        var drift = new Phasor(noise.NextUnit());
        var envelope = new Adsr(Attack, 4f, 0.75f, Release, note.GateFrames);
        var filterLeft = new StateVariableFilter(Cutoff, 0.8f);
        var filterRight = new StateVariableFilter(Cutoff, 0.8f);
        float level = 0.45f * (0.6f + 0.4f * note.Velocity);
        for (int i = 0; i < left.Length; i++)
        {
            if (i % ControlInterval == 0)
            {
                // The step covers a whole interval because the phase advances only once per 32
                // frames. The two cutoffs move in opposition: at 1800 Hz, full sway puts them at
                // 2250 and 1350.
                float sway = Waveforms.Sine(drift.Next(ControlInterval * 0.17 / AudioFormat.SampleRate));
                filterLeft.Set(Cutoff * (1f + 0.25f * sway), 0.8f);
                filterRight.Set(Cutoff * (1f - 0.25f * sway), 0.8f);
            }
            float a = Oscillator(low.Next(lowIncrement), lowIncrement);
            float b = Oscillator(mid.Next(increment), increment);
            float c = Oscillator(high.Next(highIncrement), highIncrement);
            float amplitude = envelope.Next() * level;
            // Width comes from keeping the low oscillator left and the high one right, with the
            // middle one shared by both.
            left[i] = filterLeft.Process(a + 0.6f * b) * amplitude;
            right[i] = filterRight.Process(c + 0.6f * b) * amplitude;
        }
        Dynamics.FadeEdges(left, 0, 128);
        Dynamics.FadeEdges(right, 0, 128);
    }
}

/// <summary>Wind through pines: stereo noise through slowly wandering band-passes, swelling in and out over the note.</summary>
public sealed class Wind : Instrument
{
    public float Centre { get; init; } = 900f;

    const int ControlInterval = 32;

    public override bool IsStereo => true;

    /// <summary>
    /// No release tail is needed, since the swell already reaches zero as the gate ends.
    /// </summary>
    public override int FramesFor(in NoteEvent note) => note.GateFrames;

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        var noiseLeft = new NoiseSource(note.Seed);
        // A different seed keeps the channels from carrying identical noise, which would narrow
        // the stereo image.
        var noiseRight = new NoiseSource(note.Seed ^ 0xABCDu);
        var bandLeft = new StateVariableFilter(Centre, 2.5f);
        var bandRight = new StateVariableFilter(Centre, 2.5f);
        var gust = new Phasor(0.1);
        var swirl = new Phasor(0.6);
        int frames = left.Length;
        for (int i = 0; i < frames; i++)
        {
            if (i % ControlInterval == 0)
            {
                double step = ControlInterval / (double)AudioFormat.SampleRate;
                float g = Waveforms.Sine(gust.Next(0.11 * step));
                float s = Waveforms.Sine(swirl.Next(0.07 * step));
                // The exponent is in octaves, so at most 1.1 either way: a 900 Hz centre wanders
                // between roughly 420 and 1930 Hz.
                bandLeft.Set(Centre * MathF.Pow(2f, 0.8f * g + 0.3f * s), 2.5f);
                bandRight.Set(Centre * MathF.Pow(2f, 0.8f * s - 0.3f * g), 2.5f);
            }
            // Sine-shaped swell over the whole note so it fades in and out without edges.
            float swell = Waveforms.Sine(0.5 * i / frames);
            float amplitude = note.Velocity * swell * swell * 0.6f;
            bandLeft.Process(noiseLeft.Next());
            bandRight.Process(noiseRight.Next());
            left[i] = bandLeft.BandNormalized * amplitude;
            right[i] = bandRight.BandNormalized * amplitude;
        }
    }
}
