namespace Brackwater.Engine.Rendering;

/// <summary>What a camera shows behind the scene.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>The camera's own background colour.</summary>
    SolidColor,
}
