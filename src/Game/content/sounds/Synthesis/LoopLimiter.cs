namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>
/// Look-ahead peak limiter for looping clips. The gain needed to hold every frame under the ceiling is
/// held over the look-ahead window, released slowly, then averaged over the window again, so it is already
/// down when a peak arrives and it never steps. Everything wraps around the loop, so the join stays seamless.
/// </summary>
public static class LoopLimiter
{
    public static void Process(float[] interleaved, int channels, float ceiling, float lookaheadSeconds = 0.002f, float releaseSeconds = 0.08f)
    {
        int frames = interleaved.Length / channels;
        if (frames == 0) return;
        int window = Math.Clamp(AudioFormat.SecondsToFrames(lookaheadSeconds), 1, frames);

        var gain = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(interleaved[f * channels + c]));
            gain[f] = peak > ceiling ? ceiling / peak : 1f;
        }

        var spare = SlidingMinimum(gain, window);
        Release(gain, releaseSeconds);
        var smooth = SlidingAverage(gain, window, spare);

        // smooth[f] covers frames f-window+1..f, so the gain for a frame lies window-1 frames later.
        for (int f = 0, source = window - 1; f < frames; f++, source = source + 1 == frames ? 0 : source + 1)
        {
            float g = smooth[source];
            for (int c = 0; c < channels; c++) interleaved[f * channels + c] *= g;
        }
    }

    /// <summary>
    /// values[n] becomes min(values[n-window+1..n]), wrapping (van Herk/Gil-Werman, linear time). Returns a
    /// spare buffer at least as long as values, for the caller to reuse.
    /// </summary>
    static float[] SlidingMinimum(float[] values, int window)
    {
        int n = values.Length, length = n + window - 1;
        // Position i stands for values[i - (window - 1)], wrapped: every window is then contiguous.
        var forward = new float[length];
        var backward = new float[length];
        for (int blockStart = 0; blockStart < length; blockStart += window)
        {
            int blockEnd = Math.Min(blockStart + window, length);
            forward[blockStart] = Wrapped(values, blockStart - (window - 1));
            for (int i = blockStart + 1; i < blockEnd; i++) forward[i] = MathF.Min(forward[i - 1], Wrapped(values, i - (window - 1)));
            backward[blockEnd - 1] = Wrapped(values, blockEnd - 1 - (window - 1));
            for (int i = blockEnd - 2; i >= blockStart; i--) backward[i] = MathF.Min(backward[i + 1], Wrapped(values, i - (window - 1)));
        }
        for (int i = 0; i < n; i++) values[i] = MathF.Min(backward[i], forward[i + window - 1]);
        return forward;
    }

    static float Wrapped(float[] values, int index) => values[index < 0 ? index + values.Length : index];

    /// <summary>
    /// Gain drops at once and recovers exponentially; run over the loop's end first so the start matches.
    /// Works on the reduction (1 - gain), which keeps full float precision as it fades towards zero.
    /// </summary>
    static void Release(float[] gain, float releaseSeconds)
    {
        int n = gain.Length;
        float decay = MathF.Exp(-1f / (releaseSeconds * AudioFormat.SampleRate));
        int warmup = Math.Min(n, AudioFormat.SecondsToFrames(releaseSeconds * 10));
        float reduction = 0f;
        for (int i = n - warmup; i < n; i++) reduction = Step(reduction, 1f - gain[i], decay);
        for (int i = 0; i < n; i++)
        {
            reduction = Step(reduction, 1f - gain[i], decay);
            gain[i] = 1f - reduction;
        }
    }

    static float Step(float reduction, float target, float decay) =>
        target > reduction ? target : target + (reduction - target) * decay;

    /// <summary>result[n] = mean(values[n-window+1..n]), wrapping.</summary>
    static float[] SlidingAverage(float[] values, int window, float[] result)
    {
        int n = values.Length;
        double sum = 0;
        for (int k = 0; k < window; k++) sum += values[(n - k) % n];
        result[0] = (float)(sum / window);
        for (int i = 1; i < n; i++)
        {
            int leaving = i - window;
            sum += values[i] - values[leaving < 0 ? leaving + n : leaving];
            result[i] = (float)(sum / window);
        }
        return result;
    }
}
