namespace Mirrowisp.Platform.Core;

/// <summary>The clock of one world. Scaled time follows <see cref="TimeScale"/>; unscaled time is real time.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frames per second the host should aim for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Length of a fixed step; at least a ten-thousandth of a second (a step of nothing would never end a frame).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set { if (!float.IsNaN(value)) fixedDeltaTime = MathF.Max(value, MinimumFixedDeltaTime); }
    }

    public const float MinimumFixedDeltaTime = 0.0001f;
    /// <summary>Longest real frame counted into scaled time, so a stall does not become a burst of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal float accumulator;

    /// <summary>
    /// Scaled time not yet taken by fixed steps. Carried from one scene into the next, so a run that is to be played
    /// again notes it at its start and a replay restores it.
    /// </summary>
    public float FixedStepBudget
    {
        get => accumulator;
        set => accumulator = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Starts a frame of <paramref name="unscaledDelta"/> real seconds: counts it and adds its scaled part to the fixed-step budget.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;   // also NaN
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        FrameDeltaTime = scaled;
        Time += scaled;
        accumulator += scaled;
    }

    /// <summary>Takes one fixed step out of the frame's budget; false when what is left is less than a step.</summary>
    internal bool TakeFixedStep()
    {
        float step = FixedDeltaTime;
        if (!TimeTolerance.Reached(accumulator, step))
        {
            if (accumulator < 0f) accumulator = 0f;
            return false;
        }
        accumulator -= step;
        FixedStepCount++;
        return true;
    }

    /// <summary>The scaled duration of the current step: the fixed step inside fixed callbacks, else the frame's.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
}

/// <summary>Static access to the current world's clock.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static float Now => S.Time;
    public static float UnscaledNow => S.UnscaledTime;
    public static long FrameCount => S.FrameCount;
}

/// <summary>
/// The one tolerance for comparing counted time with a length. Frame and step times are floats, and their sum falls a
/// rounding error short of round lengths (five steps of 0.02 s make 0.0999999 s, fifty frames of 0.02 s a hair under
/// one second); compared exactly, such a wait would last a whole step or frame too long. A hundredth of a millisecond
/// (a millionth of the length for lengths over ten seconds) is far below any frame, so no wait ends a frame early,
/// and far above the rounding of the sums, so none ends a frame late.
/// </summary>
public static class TimeTolerance
{
    public const double Seconds = 1e-5;

    /// <summary>Whether <paramref name="counted"/> seconds make up <paramref name="length"/> seconds.</summary>
    public static bool Reached(double counted, double length) => counted >= Due(length);

    /// <summary>The count from which <see cref="Reached"/> holds for <paramref name="length"/> seconds.</summary>
    public static double Due(double length) => length - Math.Max(Seconds, 1e-6 * length);
}
