namespace Brackwater.Engine;

/// <summary>Waits a number of seconds of scaled game time (a time scale of 0 holds it).</summary>
public sealed class WaitSeconds : RoutineWait
{
    private double _until;

    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    protected internal override void Begin() => _until = Time.ScaledTimeExact + Seconds;

    protected internal override bool KeepWaiting() => Time.ScaledTimeExact < _until - 1e-9;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : RoutineWait
{
    private double _until;

    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    protected internal override void Begin() => _until = Time.UnscaledTimeExact + Seconds;

    protected internal override bool KeepWaiting() => Time.UnscaledTimeExact < _until - 1e-9;
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    protected internal override bool KeepWaiting() => !_condition();
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    protected internal override bool KeepWaiting() => _condition();
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitFrames : RoutineWait
{
    private int _until;

    public WaitFrames(int frames) => Frames = frames;

    public int Frames { get; set; }

    protected internal override void Begin() => _until = Time.FrameCount + Frames;

    protected internal override bool KeepWaiting() => Time.FrameCount < _until;
}
