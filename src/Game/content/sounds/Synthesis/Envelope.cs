namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>
/// Attack-decay-sustain-release envelope stepped once per sample. The attack is linear; decay and release are
/// exponential and given as the time to fall 60 dB, which is how a struck or bowed sound dies away.
/// </summary>
public struct Adsr
{
    readonly float attackStep, decayCoefficient, sustain, releaseCoefficient;
    readonly int gateFrames;
    int frame;
    float level;
    bool attacking;

    public Adsr(float attackSeconds, float decaySeconds, float sustain, float releaseSeconds, int gateFrames)
    {
        attackStep = attackSeconds <= 0 ? 1f : 1f / (attackSeconds * AudioFormat.SampleRate);
        decayCoefficient = AudioFormat.DecayCoefficient(decaySeconds);
        this.sustain = sustain;
        releaseCoefficient = AudioFormat.DecayCoefficient(releaseSeconds);
        this.gateFrames = gateFrames;
        frame = 0;
        level = 0f;
        attacking = true;
    }

    public float Next()
    {
        if (frame++ >= gateFrames)
        {
            attacking = false;
            level *= releaseCoefficient;
        }
        else if (attacking)
        {
            level += attackStep;
            if (level >= 1f) { level = 1f; attacking = false; }
        }
        else
        {
            level = sustain + (level - sustain) * decayCoefficient;
        }
        return level;
    }

    /// <summary>Frames from note-on until the release has faded out.</summary>
    public static int TotalFrames(int gateFrames, float releaseSeconds) =>
        gateFrames + AudioFormat.SecondsToFrames(releaseSeconds);
}

/// <summary>Exponential decay from 1 with an optional short linear attack, for percussive sounds.</summary>
public struct Decay
{
    readonly float coefficient, attackStep;
    float level, attackLevel;

    public Decay(float seconds, float attackSeconds = 0.0005f)
    {
        coefficient = AudioFormat.DecayCoefficient(seconds);
        attackStep = attackSeconds <= 0 ? 1f : 1f / (attackSeconds * AudioFormat.SampleRate);
        level = 1f;
        attackLevel = 0f;
    }

    public float Next()
    {
        if (attackLevel < 1f)
        {
            attackLevel = MathF.Min(1f, attackLevel + attackStep);
            return attackLevel * level;
        }
        float value = level;
        level *= coefficient;
        return value;
    }
}
