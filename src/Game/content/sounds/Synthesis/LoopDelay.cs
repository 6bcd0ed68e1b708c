namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>
/// Ping-pong echo: repeats alternate left and right, in pairs of equal level so the echo sits balanced, each
/// pair quieter by the feedback and losing some treble. Like <see cref="LoopReverb"/> it processes its input
/// as a loop so echoes of the last bar land on the first.
/// </summary>
public sealed class LoopDelay
{
    readonly int delayFrames;
    readonly float feedback, toneHz;

    public LoopDelay(int delayFrames, float feedback, float toneHz = 4500f)
    {
        this.delayFrames = Math.Max(1, delayFrames);
        this.feedback = Math.Clamp(feedback, 0f, 0.95f);
        this.toneHz = toneHz;
    }

    public void ProcessLoop(float[] input, float[] left, float[] right, float wetGain)
    {
        int frames = input.Length;
        // Round trips (two delay times each) needed to fall 60 dB.
        double roundTrips = feedback <= 0 ? 1 : Math.Log(0.001) / Math.Log(feedback);
        int warmup = (int)Math.Min(frames, (2 * roundTrips + 2) * delayFrames);
        var lineLeft = new float[delayFrames];
        var lineRight = new float[delayFrames];
        var toneLeft = new OnePoleLowPass(toneHz);
        var toneRight = new OnePoleLowPass(toneHz);
        int position = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool write = pass == 1;
            for (int n = write ? 0 : frames - warmup; n < frames; n++)
            {
                float l = lineLeft[position], r = lineRight[position];
                lineLeft[position] = input[n] + feedback * toneRight.Process(r);
                lineRight[position] = toneLeft.Process(l);
                if (++position == delayFrames) position = 0;
                if (write)
                {
                    left[n] += wetGain * l;
                    right[n] += wetGain * r;
                }
            }
        }
    }
}
