/*
 * Turns each frame's real delta into clamped and scaled deltas and running totals.
 * EngineWorld.Step calls BeginFrame once, then brackets each physics step with EnterFixed and
 * LeaveFixed; in between, DeltaTime reads the fixed step instead of the frame's.
 */
namespace Brackwater.Engine;

/// <summary>One world's frame time; <see cref="Time"/> reads the current world's.</summary>
internal sealed class Clock
{
    private float _timeScale = 1f;
    private float _frameDelta;

    public float TimeScale
    {
        get => _timeScale;
        // NaN needs its own test, since NaN < 0 is false and it would spread into ScaledTimeExact.
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    public bool InFixedStep { get; private set; }

    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = Time.DefaultFixedDeltaTime;

    public double ScaledTimeExact { get; private set; }

    public double UnscaledTimeExact { get; private set; }

    public float FixedNow { get; private set; }

    public int FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    public void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, Time.MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        // The scale is taken once here, so changing TimeScale mid-frame shows in DeltaTime from
        // the next frame.
        _frameDelta = unscaledDelta * _timeScale;
        UnscaledTimeExact += unscaledDelta;
        ScaledTimeExact += _frameDelta;
    }

    public void EnterFixed(double stepStart)
    {
        InFixedStep = true;
        FixedNow = (float)stepStart;
    }

    public void LeaveFixed() => InFixedStep = false;
}
