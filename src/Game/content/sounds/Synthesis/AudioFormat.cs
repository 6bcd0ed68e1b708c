namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>Format every generated clip shares, and the pitch/gain conversions used throughout.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static float DecibelsToGain(float decibels) => MathF.Pow(10f, decibels / 20f);

    public static int SecondsToFrames(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Per-sample multiplier that makes a level fall by 60 dB in <paramref name="seconds"/>.</summary>
    public static float DecayCoefficient(double seconds) =>
        seconds <= 0 ? 0f : (float)Math.Exp(Math.Log(0.001) / (seconds * SampleRate));
}
