namespace Brackwater.Engine.Cameras;

/// <summary>What an orbit camera's vertical axis means.</summary>
public enum OrbitVerticalMode
{
    /// <summary>0…1 from the bottom ring through the middle ring (0.5) to the top ring.</summary>
    Rigs,

    /// <summary>Pitch in degrees within the axis range (positive looks down), at <see cref="OrbitCamera.Distance"/>.</summary>
    Pitch,
}
