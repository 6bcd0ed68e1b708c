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
