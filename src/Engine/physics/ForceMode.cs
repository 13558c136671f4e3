namespace Brackwater.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns a vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one physics step and divided by mass.</summary>
    Force,

    /// <summary>A continuous acceleration over one physics step, regardless of mass.</summary>
    Acceleration,

    /// <summary>An instant impulse (kg·m/s), divided by mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, regardless of mass.</summary>
    VelocityChange,
}
