namespace Brackwater.Engine.Cameras;

/// <summary>
/// Brings an orbit round behind its target while the target travels away from it or across
/// it, so the player does not walk into the camera for long. It waits a moment after the
/// last look input and turns gently; it leaves the heading alone while the target comes
/// towards the camera (that is the player's choice of view) or stands.
/// </summary>
public sealed class OrbitRecentering
{
    public bool Enabled;

    /// <summary>Seconds without look input before the orbit starts to come round.</summary>
    public float WaitTime = 1f;

    /// <summary>Seconds to cover 99% of the turn once it has started.</summary>
    public float RecenteringTime = 3f;

    /// <summary>
    /// Fastest turn in degrees per second. Moves are steered in the camera's frame, so a
    /// player holding a sideways key walks a curve as the view comes round: kept slow, the
    /// curve stays wide and she still gets where she was sent.
    /// </summary>
    public float MaxTurnSpeed = 30f;

    /// <summary>Slowest ground speed of the target, in metres per second, that counts as travelling.</summary>
    public float MinTargetSpeed = 0.5f;

    /// <summary>
    /// Widest angle in degrees between the camera's heading and the target's course that is
    /// still brought round; beyond it the target is coming at the camera.
    /// </summary>
    public float MaxAngle = 115f;

    /// <summary>
    /// Seconds of the target coming at the camera after which the orbit comes round anyway, so
    /// she does not walk into the view for a long stretch (0: never). Only for games that keep
    /// a held move in the frame it began in; otherwise the player's path would bend with it.
    /// </summary>
    public float TowardWaitTime;
}
