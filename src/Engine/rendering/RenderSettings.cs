namespace Brackwater.Engine.Rendering;

/// <summary>
/// The world's light and atmosphere: ambient light (a sky/ground hemisphere), the sky
/// gradient behind everything and distance fog. A fresh world and every scene that replaces
/// the loaded ones start from a soft daylight look; a scene sets its own when it loads.
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Defaults();

    /// <summary>
    /// Back to the daylight look. A single-mode scene load calls it before the new scene's
    /// objects are created, so one scene's atmosphere never carries into the next.
    /// </summary>
    public static void ResetToDefaults() => Defaults();

    /// <summary>Ambient light from above (sky side of the hemisphere).</summary>
    public static Color AmbientSky { get; set; }

    /// <summary>Ambient light from below (ground bounce).</summary>
    public static Color AmbientGround { get; set; }

    public static float AmbientIntensity { get; set; }

    public static Color SkyTop { get; set; }

    public static Color SkyHorizon { get; set; }

    public static Color SkyBottom { get; set; }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; }

    /// <summary>Distance from the eye where fog begins.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance from the eye where fog hides everything.</summary>
    public static float FogEnd { get; set; }

    /// <summary>Side length of the square area around the view that the sun's shadow map covers.</summary>
    public static float ShadowDistance { get; set; }

    /// <summary>How dark full shadow is: 1 leaves only ambient light, 0 no shadow at all.</summary>
    public static float ShadowStrength { get; set; }

    /// <summary>Linear fog amount (0 clear … 1 fog colour) at a distance from the eye.</summary>
    public static float FogAmount(float distance)
    {
        if (!Fog)
        {
            return 0f;
        }

        float span = FogEnd - FogStart;
        if (span <= 1e-5f)
        {
            return distance >= FogEnd ? 1f : 0f;
        }

        return Math.Clamp((distance - FogStart) / span, 0f, 1f);
    }

    /// <summary>The sky colour seen along a direction: bottom below, horizon at level, top overhead.</summary>
    public static Color SkyColor(Vector3 direction)
    {
        float y = MathX.SafeNormalize(direction).Y;
        return y >= 0f
            ? Color.Lerp(SkyHorizon, SkyTop, MathF.Pow(y, 0.6f))
            : Color.Lerp(SkyHorizon, SkyBottom, MathF.Pow(-y, 0.5f));
    }

    private static void Defaults()
    {
        AmbientSky = new Color(0.62f, 0.7f, 0.82f);
        AmbientGround = new Color(0.42f, 0.38f, 0.33f);
        AmbientIntensity = 0.5f;
        SkyTop = new Color(0.33f, 0.54f, 0.8f);
        SkyHorizon = new Color(0.8f, 0.87f, 0.92f);
        SkyBottom = new Color(0.55f, 0.58f, 0.6f);
        Fog = true;
        FogColor = new Color(0.78f, 0.85f, 0.9f);
        FogStart = 30f;
        FogEnd = 140f;
        ShadowDistance = 40f;
        ShadowStrength = 0.8f;
    }
}
