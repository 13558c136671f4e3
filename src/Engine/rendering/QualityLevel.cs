namespace Brackwater.Engine.Rendering;

/// <summary>One entry of the quality list: what the renderer may spend at that level.</summary>
public sealed class QualityLevel
{
    public string Name = "";

    /// <summary>The sun casts shadows from a shadow map.</summary>
    public bool Shadows;

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowResolution = 2048;

    /// <summary>Cameras that ask for post-processing get their post pass.</summary>
    public bool CameraPostProcessing;

    /// <summary>Post-processing volumes blend their profiles into the post pass.</summary>
    public bool VolumePostProcessing;
}
