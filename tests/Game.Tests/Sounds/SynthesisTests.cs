using Mirrowisp.Game.Content.Sounds.Music;
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Tests.Sounds;

public class SynthesisTests
{
    /// <summary>Period in samples: the lag near <paramref name="periods"/> expected periods with the strongest autocorrelation.</summary>
    private static double MeasuredPeriod(float[] signal, double expectedPeriod, int periods)
    {
        const int start = 2048, window = 8192;
        double Correlation(int lag)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += signal[i] * signal[i + lag];
            return sum;
        }
        int centre = (int)Math.Round(expectedPeriod * periods);
        int best = centre;
        for (int lag = centre - (int)(expectedPeriod / 3); lag <= centre + (int)(expectedPeriod / 3); lag++)
            if (Correlation(lag) > Correlation(best)) best = lag;
        // A parabola through the peak and its neighbours places it between samples.
        double a = Correlation(best - 1), b = Correlation(best), c = Correlation(best + 1);
        return (best + 0.5 * (a - c) / (a - 2 * b + c)) / periods;
    }

    [Theory]
    [InlineData(110.0)]
    [InlineData(440.0)]
    [InlineData(1318.5)]
    [InlineData(2093.0)]
    public void PluckedStringIsInTune(double hz)
    {
        var pluck = new PluckedString(hz, 3f, 0.8f, 0.13f, 0.32f, seed: 7);
        var signal = new float[16384];
        for (int i = 0; i < signal.Length; i++) signal[i] = pluck.Next();
        double expected = AudioFormat.SampleRate / hz;
        double cents = 1200 * Math.Log2(expected / MeasuredPeriod(signal, expected, (int)Math.Ceiling(1500 / expected)));
        Assert.InRange(cents, -3, 3);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.6f, -0.6f)]
    [InlineData(0.9f, float.NaN)]
    [InlineData(5f, float.NaN)]
    [InlineData(-1000f, float.NaN)]
    public void SoftClipPassesQuietSamplesAndRoundsLoudOnesBelowFullScale(float input, float expected)
    {
        float output = Dynamics.SoftClip(input, knee: 0.6f);
        if (!float.IsNaN(expected)) Assert.Equal(expected, output);
        else
        {
            Assert.InRange(Math.Abs(output), 0.6f, 1f);
            Assert.Equal(Math.Sign(input), Math.Sign(output));
        }
    }

    [Fact]
    public void LoopDelayEchoesTheEndOfTheLoopOntoItsStart()
    {
        var input = new float[10_000];
        input[^100] = 1f;
        var left = new float[input.Length];
        var right = new float[input.Length];
        new LoopDelay(delayFrames: 300, feedback: 0.5f, toneHz: 20000f).ProcessLoop(input, left, right, wetGain: 1f);
        // Echoes one and two delays on, wrapped past the end: left then right at much the same level,
        // then the next pair at half that.
        Assert.Equal(1f, left[200], 3);
        Assert.Equal(0f, left[199]);
        Assert.InRange(right[500], 0.9f, 1f);
        Assert.InRange(left[800], 0.4f, 0.5f);
    }

    [Fact]
    public void LoopReverbTailRingsOnOverTheStart()
    {
        var input = new float[44100];
        input[^200] = 1f;
        var left = new float[input.Length];
        var right = new float[input.Length];
        new LoopReverb(decaySeconds: 1.5f).ProcessLoop(input, left, right, wetGain: 1f);
        double Energy(float[] s, int from, int to) => s[from..to].Sum(v => (double)v * v);
        // The first 0.1 s of the loop carries the tail of the impulse near its end, in both channels.
        Assert.True(Energy(left, 0, 4410) > 1e-4);
        Assert.True(Energy(right, 0, 4410) > 1e-4);
        // And it decays: the tail a second later is far weaker.
        Assert.True(Energy(left, 30000, 34410) < Energy(left, 0, 4410) / 100);
    }

    [Fact]
    public void LoopLimiterKeepsPeaksUnderTheCeilingAndLeavesQuietPassagesAlone()
    {
        // Two-second stereo loop: a steady quiet tone with a loud burst straddling the join.
        int frames = 88200;
        var left = new float[frames];
        var right = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float tone = 0.2f * MathF.Sin(f * 0.05f);
            bool burst = f < 50 || f >= frames - 50;
            left[f] = burst ? 1.8f : tone;
            right[f] = burst ? -1.5f : tone;
        }
        LoopLimiter.Process(left, right, ceiling: 0.9f);
        Assert.All(left.Concat(right), s => Assert.True(Math.Abs(s) <= 0.9f + 1e-6f));
        Assert.True(left.Max(Math.Abs) > 0.85f, "the burst should be held at the ceiling, not crushed");
        // Mid-loop, a second from the burst, the tone is untouched.
        Assert.Equal(0.2f * MathF.Sin(44100 * 0.05f), left[44100], 5);
    }

    [Fact]
    public void WrappedAddCarriesPastTheEndOntoTheStart()
    {
        var destination = new float[10];
        TrackRenderer.AddWrapped(destination, 8, new float[] { 1, 2, 3, 4, 5 }, 2f);
        Assert.Equal(new float[] { 6, 8, 10, 0, 0, 0, 0, 0, 2, 4 }, destination);
    }
}
