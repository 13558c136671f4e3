namespace Brackwater.Engine.Cameras;

/// <summary>Settings of the transposer and hard-lock bodies.</summary>
public sealed class TransposerSettings
{
    public CameraBinding Binding = CameraBinding.LockToTargetWithWorldUp;

    /// <summary>Offset from the follow target, in the binding frame.</summary>
    public Vector3 FollowOffset = new(0f, 2f, -6f);

    /// <summary>Seconds to close 99% of a gap along each axis of the binding frame (0: none).</summary>
    public Vector3 Damping = new(1f, 1f, 1f);
}
