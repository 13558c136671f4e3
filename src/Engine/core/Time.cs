namespace Brackwater.Engine;

/// <summary>
/// Frame time of the current world. Scaled time follows <see cref="TimeScale"/> (0 freezes
/// waits, steps and physics); unscaled time follows the host's clock. Inside a physics step
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest frame the simulation accepts; a longer stall is taken as this much.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static Clock Clock => EngineWorld.Current.Clock;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Scaled seconds since the start.</summary>
    public static float Now => (float)Clock.ScaledTimeExact;

    public static float UnscaledNow => (float)Clock.UnscaledTimeExact;

    internal static double ScaledTimeExact => Clock.ScaledTimeExact;

    internal static double UnscaledTimeExact => Clock.UnscaledTimeExact;

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public static float FixedNow => Clock.FixedNow;

    /// <summary>Number of the current frame (1 during the first); between frames, the last one.</summary>
    public static int FrameCount => Clock.FrameCount;

    /// <summary>Frames per second the host aims for (-1: as fast as it can).</summary>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static bool InFixedStep => Clock.InFixedStep;
}
