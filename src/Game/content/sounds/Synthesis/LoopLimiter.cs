namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>
/// Look-ahead peak limiter for looping stereo clips. The gain needed to hold every frame under the ceiling
/// is held over the look-ahead window, released slowly, then averaged over the window again, so it is
/// already down when a peak arrives and it never steps. Everything wraps around the loop, so the join stays
/// seamless.
/// </summary>
public static class LoopLimiter
{
    /// <param name="gainScratch">Optional buffer of at least the clip's length to work in instead of allocating one.</param>
    public static void Process(float[] left, float[] right, float ceiling, float lookaheadSeconds = 0.002f,
        float releaseSeconds = 0.08f, float[]? gainScratch = null)
    {
        int frames = left.Length;
        if (frames == 0) return;
        int window = Math.Clamp(AudioFormat.SecondsToFrames(lookaheadSeconds), 1, frames);
        var gain = gainScratch != null && gainScratch.Length >= frames ? gainScratch : new float[frames];

        for (int f = 0; f < frames; f++)
        {
            float peak = MathF.Max(MathF.Abs(left[f]), MathF.Abs(right[f]));
            gain[f] = peak > ceiling ? ceiling / peak : 1f;
        }
        SlidingMinimum(gain, frames, window);
        Release(gain, frames, releaseSeconds);
        SlidingAverage(gain, frames, window);

        // gain[f] now covers frames f-window+1..f, so the gain for a frame lies window-1 frames later.
        for (int f = 0, source = (window - 1) % frames; f < frames; f++, source = source + 1 == frames ? 0 : source + 1)
        {
            left[f] *= gain[source];
            right[f] *= gain[source];
        }
    }

    /// <summary>
    /// values[n] becomes min(values[n-window+1..n]), wrapping, in place: a monotonic queue of (index, value)
    /// candidates, so overwritten inputs are never read again.
    /// </summary>
    static void SlidingMinimum(float[] values, int n, int window)
    {
        int capacity = window + 1;
        var queueIndex = new int[capacity];
        var queueValue = new float[capacity];
        int head = 0, tail = 0, count = 0; // tail: the slot after the newest candidate
        // The loop's last window-1 values: the first windows reach back over the join.
        var wrapped = new float[window - 1];
        Array.Copy(values, n - (window - 1), wrapped, 0, window - 1);
        for (int i = -(window - 1); i < n; i++)
        {
            float value = i < 0 ? wrapped[i + window - 1] : values[i];
            while (count > 0)
            {
                int newest = tail == 0 ? capacity - 1 : tail - 1;
                if (queueValue[newest] < value) break;
                tail = newest;
                count--;
            }
            queueIndex[tail] = i;
            queueValue[tail] = value;
            tail = tail + 1 == capacity ? 0 : tail + 1;
            count++;
            if (queueIndex[head] <= i - window)
            {
                head = head + 1 == capacity ? 0 : head + 1;
                count--;
            }
            if (i >= 0) values[i] = queueValue[head];
        }
    }

    /// <summary>
    /// Gain drops at once and recovers exponentially; run over the loop's end first so the start matches.
    /// Works on the reduction (1 - gain), which keeps full float precision as it fades towards zero.
    /// </summary>
    static void Release(float[] gain, int n, float releaseSeconds)
    {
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

    /// <summary>values[n] becomes mean(values[n-window+1..n]), wrapping, in place.</summary>
    static void SlidingAverage(float[] values, int n, int window)
    {
        // A ring of the last window inputs, kept because values is overwritten behind the reader.
        var recent = new float[window];
        Array.Copy(values, n - (window - 1), recent, 0, window - 1);
        double sum = 0;
        for (int k = 0; k < window - 1; k++) sum += recent[k];
        int slot = window - 1;
        for (int i = 0; i < n; i++)
        {
            float value = values[i];
            sum += value;
            recent[slot] = value;
            values[i] = (float)(sum / window);
            slot = slot + 1 == window ? 0 : slot + 1;
            sum -= recent[slot];
        }
    }
}
