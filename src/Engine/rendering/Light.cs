namespace Brackwater.Engine.Rendering;

/// <summary>A light source. A directional light shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f, 1f);

    public float Intensity = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range = 10f;

    /// <summary>Whether the light casts shadows (the sun only, and only when the quality level allows).</summary>
    public bool Shadows = true;

    /// <summary>Direction the light travels (from the light into the scene).</summary>
    public Vector3 Direction => Transform.Forward;

}
