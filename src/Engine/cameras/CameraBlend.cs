namespace Brackwater.Engine.Cameras;

/// <summary>
/// A blend in progress from one shot to another. The outgoing side is a virtual camera that
/// keeps moving while it stays active, or a frozen pose when the blend interrupted another
/// one or its camera went away.
/// </summary>
public sealed class CameraBlend
{
    /// <summary>Outgoing camera, or null when the outgoing side is a frozen pose.</summary>
    public VirtualCamera? From { get; internal set; }

    public VirtualCamera To { get; internal set; } = null!;

    public CameraBlendDefinition Definition { get; internal set; }

    /// <summary>Seconds of blend time passed.</summary>
    public float Elapsed { get; internal set; }

    public float Duration => Definition.Time;

    /// <summary>Linear progress, 0 at the switch and 1 at the end.</summary>
    public float Progress => Duration > 0f ? MathX.Clamp01(Elapsed / Duration) : 1f;

    /// <summary>Weight of the incoming shot after easing.</summary>
    public float Weight => Definition.Evaluate(Progress);

    public bool IsComplete => Elapsed >= Duration;

    internal CameraPose FromPose;
}
