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
