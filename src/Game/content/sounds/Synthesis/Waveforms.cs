namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>
/// Waveforms with phase measured in cycles. Saw and square are PolyBLEP-corrected so their steps do not alias
/// audibly; the triangle's harmonics fall fast enough to be left naive; the sine is table-based for speed.
/// </summary>
public static class Waveforms
{
    const int SineTableSize = 4096;
    static readonly float[] SineTable = BuildSineTable();

    static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) table[i] = (float)Math.Sin(2.0 * Math.PI * i / SineTableSize);
        return table;
    }

    public static float Sine(double phase)
    {
        double position = (phase - Math.Floor(phase)) * SineTableSize;
        int index = (int)position;
        float fraction = (float)(position - index);
        index &= SineTableSize - 1;
        float a = SineTable[index];
        return a + (SineTable[index + 1] - a) * fraction;
    }

    /// <summary>Correction for a unit step at phase 0, spread over one sample each side.</summary>
    public static double PolyBlep(double phase, double increment)
    {
        if (phase < increment)
        {
            double t = phase / increment;
            return t + t - t * t - 1.0;
        }
        if (phase > 1.0 - increment)
        {
            double t = (phase - 1.0) / increment;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <param name="phase">0..1</param>
    /// <param name="increment">Phase advance per sample (frequency / sample rate).</param>
    public static float Saw(double phase, double increment) =>
        (float)(2.0 * phase - 1.0 - PolyBlep(phase, increment));

    public static float Square(double phase, double increment, double duty = 0.5)
    {
        double value = phase < duty ? 1.0 : -1.0;
        double shifted = phase - duty;
        if (shifted < 0) shifted += 1.0;
        return (float)(value + PolyBlep(phase, increment) - PolyBlep(shifted, increment));
    }

    public static float Triangle(double phase) => (float)(1.0 - 4.0 * Math.Abs(phase - 0.5));
}

/// <summary>
/// One cycle of a waveform built from harmonics, read with linear interpolation: a note's fixed timbre for
/// the price of a single lookup per sample. Keep the highest harmonic below Nyquist for the notes played.
/// </summary>
public sealed class Wavetable
{
    const int Size = 2048;
    readonly float[] table = new float[Size + 1];

    /// <param name="harmonics">Level and phase (in cycles) of harmonics 1, 2, 3...</param>
    public Wavetable(params (float Level, float Phase)[] harmonics)
    {
        for (int i = 0; i <= Size; i++)
        {
            double t = (double)i / Size;
            double sum = 0;
            for (int h = 0; h < harmonics.Length; h++)
                sum += harmonics[h].Level * Math.Sin(2.0 * Math.PI * ((h + 1) * t + harmonics[h].Phase));
            table[i] = (float)sum;
        }
    }

    public float Read(double phase)
    {
        double position = (phase - Math.Floor(phase)) * Size;
        int index = (int)position & (Size - 1);
        float fraction = (float)(position - Math.Floor(position));
        float a = table[index];
        return a + (table[index + 1] - a) * fraction;
    }
}

/// <summary>Phase accumulator kept in 0..1.</summary>
public struct Phasor
{
    public double Phase;

    public Phasor(double phase) { Phase = phase - Math.Floor(phase); }

    /// <summary>Returns the current phase, then advances by <paramref name="increment"/> cycles.</summary>
    public double Next(double increment)
    {
        double current = Phase;
        Phase += increment;
        if (Phase >= 1.0) Phase -= Math.Floor(Phase);
        return current;
    }
}
