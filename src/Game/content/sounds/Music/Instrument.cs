using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music;

/// <summary>One note to render, already placed in frames.</summary>
/// <param name="GateFrames">How long the note is held; the instrument may ring on after it.</param>
/// <param name="Bend">Semitones the note starts away from its pitch before settling (a scoop or fall).</param>
/// <param name="Seed">Source of the note's own randomness, so notes can be rendered in any order or in parallel.</param>
public readonly record struct NoteEvent(int StartFrame, int GateFrames, float Midi, float Velocity, float Pan, float Bend, uint Seed)
{
    public double Frequency => AudioFormat.MidiToHz(Midi);

    /// <summary>A note for rendering on its own, outside a score (sound effects, tests).</summary>
    public static NoteEvent Solo(float midi, float seconds, float velocity = 1f, uint seed = 1) =>
        new(0, AudioFormat.SecondsToFrames(seconds), midi, velocity, 0f, 0f, seed);
}

/// <summary>
/// A voice that renders single notes. Rendering must be free of shared mutable state: the track renderer
/// renders many notes of the same instrument at once on different threads.
/// </summary>
public abstract class Instrument
{
    public float Gain { get; init; } = 1f;
    /// <summary>-1 left .. 1 right; added to each note's own pan.</summary>
    public float Pan { get; init; }
    public float ReverbSend { get; init; }
    public float DelaySend { get; init; }
    /// <summary>Random timing offset up to this many seconds either way, so parts do not sound machine-stamped.</summary>
    public float TimingJitter { get; init; } = 0.002f;
    /// <summary>Random velocity change up to this fraction either way.</summary>
    public float VelocityJitter { get; init; } = 0.06f;

    /// <summary>True when <see cref="Render"/> fills both channels (the track then applies pan as balance).</summary>
    public virtual bool IsStereo => false;

    /// <summary>Frames the note needs, including whatever rings on after the gate.</summary>
    public abstract int FramesFor(in NoteEvent note);

    /// <summary>Writes every frame of <paramref name="left"/> (and <paramref name="right"/> when stereo).</summary>
    public abstract void Render(in NoteEvent note, Span<float> left, Span<float> right);

    /// <summary>Renders a single note into a new mono (or left-channel) buffer.</summary>
    public float[] RenderAlone(in NoteEvent note)
    {
        var left = new float[FramesFor(note)];
        var right = IsStereo ? new float[left.Length] : null;
        Render(note, left, right);
        if (right != null)
            for (int i = 0; i < left.Length; i++) left[i] = 0.5f * (left[i] + right[i]);
        return left;
    }
}
