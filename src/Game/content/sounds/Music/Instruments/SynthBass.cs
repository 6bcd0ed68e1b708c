/*
 * Renders a mono bass note into the left span only. A saw and a slightly sharp square pass through
 * a low-pass whose cutoff starts high and falls, which makes the pluck. A sine an octave down
 * joins after the filter, then the sum is shaped by the envelope, saturated and scaled by
 * velocity.
 */
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Instruments;

/// <summary>Driving synth bass: saw and square with a sub-octave sine through a plucky low-pass, lightly saturated.</summary>
public sealed class SynthBass : Instrument
{
    /// <summary>Filter cutoff at rest, in multiples of the note's frequency.</summary>
    public float KeyTracking { get; init; } = 2.5f;
    /// <summary>Extra cutoff at the attack, in Hz at full velocity.</summary>
    public float FilterEnvelope { get; init; } = 2600f;
    public float FilterDecay { get; init; } = 0.09f;
    public float Resonance { get; init; } = 1.1f;
    public float Release { get; init; } = 0.05f;
    public float Sub { get; init; } = 0.5f;

    const int ControlInterval = 16;

    public override int FramesFor(in NoteEvent note) => Adsr.TotalFrames(note.GateFrames, Release);

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        double hz = note.Frequency;
        double increment = hz / AudioFormat.SampleRate;
        double detuned = increment * 1.0035;
        var saw = new Phasor();
        var square = new Phasor(0.3);
        var sub = new Phasor();
        var envelope = new Adsr(0.003f, 0.6f, 0.65f, Release, note.GateFrames);
        var filter = new StateVariableFilter((float)hz * KeyTracking, Resonance);
        float filterLevel = 1f;
        // Decay per control interval, not per frame: after FilterDecay seconds the extra cutoff
        // has fallen to about 37%.
        float filterCoefficient = (float)Math.Exp(-ControlInterval / (FilterDecay * AudioFormat.SampleRate));
        float velocity = note.Velocity;
        float restCutoff = (float)hz * KeyTracking + 80f;
        for (int i = 0; i < left.Length; i++)
        {
            if (i % ControlInterval == 0)
            {
                // Setting before decaying gives the first block the full sweep. A 55 Hz note at
                // full velocity starts at 2817.5 Hz and settles towards 217.5.
                filter.Set(restCutoff + FilterEnvelope * velocity * filterLevel, Resonance);
                filterLevel *= filterCoefficient;
            }
            float oscillators = 0.55f * Waveforms.Saw(saw.Next(increment), increment)
                + 0.35f * Waveforms.Square(square.Next(detuned), detuned);
            // The sub bypasses the filter, so its level stays put while the cutoff moves.
            float filtered = filter.Process(oscillators) + Sub * Waveforms.Sine(sub.Next(increment * 0.5));
            // The envelope sits inside the tanh, so saturation eases as the note fades; velocity
            // sits outside, changing loudness but not drive.
            left[i] = Dynamics.FastTanh(1.5f * filtered * envelope.Next()) * (0.6f + 0.4f * velocity);
        }
        Dynamics.FadeEdges(left, 0, 64);
    }
}
