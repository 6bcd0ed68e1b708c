namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>Frequency that starts at one value and settles exponentially onto a target, like a drum head's pitch drop.</summary>
public struct PitchGlide
{
    double frequency;
    readonly double target, coefficient;

    public PitchGlide(double startHz, double targetHz, double timeConstantSeconds)
    {
        frequency = startHz;
        target = targetHz;
        coefficient = timeConstantSeconds <= 0 ? 0 : Math.Exp(-1.0 / (timeConstantSeconds * AudioFormat.SampleRate));
    }

    public double Next()
    {
        double current = frequency;
        frequency = target + (frequency - target) * coefficient;
        return current;
    }
}

/// <summary>Frequency that moves from one value to another at a constant musical rate (octaves per second), then holds.</summary>
public struct PitchRamp
{
    double frequency;
    readonly double ratio;
    int remaining;

    public PitchRamp(double startHz, double endHz, double seconds)
    {
        frequency = startHz;
        remaining = Math.Max(1, AudioFormat.SecondsToFrames(seconds));
        ratio = Math.Pow(endHz / startHz, 1.0 / remaining);
    }

    public double Next()
    {
        double current = frequency;
        if (remaining > 0) { frequency *= ratio; remaining--; }
        return current;
    }
}
