namespace Brackwater.Engine;

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : RoutineWait
{
    private double _until;

    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    protected internal override void Begin() => _until = Time.UnscaledTimeExact + Seconds;

    protected internal override bool KeepWaiting() => Time.UnscaledTimeExact < _until - 1e-9;
}
