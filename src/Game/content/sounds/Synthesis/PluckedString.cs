namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>
/// Karplus-Strong string: a delay line one period long, filled with a shaped noise burst and fed back through a
/// two-point loss filter. A first-order all-pass supplies the fractional part of the period so high notes stay in tune.
/// </summary>
public sealed class PluckedString
{
    readonly float[] line;
    readonly int length;
    readonly float lossMix, allpassCoefficient;
    float loopGain;
    int position;
    float previousInput, allpassInput, allpassOutput;
    readonly double frequency;

    /// <param name="brightness">0..1: low-pass cutoff of the excitation (how hard and with what the string is struck).</param>
    /// <param name="pickPosition">0..0.5: where along the string it is plucked; near the end sounds thin and twangy.</param>
    /// <param name="lossMix">0..0.5: weight of the previous sample in the loss filter; higher dulls the decay faster.</param>
    public PluckedString(double frequencyHz, float decaySeconds, float brightness, float pickPosition, float lossMix, uint seed)
    {
        frequency = Math.Clamp(frequencyHz, 20.0, AudioFormat.SampleRate / 4.0);
        this.lossMix = Math.Clamp(lossMix, 0f, 0.5f);
        double period = AudioFormat.SampleRate / frequency;
        // The loss filter delays by lossMix samples; the all-pass covers the rest, kept within 0.1..1.1 for flat phase.
        length = (int)Math.Floor(period - this.lossMix - 0.1);
        double fraction = period - this.lossMix - length;
        allpassCoefficient = (float)((1.0 - fraction) / (1.0 + fraction));
        line = new float[length];
        SetDecay(decaySeconds);
        Excite(brightness, pickPosition, seed);
    }

    void Excite(float brightness, float pickPosition, uint seed)
    {
        var noise = new NoiseSource(seed);
        var tone = new OnePoleLowPass(200f + 12000f * brightness * brightness);
        var burst = new float[length];
        // Run the filter over the burst twice so its start-up transient does not leave a step in the loop.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++) burst[i] = tone.Process(noise.Next());
        int pickOffset = Math.Clamp((int)Math.Round(pickPosition * length), 1, length - 1);
        float mean = 0;
        for (int i = 0; i < length; i++)
        {
            line[i] = burst[i] - burst[(i + pickOffset) % length];
            mean += line[i];
        }
        mean /= length;
        float peak = 1e-6f;
        for (int i = 0; i < length; i++) { line[i] -= mean; peak = MathF.Max(peak, MathF.Abs(line[i])); }
        for (int i = 0; i < length; i++) line[i] /= peak;
    }

    /// <summary>Sets the time for the string to fall 60 dB from now on (a player damping it shortens this).</summary>
    public void SetDecay(float seconds) =>
        loopGain = (float)Math.Pow(0.001, 1.0 / (Math.Max(seconds, 0.005) * frequency));

    public float Next()
    {
        float delayed = line[position];
        float lossy = (1f - lossMix) * delayed + lossMix * previousInput;
        previousInput = delayed;
        float tuned = allpassCoefficient * lossy + allpassInput - allpassCoefficient * allpassOutput;
        allpassInput = lossy;
        allpassOutput = tuned;
        line[position] = tuned * loopGain;
        if (++position == length) position = 0;
        return delayed;
    }
}
