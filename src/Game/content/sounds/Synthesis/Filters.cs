namespace Mirrowisp.Game.Content.Sounds.Synthesis;

public struct OnePoleLowPass
{
    float coefficient, state;

    public OnePoleLowPass(float cutoffHz) { coefficient = 0; state = 0; SetCutoff(cutoffHz); }

    public void SetCutoff(float cutoffHz) =>
        coefficient = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, AudioFormat.SampleRate * 0.49f) / AudioFormat.SampleRate);

    public float Process(float input)
    {
        state += coefficient * (input - state);
        return state;
    }
}

public struct OnePoleHighPass
{
    OnePoleLowPass lowPass;

    public OnePoleHighPass(float cutoffHz) { lowPass = new OnePoleLowPass(cutoffHz); }

    public float Process(float input) => input - lowPass.Process(input);
}

/// <summary>
/// Trapezoidal (zero-delay feedback) state-variable filter: stable under fast cutoff modulation and gives
/// low, band and high outputs at once. <see cref="Process"/> returns the low-pass output.
/// </summary>
public struct StateVariableFilter
{
    float damping, a1, a2, a3, state1, state2;
    public float Low, Band, High;

    public StateVariableFilter(float cutoffHz, float resonance)
    {
        damping = a1 = a2 = a3 = state1 = state2 = Low = Band = High = 0;
        Set(cutoffHz, resonance);
    }

    /// <param name="resonance">Q: 0.5 is soft, 0.707 flat, larger rings.</param>
    public void Set(float cutoffHz, float resonance)
    {
        float clamped = Math.Clamp(cutoffHz, 10f, AudioFormat.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * clamped / AudioFormat.SampleRate);
        damping = 1f / MathF.Max(resonance, 0.05f);
        a1 = 1f / (1f + g * (g + damping));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input)
    {
        float v3 = input - state2;
        float v1 = a1 * state1 + a2 * v3;
        float v2 = state2 + a2 * state1 + a3 * v3;
        state1 = 2f * v1 - state1;
        state2 = 2f * v2 - state2;
        Low = v2;
        Band = v1;
        High = input - damping * v1 - v2;
        return v2;
    }

    /// <summary>Band-pass output scaled to unity gain at the centre frequency.</summary>
    public float BandNormalized => Band * damping;
}
