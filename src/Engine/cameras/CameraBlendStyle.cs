namespace Brackwater.Engine.Cameras;

/// <summary>How the weight of the incoming shot grows over a blend.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new shot is shown at once.</summary>
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    HardIn,
    HardOut,
    Linear,

    /// <summary>The weight follows the definition's own curve.</summary>
    Custom,
}
