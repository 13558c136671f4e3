namespace Brackwater.Engine.Rendering;

/// <summary>One entry of the quality list: what the renderer may spend at that level.</summary>
public sealed class QualityLevel
{
    public string Name = "";

    /// <summary>The sun casts shadows from a shadow map.</summary>
    public bool Shadows;

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowResolution = 2048;

    /// <summary>
    /// Texels sampled on each side of a shadow lookup: 0 is one hard tap, 1 a 3×3 filter, 2 a
    /// 5×5 one. Wider edges look softer and cost taps on every lit pixel.
    /// </summary>
    public int ShadowFilterRadius = 2;

    /// <summary>Cameras that ask for post-processing get their post pass.</summary>
    public bool CameraPostProcessing;

    /// <summary>Post-processing volumes blend their profiles into the post pass.</summary>
    public bool VolumePostProcessing;
}
