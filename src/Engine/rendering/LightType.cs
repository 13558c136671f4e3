namespace Brackwater.Engine.Rendering;

public enum LightType
{
    /// <summary>A sun: parallel rays along the light's forward axis, no fall-off.</summary>
    Directional,

    /// <summary>A bulb: rays from the light's position, fading to nothing at its range.</summary>
    Point,
}
