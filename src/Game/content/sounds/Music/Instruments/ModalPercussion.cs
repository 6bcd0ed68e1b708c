using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Instruments;

/// <summary>Frequency ratio, level and ring time of one resonant mode.</summary>
public readonly record struct Mode(float Ratio, float Level, float Decay);

/// <summary>
/// Struck resonant object as a sum of decaying sine modes plus a noise transient: bells, gongs and wood,
/// depending on how harmonic the modes are and how long they ring. The note's pitch sets the lowest mode.
/// </summary>
public sealed class ModalPercussion : Instrument
{
    public Mode[] Modes { get; init; } = { new(1f, 1f, 0.5f) };
    public float NoiseLevel { get; init; }
    public float NoiseCutoff { get; init; } = 6000f;
    public float NoiseDecay { get; init; } = 0.01f;
    /// <summary>Harder hits make the upper modes louder relative to the lowest.</summary>
    public float VelocityBrightness { get; init; } = 0.5f;

    /// <summary>Hand-held brass gong (atarigane): a bright, clanging "chan" that keeps time like a hi-hat.</summary>
    public static ModalPercussion Kane(float gain, float pan, float decay = 0.12f) => new()
    {
        Gain = gain, Pan = pan, ReverbSend = 0.15f, TimingJitter = 0.0015f,
        Modes = new Mode[] { new(1f, 0.5f, decay), new(1.47f, 0.7f, decay * 0.9f), new(2.09f, 0.6f, decay * 0.7f),
            new(2.56f, 0.5f, decay * 0.6f), new(3.43f, 0.35f, decay * 0.4f) },
        NoiseLevel = 0.5f, NoiseCutoff = 7000f, NoiseDecay = 0.03f,
    };

    /// <summary>Wooden clappers (hyoshigi): a hard, short, hollow clack.</summary>
    public static ModalPercussion Hyoshigi(float gain, float pan = 0f) => new()
    {
        Gain = gain, Pan = pan, ReverbSend = 0.3f, TimingJitter = 0.001f,
        Modes = new Mode[] { new(1f, 1f, 0.07f), new(2.31f, 0.45f, 0.035f), new(3.9f, 0.2f, 0.02f) },
        NoiseLevel = 0.6f, NoiseCutoff = 5000f, NoiseDecay = 0.006f,
    };

    /// <summary>Glass wind chime (furin): high, pure and long, for sparkles over the calmer music.</summary>
    public static ModalPercussion Furin(float gain, float pan, float reverb = 0.5f) => new()
    {
        Gain = gain, Pan = pan, ReverbSend = reverb, DelaySend = 0.3f, TimingJitter = 0.01f,
        Modes = new Mode[] { new(1f, 1f, 2.2f), new(2.76f, 0.35f, 1.1f), new(5.4f, 0.18f, 0.5f), new(8.93f, 0.08f, 0.25f) },
        NoiseLevel = 0.08f, NoiseCutoff = 9000f, NoiseDecay = 0.004f,
    };

    /// <summary>Temple bowl (rin): warm partials with a slow beating between near-twin modes.</summary>
    public static ModalPercussion Rin(float gain, float pan, float reverb = 0.5f) => new()
    {
        Gain = gain, Pan = pan, ReverbSend = reverb, TimingJitter = 0.005f,
        Modes = new Mode[] { new(1f, 1f, 3.5f), new(1.004f, 0.6f, 3.2f), new(2.71f, 0.45f, 1.8f),
            new(5.12f, 0.2f, 0.9f), new(8.3f, 0.08f, 0.4f) },
        NoiseLevel = 0.05f, NoiseCutoff = 4000f, NoiseDecay = 0.003f, VelocityBrightness = 0.3f,
    };

    public override int FramesFor(in NoteEvent note)
    {
        float longest = NoiseDecay;
        foreach (var mode in Modes) longest = MathF.Max(longest, mode.Decay);
        return AudioFormat.SecondsToFrames(longest + 0.005f);
    }

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        left.Clear();
        double baseHz = note.Frequency;
        float velocity = note.Velocity;
        var noise = new NoiseSource(note.Seed);
        for (int m = 0; m < Modes.Length; m++)
        {
            var mode = Modes[m];
            double increment = baseHz * mode.Ratio / AudioFormat.SampleRate;
            if (increment >= 0.45) continue; // above Nyquist: would alias
            float level = mode.Level * (m == 0 ? 1f : 1f - VelocityBrightness + VelocityBrightness * velocity);
            var phase = new Phasor(noise.NextUnit());
            var envelope = new Decay(mode.Decay, 0.0004f);
            int frames = Math.Min(left.Length, AudioFormat.SecondsToFrames(mode.Decay));
            for (int i = 0; i < frames; i++)
                left[i] += level * Waveforms.Sine(phase.Next(increment)) * envelope.Next();
        }
        if (NoiseLevel > 0)
        {
            var filter = new StateVariableFilter(NoiseCutoff, 0.8f);
            var envelope = new Decay(NoiseDecay, 0.0002f);
            int frames = Math.Min(left.Length, AudioFormat.SecondsToFrames(NoiseDecay));
            for (int i = 0; i < frames; i++)
            {
                filter.Process(noise.Next());
                left[i] += NoiseLevel * filter.BandNormalized * envelope.Next();
            }
        }
        for (int i = 0; i < left.Length; i++) left[i] *= velocity;
        Dynamics.FadeEdges(left, 0, 64);
    }
}
