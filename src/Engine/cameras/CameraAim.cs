namespace Brackwater.Engine.Cameras;

/// <summary>How a virtual camera turns.</summary>
public enum CameraAim
{
    /// <summary>Keeps its transform's rotation.</summary>
    None,

    /// <summary>Faces the look-at target exactly.</summary>
    HardLookAt,

    /// <summary>Turns with damping to hold the look-at target at a point of the screen.</summary>
    Composer,
}
