/*
 * Normalises the direction on construction, so the distance given to GetPoint is measured in world
 * units.
 */
namespace Brackwater.Engine.Physics;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Lengths up to about 1e-6, zero included, fall back to MathX.Forward, since normalising a
        // zero vector gives NaN.
        Direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : MathX.Forward;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"ray {Origin} -> {Direction}";
}
