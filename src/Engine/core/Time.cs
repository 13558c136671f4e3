namespace Brackwater.Engine;

/// <summary>
/// Frame time. Scaled time follows <see cref="TimeScale"/> (0 freezes waits, steps and
/// physics); unscaled time follows the host's clock. Inside a physics step
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest frame the simulation accepts; a longer stall is taken as this much.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;
    private static float _frameDelta;
    private static bool _inFixedStep;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    public static float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    public static float UnscaledDeltaTime { get; private set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since the start.</summary>
    public static float Now => (float)ScaledTimeExact;

    public static float UnscaledNow => (float)UnscaledTimeExact;

    internal static double ScaledTimeExact { get; private set; }

    internal static double UnscaledTimeExact { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public static float FixedNow { get; private set; }

    /// <summary>Number of the current frame (1 during the first); between frames, the last one.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for (-1: as fast as it can).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool InFixedStep => _inFixedStep;

    internal static void Reset()
    {
        _timeScale = 1f;
        _frameDelta = 0f;
        _inFixedStep = false;
        UnscaledDeltaTime = 0f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        ScaledTimeExact = 0;
        UnscaledTimeExact = 0;
        FixedNow = 0;
        FrameCount = 0;
        TargetFrameRate = -1;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        UnscaledTimeExact += unscaledDelta;
        ScaledTimeExact += _frameDelta;
    }

    internal static void EnterFixed(double stepStart)
    {
        _inFixedStep = true;
        FixedNow = (float)stepStart;
    }

    internal static void LeaveFixed() => _inFixedStep = false;

    internal static void EndFrame()
    {
    }
}
