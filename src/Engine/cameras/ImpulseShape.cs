namespace Brackwater.Engine.Cameras;

/// <summary>The signal an impulse plays over its duration; every shape ends at rest.</summary>
public enum ImpulseShape
{
    /// <summary>One smooth push along the impulse direction and back.</summary>
    Bump,

    /// <summary>A sharp kick that eases back.</summary>
    Recoil,

    /// <summary>A strong shake that dies away.</summary>
    Explosion,

    /// <summary>An even tremble with a short fade in and out, across as well as along the direction.</summary>
    Rumble,
}
