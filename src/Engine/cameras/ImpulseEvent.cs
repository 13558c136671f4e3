/*
 * Evaluates a shake as a pure function of time and listener position, so nothing is advanced
 * between frames. ImpulseSource fills the fields, taking StartTime from CameraSystem.ImpulseClock,
 * so the time passed in must come from that clock. Displacement scales Velocity by a distance
 * falloff and the envelope of its Shape.
 */
namespace Brackwater.Engine.Cameras;

/// <summary>One shake in flight: where and when it started and the signal it plays.</summary>
internal struct ImpulseEvent
{
    public Vector3 Origin;
    public Vector3 Velocity;
    public float StartTime;
    public float Duration;
    public float Frequency;
    public float DissipationDistance;
    public int Channel;
    public ImpulseShape Shape;

    /// <summary>
    /// Negated so that a NaN time or duration counts as over.
    /// </summary>
    public readonly bool IsOver(float now) => !(now - StartTime < Duration);

    /// <summary>Displacement at time <paramref name="now"/> for a listener at <paramref name="listener"/>.</summary>
    public readonly Vector3 Displacement(float now, Vector3 listener)
    {
        float t = now - StartTime;
        if (t < 0f || !(t < Duration))
        {
            return Vector3.Zero;
        }

        float attenuation = 1f;
        if (DissipationDistance > 0f)
        {
            // At half the dissipation distance k is 0.5, which leaves a quarter of the shake.
            float k = 1f - MathX.Clamp01(Vector3.Distance(listener, Origin) / DissipationDistance);
            attenuation = k * k;
            if (attenuation <= 0f)
            {
                return Vector3.Zero;
            }
        }

        float u = t / Duration;
        float wave = MathF.Sin(2f * MathF.PI * Frequency * t);
        switch (Shape)
        {
            case ImpulseShape.Bump:
                return Velocity * (MathF.Sin(MathF.PI * u) * attenuation);
            case ImpulseShape.Recoil:
                {
                    // Linear rise over the first tenth, then a squared fall: u = 0.55 gives 0.25.
                    float s = u < 0.1f ? u / 0.1f : Square(1f - ((u - 0.1f) / 0.9f));
                    return Velocity * (s * attenuation);
                }

            case ImpulseShape.Explosion:
                return Velocity * (wave * Square(1f - u) * attenuation);
            default:
                {
                    float envelope = MathF.Min(1f, MathF.Min(u, 1f - u) / 0.1f);
                    var across = Vector3.Cross(Velocity, MathX.Up);
                    // A vertical velocity has no usable cross product with up, so right stands in;
                    // the threshold scales with the velocity, so weak shakes are judged alike.
                    if (across.LengthSquared() < 1e-8f * MathF.Max(Velocity.LengthSquared(), 1e-12f))
                    {
                        across = Vector3.Cross(Velocity, MathX.Right);
                    }

                    // Starts at 0.5 rather than 0; the envelope, zero at u = 0, hides that jump.
                    float across2 = MathF.Cos(2f * MathF.PI * Frequency * 1.37f * t) * 0.5f;
                    return ((Velocity * wave) + (across * across2)) * (envelope * attenuation);
                }
        }
    }

    private static float Square(float x) => x * x;
}
