namespace Brackwater.Engine.Rendering;

/// <summary>Which way a line's flat ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,

    /// <summary>The ribbon faces along its object's Z axis (turn the object to lay it on the ground).</summary>
    TransformZ,
}
