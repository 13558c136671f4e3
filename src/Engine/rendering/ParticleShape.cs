namespace Brackwater.Engine.Rendering;

/// <summary>Where new particles appear and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the object's position, in random directions.</summary>
    Point,

    /// <summary>From inside a sphere of <see cref="ParticleEffect.Radius"/>, outwards.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleEffect.Radius"/>, along the object's up axis spread by <see cref="ParticleEffect.ConeAngle"/>.</summary>
    Cone,
}
