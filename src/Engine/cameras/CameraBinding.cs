namespace Brackwater.Engine.Cameras;

/// <summary>The frame a follow offset is measured in.</summary>
public enum CameraBinding
{
    /// <summary>World axes: the camera keeps its offset whichever way the target turns.</summary>
    WorldSpace,

    /// <summary>The target's full rotation.</summary>
    LockToTarget,

    /// <summary>The target's heading only (its turn about world up).</summary>
    LockToTargetWithWorldUp,
}
