namespace Brackwater.Engine.Rendering;

/// <summary>
/// The world's light and atmosphere: ambient light (a sky/ground hemisphere), the sky
/// gradient behind everything and distance fog. A fresh world and every scene that replaces
/// the loaded ones start from a soft daylight look; a scene sets its own when it loads.
/// </summary>
public static class RenderSettings
{
    private static readonly WorldLocal<State> Local = new();

    private static State Look => Local.Get(static () =>
    {
        var fresh = new State();
        Defaults(fresh);
        return fresh;
    });

    /// <summary>
    /// Back to the daylight look. A single-mode scene load calls it before the new scene's
    /// objects are created, so one scene's atmosphere never carries into the next.
    /// </summary>
    public static void ResetToDefaults() => Defaults(Look);

    /// <summary>Ambient light from above (sky side of the hemisphere).</summary>
    public static Color AmbientSky
    {
        get => Look.AmbientSky;
        set => Look.AmbientSky = value;
    }

    /// <summary>Ambient light from below (ground bounce).</summary>
    public static Color AmbientGround
    {
        get => Look.AmbientGround;
        set => Look.AmbientGround = value;
    }

    public static float AmbientIntensity
    {
        get => Look.AmbientIntensity;
        set => Look.AmbientIntensity = value;
    }

    public static Color SkyTop
    {
        get => Look.SkyTop;
        set => Look.SkyTop = value;
    }

    public static Color SkyHorizon
    {
        get => Look.SkyHorizon;
        set => Look.SkyHorizon = value;
    }

    public static Color SkyBottom
    {
        get => Look.SkyBottom;
        set => Look.SkyBottom = value;
    }

    public static bool Fog
    {
        get => Look.Fog;
        set => Look.Fog = value;
    }

    public static Color FogColor
    {
        get => Look.FogColor;
        set => Look.FogColor = value;
    }

    /// <summary>Distance from the eye where fog begins.</summary>
    public static float FogStart
    {
        get => Look.FogStart;
        set => Look.FogStart = value;
    }

    /// <summary>Distance from the eye where fog hides everything.</summary>
    public static float FogEnd
    {
        get => Look.FogEnd;
        set => Look.FogEnd = value;
    }

    /// <summary>Side length of the square area around the view that the sun's shadow map covers.</summary>
    public static float ShadowDistance
    {
        get => Look.ShadowDistance;
        set => Look.ShadowDistance = value;
    }

    /// <summary>How dark full shadow is: 1 leaves only ambient light, 0 no shadow at all.</summary>
    public static float ShadowStrength
    {
        get => Look.ShadowStrength;
        set => Look.ShadowStrength = value;
    }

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

    private static void Defaults(State look)
    {
        look.AmbientSky = new Color(0.62f, 0.7f, 0.82f);
        look.AmbientGround = new Color(0.42f, 0.38f, 0.33f);
        look.AmbientIntensity = 0.5f;
        look.SkyTop = new Color(0.33f, 0.54f, 0.8f);
        look.SkyHorizon = new Color(0.8f, 0.87f, 0.92f);
        look.SkyBottom = new Color(0.55f, 0.58f, 0.6f);
        look.Fog = true;
        look.FogColor = new Color(0.78f, 0.85f, 0.9f);
        look.FogStart = 30f;
        look.FogEnd = 140f;
        look.ShadowDistance = 40f;
        look.ShadowStrength = 0.8f;
    }

    // One world's look; a new world starts from the daylight defaults.
    private sealed class State
    {
        public Color AmbientSky;
        public Color AmbientGround;
        public float AmbientIntensity;
        public Color SkyTop;
        public Color SkyHorizon;
        public Color SkyBottom;
        public bool Fog;
        public Color FogColor;
        public float FogStart;
        public float FogEnd;
        public float ShadowDistance;
        public float ShadowStrength;
    }
}
