namespace Brackwater.Engine.Cameras;

/// <summary>
/// Emits camera shakes. Each impulse plays the source's signal for its duration, scaled by
/// the velocity given (or the default one) and the amplitude; listeners on virtual cameras
/// or brains add it to their shot.
/// </summary>
public sealed class ImpulseSource : Component
{
    public ImpulseShape Shape = ImpulseShape.Explosion;

    /// <summary>Seconds one impulse lasts.</summary>
    public float Duration = 0.3f;

    /// <summary>Scale of the displacement.</summary>
    public float Amplitude = 1f;

    /// <summary>Shakes per second of the oscillating shapes.</summary>
    public float Frequency = 12f;

    /// <summary>Direction and strength of an impulse generated without a velocity.</summary>
    public Vector3 DefaultVelocity = new(0f, -0.25f, 0f);

    /// <summary>Listeners farther than this from the source feel nothing (0: felt everywhere).</summary>
    public float DissipationDistance;

    /// <summary>Channels this source sends on; a listener hears the channels of its mask.</summary>
    public int Channel = 1;

    /// <summary>One impulse with the default velocity.</summary>
    public void GenerateImpulse() => GenerateImpulseAt(Transform.Position, DefaultVelocity);

    /// <summary>One impulse with the default velocity scaled by <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force) => GenerateImpulseAt(Transform.Position, DefaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseAt(Transform.Position, velocity);

    public void GenerateImpulseAt(Vector3 position, Vector3 velocity)
    {
        if (!(Duration > 0f) || !float.IsFinite(velocity.X + velocity.Y + velocity.Z))
        {
            return;
        }

        Runtime.System<CameraSystem>().AddImpulse(new ImpulseEvent
        {
            Origin = position,
            Velocity = velocity * Amplitude,
            StartTime = CameraSystem.ImpulseClock,
            Duration = Duration,
            Frequency = MathF.Max(0f, Frequency),
            DissipationDistance = DissipationDistance,
            Channel = Channel,
            Shape = Shape,
        });
    }
}
