using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Instruments;

/// <summary>Plucked silk string with a nail attack: a Karplus-Strong string plus a short noisy click.</summary>
public sealed class Koto : Instrument
{
    /// <summary>Free ring time (to -60 dB) of a string near A3; higher strings die sooner.</summary>
    public float Decay { get; init; } = 2.4f;
    /// <summary>Ring time once the gate ends (the player's hand damping the string).</summary>
    public float Release { get; init; } = 0.7f;
    public float Brightness { get; init; } = 0.75f;
    public float PickPosition { get; init; } = 0.13f;
    public float NailClick { get; init; } = 0.22f;

    float DecayAt(double frequency) => Decay * (float)Math.Clamp(Math.Pow(220.0 / frequency, 0.4), 0.45, 1.5);

    public override int FramesFor(in NoteEvent note)
    {
        float ring = DecayAt(note.Frequency);
        return Math.Min(note.GateFrames + AudioFormat.SecondsToFrames(Release), AudioFormat.SecondsToFrames(ring));
    }

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        float velocity = note.Velocity;
        var pluck = new PluckedString(note.Frequency, DecayAt(note.Frequency), Brightness * (0.6f + 0.4f * velocity),
            PickPosition, 0.32f, note.Seed);
        var noise = new NoiseSource(note.Seed ^ 0x51u);
        var click = new StateVariableFilter(3800f, 1.2f);
        var clickEnvelope = new Decay(0.012f);
        float clickLevel = NailClick * velocity;
        float gain = 0.55f + 0.45f * velocity;
        for (int i = 0; i < left.Length; i++)
        {
            if (i == note.GateFrames) pluck.SetDecay(Release);
            click.Process(noise.Next());
            float nail = i < 1200 ? click.BandNormalized * clickEnvelope.Next() * clickLevel : 0f;
            left[i] = gain * pluck.Next() + nail;
        }
        Dynamics.FadeEdges(left, 0, 96);
    }
}

/// <summary>
/// Three-string lute struck with a plectrum: a bright, quickly fading string with the buzzing "sawari"
/// (a band of the tone pushed through a soft clipper) and the thump of the plectrum on the skin.
/// </summary>
public sealed class Shamisen : Instrument
{
    public float Decay { get; init; } = 1.0f;
    public float Release { get; init; } = 0.12f;
    public float Buzz { get; init; } = 0.35f;

    public override int FramesFor(in NoteEvent note) =>
        Math.Min(note.GateFrames + AudioFormat.SecondsToFrames(Release), AudioFormat.SecondsToFrames(Decay));

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        float velocity = note.Velocity;
        var pluck = new PluckedString(note.Frequency, Decay, 0.85f + 0.15f * velocity, 0.09f, 0.22f, note.Seed);
        var buzzBand = new StateVariableFilter(2600f, 0.9f);
        var noise = new NoiseSource(note.Seed ^ 0xB4u);
        var thumpPhase = new Phasor();
        var thumpEnvelope = new Decay(0.05f);
        var clickEnvelope = new Decay(0.008f);
        var clickFilter = new OnePoleHighPass(1500f);
        float gain = 0.5f + 0.5f * velocity;
        for (int i = 0; i < left.Length; i++)
        {
            if (i == note.GateFrames) pluck.SetDecay(Release);
            float s = pluck.Next();
            buzzBand.Process(s);
            float sawari = Dynamics.FastTanh(4f * buzzBand.BandNormalized) * Buzz;
            float plectrum = 0f;
            if (i < 3000)
            {
                float thump = Waveforms.Sine(thumpPhase.Next(170.0 / AudioFormat.SampleRate)) * thumpEnvelope.Next() * 0.35f;
                float click = clickFilter.Process(noise.Next()) * clickEnvelope.Next() * 0.3f;
                plectrum = (thump + click) * velocity;
            }
            left[i] = gain * (0.8f * s + sawari) + plectrum;
        }
        Dynamics.FadeEdges(left, 0, 96);
    }
}
