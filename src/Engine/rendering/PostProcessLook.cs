namespace Brackwater.Engine.Rendering;

/// <summary>The resolved values the post pass applies in one frame.</summary>
public struct PostProcessLook
{
    public float Exposure;
    public float Contrast;
    public float Saturation;
    public Color ColorFilter;
    public float VignetteIntensity;
    public float VignetteSmoothness;
    public Color VignetteColor;

    public static PostProcessLook Neutral => new()
    {
        ColorFilter = Color.White,
        VignetteSmoothness = 0.4f,
        VignetteColor = Color.Black,
    };

    /// <summary>The camera's own look when post-processing is on without any volume: a gentle lift.</summary>
    public static PostProcessLook CameraBase => new()
    {
        Contrast = 6f,
        Saturation = 4f,
        ColorFilter = Color.White,
        VignetteIntensity = 0.18f,
        VignetteSmoothness = 0.5f,
        VignetteColor = Color.Black,
    };

    public static PostProcessLook Lerp(in PostProcessLook a, in PostProcessLook b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new PostProcessLook
        {
            Exposure = float.Lerp(a.Exposure, b.Exposure, t),
            Contrast = float.Lerp(a.Contrast, b.Contrast, t),
            Saturation = float.Lerp(a.Saturation, b.Saturation, t),
            ColorFilter = Color.Lerp(a.ColorFilter, b.ColorFilter, t),
            VignetteIntensity = float.Lerp(a.VignetteIntensity, b.VignetteIntensity, t),
            VignetteSmoothness = float.Lerp(a.VignetteSmoothness, b.VignetteSmoothness, t),
            VignetteColor = Color.Lerp(a.VignetteColor, b.VignetteColor, t),
        };
    }

    /// <summary>
    /// What the post pass does to one linear colour at a screen position (0…1 each way), the
    /// same steps as the shader, so tests can check a look without a GPU.
    /// </summary>
    public readonly Color Apply(Color c, Vector2 screenUv)
    {
        float gain = MathF.Pow(2f, Exposure);
        var v = new Vector3(c.r, c.g, c.b) * gain * new Vector3(ColorFilter.r, ColorFilter.g, ColorFilter.b);
        float k = 1f + (Contrast / 100f);
        v = ((v - new Vector3(0.5f)) * k) + new Vector3(0.5f);
        float luma = Vector3.Dot(v, new Vector3(0.2126f, 0.7152f, 0.0722f));
        float s = 1f + (Saturation / 100f);
        v = new Vector3(luma) + ((v - new Vector3(luma)) * s);
        float d = Vector2.Distance(screenUv, new Vector2(0.5f)) * 1.41421356f;
        float inner = 1f - MathF.Max(VignetteSmoothness, 0.01f);
        float edge = Math.Clamp((d - inner) / MathF.Max(1f - inner, 1e-3f), 0f, 1f);
        edge = edge * edge * (3f - (2f * edge));
        float vig = edge * Math.Clamp(VignetteIntensity, 0f, 1f);
        var vc = new Vector3(VignetteColor.r, VignetteColor.g, VignetteColor.b);
        v = Vector3.Lerp(v, vc, vig);
        v = Vector3.Clamp(v, Vector3.Zero, Vector3.One);
        return new Color(v.X, v.Y, v.Z, c.a);
    }
}
