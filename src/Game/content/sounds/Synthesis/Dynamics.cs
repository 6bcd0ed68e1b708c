namespace Mirrowisp.Game.Content.Sounds.Synthesis;

public static class Dynamics
{
    /// <summary>
    /// Identity below <paramref name="knee"/>, then a tanh curve that meets it with the same slope and never
    /// exceeds 1: loud peaks are rounded off instead of clipped.
    /// </summary>
    public static float SoftClip(float x, float knee)
    {
        float magnitude = MathF.Abs(x);
        if (magnitude <= knee) return x;
        float headroom = 1f - knee;
        float shaped = knee + headroom * MathF.Tanh((magnitude - knee) / headroom);
        return x < 0 ? -shaped : shaped;
    }

    /// <summary>
    /// Cheap tanh for saturating voices: a Pade approximant, within 2% of tanh and exactly ±1 beyond ±3.
    /// </summary>
    public static float FastTanh(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Soft limiter: drives the signal so its peak sits at <paramref name="drive"/> and rounds it into the knee.</summary>
    public static void SoftLimit(Span<float> samples, float knee, float drive = 1f)
    {
        float peak = Peak(samples);
        if (peak <= 0) return;
        float gain = drive / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] = SoftClip(samples[i] * gain, knee);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static void NormalizePeak(Span<float> samples, float targetPeak)
    {
        float peak = Peak(samples);
        if (peak <= 0) return;
        Scale(samples, targetPeak / peak);
    }

    public static void Scale(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Short linear fades so a one-shot starts and ends at exactly zero.</summary>
    public static void FadeEdges(Span<float> samples, int fadeInFrames, int fadeOutFrames, int channels = 1)
    {
        int frames = samples.Length / channels;
        fadeInFrames = Math.Min(fadeInFrames, frames);
        fadeOutFrames = Math.Min(fadeOutFrames, frames);
        for (int f = 0; f < fadeInFrames; f++)
            for (int c = 0; c < channels; c++) samples[f * channels + c] *= (float)f / fadeInFrames;
        for (int f = 0; f < fadeOutFrames; f++)
        {
            int frame = frames - 1 - f;
            for (int c = 0; c < channels; c++) samples[frame * channels + c] *= (float)f / fadeOutFrames;
        }
    }
}
