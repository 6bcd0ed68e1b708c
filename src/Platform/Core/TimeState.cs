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
