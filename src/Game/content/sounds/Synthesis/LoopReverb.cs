namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>
/// Stereo reverb: a short all-pass diffuser feeding an eight-line feedback delay network with a Hadamard
/// mix and damping in every line. <see cref="ProcessLoop"/> treats its input as a loop, so the tail of the
/// end rings on over the start and the looped result has no seam.
/// </summary>
public sealed class LoopReverb
{
    static readonly int[] LineLengths = { 1433, 1601, 1867, 2053, 2251, 2399, 2617, 2797 };
    static readonly int[] DiffuserLengths = { 142, 107, 379, 277 };
    const float DiffuserGain = 0.62f;
    const float OutputScale = 0.7071f;
    const float HadamardScale = 0.35355339f; // 1 / sqrt(8)

    readonly float decaySeconds, dampingHz, size;
    readonly int preDelayFrames;

    /// <param name="decaySeconds">Time for the tail to fall 60 dB.</param>
    /// <param name="dampingHz">Cutoff of the per-line low-pass: lower sounds darker and softer.</param>
    /// <param name="size">Scales the line lengths (0.5..1.5); larger sounds like a bigger hall.</param>
    public LoopReverb(float decaySeconds, float dampingHz = 6000f, float size = 1f, float preDelaySeconds = 0.015f)
    {
        this.decaySeconds = decaySeconds;
        this.dampingHz = dampingHz;
        this.size = size;
        preDelayFrames = Math.Max(1, AudioFormat.SecondsToFrames(preDelaySeconds));
    }

    /// <summary>Adds the wet signal for the looped mono <paramref name="input"/> into the output channels.</summary>
    public void ProcessLoop(float[] input, float[] left, float[] right, float wetGain)
    {
        int frames = input.Length;
        int warmup = Math.Min(frames, AudioFormat.SecondsToFrames(decaySeconds * 1.2f + 0.1f));
        var state = new State(this);
        state.Run(input, frames - warmup, frames, null, null, 0f);
        state.Run(input, 0, frames, left, right, wetGain);
    }

    /// <summary>
    /// Processes in blocks shorter than the shortest line: within a block no line reads what the block
    /// writes, so each stage can run as its own tight loop over the block.
    /// </summary>
    sealed class State
    {
        const int Lines = 8;
        const int Block = 64;
        readonly float[][] lines = new float[Lines][];
        readonly int[] delays = new int[Lines];
        readonly float[] lineGains = new float[Lines];
        readonly float[] damperStates = new float[Lines];
        readonly float damping;
        readonly float[][] diffusers = new float[4][];
        readonly int[] diffuserPositions = new int[4];
        readonly float[] preDelay;
        int preDelayPosition, write;

        public State(LoopReverb settings)
        {
            for (int i = 0; i < Lines; i++)
            {
                delays[i] = Math.Max(Block, (int)(LineLengths[i] * settings.size));
                lines[i] = new float[System.Numerics.BitOperations.RoundUpToPowerOf2((uint)delays[i] + Block)];
                lineGains[i] = (float)Math.Pow(0.001, delays[i] / (settings.decaySeconds * AudioFormat.SampleRate));
            }
            damping = 1f - MathF.Exp(-2f * MathF.PI * settings.dampingHz / AudioFormat.SampleRate);
            for (int i = 0; i < 4; i++) diffusers[i] = new float[DiffuserLengths[i]];
            preDelay = new float[settings.preDelayFrames];
        }

        /// <param name="left">Where the wet signal goes; null (with <paramref name="right"/>) only warms the lines up.</param>
        public void Run(float[] input, int from, int to, float[]? left, float[]? right, float wetGain)
        {
            Span<float> x = stackalloc float[Block];
            Span<float> taps = stackalloc float[Lines * Block];
            for (int n = from; n < to; n += Block)
            {
                int count = Math.Min(Block, to - n);
                for (int k = 0; k < count; k++)
                {
                    x[k] = preDelay[preDelayPosition];
                    preDelay[preDelayPosition] = input[n + k];
                    if (++preDelayPosition == preDelay.Length) preDelayPosition = 0;
                }
                for (int d = 0; d < 4; d++)
                {
                    float[] diffuser = diffusers[d];
                    int p = diffuserPositions[d];
                    for (int k = 0; k < count; k++)
                    {
                        float output = diffuser[p] - DiffuserGain * x[k];
                        diffuser[p] = x[k] + DiffuserGain * output;
                        x[k] = output;
                        if (++p == diffuser.Length) p = 0;
                    }
                    diffuserPositions[d] = p;
                }

                for (int i = 0; i < Lines; i++)
                {
                    float[] line = lines[i];
                    int mask = line.Length - 1, read = write - delays[i];
                    float state = damperStates[i], gain = lineGains[i];
                    var tap = taps.Slice(i * Block, count);
                    for (int k = 0; k < count; k++)
                    {
                        state += damping * (line[(read + k) & mask] - state);
                        tap[k] = state * gain;
                    }
                    damperStates[i] = state;
                }
                for (int k = 0; k < count; k++)
                {
                    float t0 = taps[k], t1 = taps[Block + k], t2 = taps[2 * Block + k], t3 = taps[3 * Block + k];
                    float t4 = taps[4 * Block + k], t5 = taps[5 * Block + k], t6 = taps[6 * Block + k], t7 = taps[7 * Block + k];
                    if (left != null && right != null)
                    {
                        // Two sign patterns orthogonal to each other and to the input's: decorrelated, balanced sides.
                        left[n + k] += wetGain * OutputScale * (t0 - t1 + t2 - t3 + t4 - t5 + t6 - t7);
                        right[n + k] += wetGain * OutputScale * (t0 + t1 - t2 - t3 + t4 + t5 - t6 - t7);
                    }
                    // Normalised 8-point Hadamard mix (three butterfly stages): every line feeds every line.
                    float a0 = t0 + t1, a1 = t0 - t1, a2 = t2 + t3, a3 = t2 - t3, a4 = t4 + t5, a5 = t4 - t5, a6 = t6 + t7, a7 = t6 - t7;
                    float b0 = a0 + a2, b1 = a1 + a3, b2 = a0 - a2, b3 = a1 - a3, b4 = a4 + a6, b5 = a5 + a7, b6 = a4 - a6, b7 = a5 - a7;
                    float injected = x[k];
                    int p = write + k;
                    lines[0][p & (lines[0].Length - 1)] = HadamardScale * (b0 + b4) + injected;
                    lines[1][p & (lines[1].Length - 1)] = HadamardScale * (b1 + b5) + injected;
                    lines[2][p & (lines[2].Length - 1)] = HadamardScale * (b2 + b6) + injected;
                    lines[3][p & (lines[3].Length - 1)] = HadamardScale * (b3 + b7) + injected;
                    lines[4][p & (lines[4].Length - 1)] = HadamardScale * (b0 - b4) + injected;
                    lines[5][p & (lines[5].Length - 1)] = HadamardScale * (b1 - b5) + injected;
                    lines[6][p & (lines[6].Length - 1)] = HadamardScale * (b2 - b6) + injected;
                    lines[7][p & (lines[7].Length - 1)] = HadamardScale * (b3 - b7) + injected;
                }
                write += count;
            }
        }
    }
}
