namespace Brackwater.Engine.Rendering;

/// <summary>
/// A screen look: colour grading (exposure, contrast, saturation, colour filter) and a
/// vignette. Neutral values change nothing. Shared by the volumes that use it.
/// </summary>
public sealed class PostProcessProfile : IAsset
{
    public PostProcessProfile(string name) => Name = name;

    public string Name { get; }

    /// <summary>Brightness change in stops (+1 doubles the light).</summary>
    public float Exposure;

    /// <summary>−100 (flat grey) … 0 … +100 (twice the contrast).</summary>
    public float Contrast;

    /// <summary>−100 (grey) … 0 … +100 (twice the colour).</summary>
    public float Saturation;

    /// <summary>Multiplies the picture (a tint).</summary>
    public Color ColorFilter = Color.White;

    /// <summary>0 (none) … 1 (strong darkening at the edges).</summary>
    public float VignetteIntensity;

    /// <summary>How softly the vignette fades in, 0.01 (hard) … 1 (very soft).</summary>
    public float VignetteSmoothness = 0.4f;

    public Color VignetteColor = Color.Black;

    public PostProcessLook Look => new()
    {
        Exposure = Exposure,
        Contrast = Contrast,
        Saturation = Saturation,
        ColorFilter = ColorFilter,
        VignetteIntensity = VignetteIntensity,
        VignetteSmoothness = VignetteSmoothness,
        VignetteColor = VignetteColor,
    };
}
