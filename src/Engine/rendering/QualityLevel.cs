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
    /// Side of the square of shadow-map taps averaged at each lit pixel: 1 is one hard tap, 2 a
    /// 2×2 filter half a texel round the point, 5 a 5×5 one. More taps give softer edges and
    /// cost a texture read each on every lit pixel.
    /// </summary>
    public int ShadowFilterTaps = 5;

    /// <summary>Cameras that ask for post-processing get their post pass.</summary>
    public bool CameraPostProcessing;

    /// <summary>Post-processing volumes blend their profiles into the post pass.</summary>
    public bool VolumePostProcessing;
}
