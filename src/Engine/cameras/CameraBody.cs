namespace Brackwater.Engine.Cameras;

/// <summary>How a virtual camera places itself.</summary>
public enum CameraBody
{
    /// <summary>Stays where its transform is.</summary>
    None,

    /// <summary>Sits on the follow target.</summary>
    HardLockToTarget,

    /// <summary>Keeps an offset from the follow target, with damping.</summary>
    Transposer,

    /// <summary>Rides a dolly track at a path position.</summary>
    Dolly,
}
