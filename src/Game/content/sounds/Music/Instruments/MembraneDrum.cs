using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Instruments;

/// <summary>
/// Struck drum head: a fundamental whose pitch drops as the head relaxes, the faster-dying inharmonic modes of a
/// circular membrane, and a filtered noise slap for the stick. The note's pitch tunes the head.
/// </summary>
public sealed class MembraneDrum : Instrument
{
    // Mode frequencies of an ideal circular membrane relative to its fundamental.
    static readonly float[] MembraneRatios = { 1.59f, 2.14f, 2.30f, 2.65f, 2.92f };

    public float Decay { get; init; } = 0.6f;
    /// <summary>How far above its resting pitch the head starts.</summary>
    public float PitchDrop { get; init; } = 1.7f;
    public float DropTime { get; init; } = 0.02f;
    /// <summary>Stretches the ideal membrane's overtone ratios; above 1 sounds tighter and more metallic.</summary>
    public float OvertoneStretch { get; init; } = 1f;
    /// <summary>Level of the first overtone; higher ones are progressively softer.</summary>
    public float OvertoneLevel { get; init; } = 0.35f;
    public float OvertoneDecay { get; init; } = 0.2f;
    public float SlapLevel { get; init; } = 0.5f;
    public float SlapCutoff { get; init; } = 1200f;
    public float SlapDecay { get; init; } = 0.06f;
    /// <summary>True band-passes the slap (a tight, ringing skin); false low-passes it (a big, soft one).</summary>
    public bool SlapBandPass { get; init; }
    public float Drive { get; init; } = 1.3f;

    /// <summary>Big festival drum: deep and long, the shooter's kick.</summary>
    public static MembraneDrum Odaiko(float gain, float reverb = 0.25f) => new()
    {
        Gain = gain, ReverbSend = reverb, Decay = 0.75f, PitchDrop = 1.9f, DropTime = 0.018f,
        OvertoneLevel = 0.45f, OvertoneDecay = 0.25f, SlapLevel = 0.9f, SlapCutoff = 1000f, TimingJitter = 0.001f,
    };

    /// <summary>Mid barrel drum, used for backbeats and fills.</summary>
    public static MembraneDrum Nagado(float gain, float pan = 0f, float reverb = 0.25f) => new()
    {
        Gain = gain, Pan = pan, ReverbSend = reverb, Decay = 0.42f, PitchDrop = 1.45f, DropTime = 0.015f,
        OvertoneLevel = 0.5f, OvertoneDecay = 0.16f, SlapLevel = 0.9f, SlapCutoff = 1800f, SlapDecay = 0.05f,
        TimingJitter = 0.001f,
    };

    /// <summary>Small rope-tensioned drum: high, dry and tight, played in running sixteenths.</summary>
    public static MembraneDrum Shime(float gain, float pan = 0f, float reverb = 0.12f) => new()
    {
        Gain = gain, Pan = pan, ReverbSend = reverb, Decay = 0.13f, PitchDrop = 1.25f, DropTime = 0.01f,
        OvertoneStretch = 1.15f, OvertoneLevel = 0.3f, OvertoneDecay = 0.06f,
        SlapLevel = 0.45f, SlapCutoff = 3200f, SlapDecay = 0.035f, SlapBandPass = true, Drive = 1f,
        TimingJitter = 0.0015f,
    };

    /// <summary>Snare-like rattle (a drum with bright noise), used sparingly to drive the busier sections.</summary>
    public static MembraneDrum Snare(float gain, float reverb = 0.2f) => new()
    {
        Gain = gain, ReverbSend = reverb, Decay = 0.12f, PitchDrop = 1.4f, DropTime = 0.01f,
        OvertoneStretch = 1.05f, OvertoneLevel = 0.4f, OvertoneDecay = 0.05f,
        SlapLevel = 1.1f, SlapCutoff = 4200f, SlapDecay = 0.16f, SlapBandPass = true, Drive = 1.1f,
        TimingJitter = 0.001f,
    };

    public override int FramesFor(in NoteEvent note) =>
        AudioFormat.SecondsToFrames(MathF.Max(Decay, SlapDecay) + 0.01f);

    public override void Render(in NoteEvent note, Span<float> left, Span<float> right)
    {
        double baseHz = note.Frequency;
        float velocity = note.Velocity;
        // The fundamental is drawn per sample below; overtones are summed first into the output buffer.
        left.Clear();
        var random = new NoiseSource(note.Seed);
        for (int m = 0; m < MembraneRatios.Length; m++)
        {
            double ratio = 1.0 + (MembraneRatios[m] - 1.0) * OvertoneStretch;
            float level = OvertoneLevel * MathF.Pow(0.72f, m) * (0.5f + 0.5f * velocity);
            float decay = OvertoneDecay * MathF.Pow(0.8f, m);
            var glide = new PitchGlide(baseHz * ratio * PitchDrop, baseHz * ratio, DropTime);
            var phase = new Phasor(random.NextUnit());
            var envelope = new Decay(decay, 0.0008f);
            int frames = Math.Min(left.Length, AudioFormat.SecondsToFrames(decay));
            for (int i = 0; i < frames; i++)
                left[i] += level * Waveforms.Sine(phase.Next(glide.Next() / AudioFormat.SampleRate)) * envelope.Next();
        }
        var fundamentalGlide = new PitchGlide(baseHz * PitchDrop, baseHz, DropTime);
        var fundamental = new Phasor();
        var body = new Decay(Decay, 0.0008f);
        var slap = new Decay(SlapDecay, 0.0003f);
        var slapLow = new OnePoleLowPass(SlapCutoff);
        var slapBand = new StateVariableFilter(SlapCutoff, 1.1f);
        // Harder hits are brighter: more slap and overtone.
        float slapLevel = SlapLevel * (0.5f + 0.5f * velocity);
        float drive = Drive * (0.6f + 0.4f * velocity);
        float normaliser = 1f / Dynamics.FastTanh(drive);
        for (int i = 0; i < left.Length; i++)
        {
            float tone = Waveforms.Sine(fundamental.Next(fundamentalGlide.Next() / AudioFormat.SampleRate)) * body.Next() + left[i];
            float n = random.Next();
            float skin;
            if (SlapBandPass) { slapBand.Process(n); skin = slapBand.BandNormalized; }
            else skin = slapLow.Process(n) * 2.5f;
            float mixed = tone + slapLevel * skin * slap.Next();
            left[i] = velocity * normaliser * Dynamics.FastTanh(drive * mixed);
        }
        Dynamics.FadeEdges(left, 0, 64);
    }
}
