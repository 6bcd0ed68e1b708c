using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Instruments;

/// <summary>
/// Breathy bamboo flute: a near-sine tone with weak upper harmonics, breath noise tuned around the pitch, a
/// chiff of air at the attack, a slight scoop into bent notes and a vibrato that grows on held notes.
/// </summary>
public sealed class Shakuhachi : Instrument
{
    public float Attack { get; init; } = 0.06f;
    public float Release { get; init; } = 0.22f;
    public float Breath { get; init; } = 0.2f;
    /// <summary>Vibrato depth in semitones once fully grown.</summary>
    public float VibratoDepth { get; init; } = 0.2f;
    public float VibratoRate { get; init; } = 5.2f;
    /// <summary>Seconds after the attack before the vibrato starts to grow.</summary>
    public float VibratoDelay { get; init; } = 0.28f;

    public override int FramesFor(in NoteEvent note) => Adsr.TotalFrames(note.GateFrames, Release);

    const int ControlInterval = 8;

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        var noise = new NoiseSource(note.Seed);
        double baseHz = note.Frequency;
        float velocity = note.Velocity;
        // Blowing harder brings out the upper harmonics.
        float brightness = 0.6f + 0.6f * velocity;
        var body = new Wavetable((1f, 0f), (0.3f * brightness, 0.1f), (0.12f * brightness, 0.3f), (0.05f * brightness, 0f));
        var envelope = new Adsr(Attack, 1.6f, 0.82f, Release, note.GateFrames);
        var breathBand = new StateVariableFilter((float)baseHz, 2.5f);
        var breathAir = new StateVariableFilter(Math.Min(7000f, (float)baseHz * 5f), 0.7f);
        var chiff = new Decay(0.07f);
        // Pitch moves slowly, so bend and vibrato are worked out once per control interval.
        var bend = new PitchGlide(note.Bend, 0.0, 0.045 / ControlInterval);
        var vibratoPhase = new Phasor(note.Seed % 97 / 97.0);
        var tone = new Phasor();
        int vibratoStart = AudioFormat.SecondsToFrames(VibratoDelay);
        float vibratoGrowth = ControlInterval / (float)AudioFormat.SecondsToFrames(0.35f);
        float accent = 1f + 0.8f * MathF.Max(0f, velocity - 0.85f) * 6f;
        float vibrato = 0f, tremolo = 1f;
        double increment = 0;
        for (int i = 0; i < left.Length; i++)
        {
            if (i % ControlInterval == 0)
            {
                if (i > vibratoStart) vibrato = MathF.Min(1f, vibrato + vibratoGrowth);
                float wobble = Waveforms.Sine(vibratoPhase.Next(ControlInterval * VibratoRate / AudioFormat.SampleRate));
                double semitones = bend.Next() + vibrato * VibratoDepth * wobble;
                increment = baseHz * Math.Pow(2.0, semitones / 12.0) / AudioFormat.SampleRate;
                tremolo = 1f + 0.06f * vibrato * wobble;
            }
            float amplitude = envelope.Next() * tremolo;
            float n = noise.Next();
            breathBand.Process(n);
            breathAir.Process(n);
            float air = Breath * (3f * breathBand.BandNormalized + 0.6f * breathAir.BandNormalized);
            float attackAir = chiff.Next() * 0.35f * accent * breathAir.Band;
            left[i] = velocity * (amplitude * (0.75f * body.Read(tone.Next(increment)) + air) + attackAir * (0.3f + amplitude));
        }
        Dynamics.FadeEdges(left, 0, 64);
    }
}
