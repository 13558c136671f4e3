namespace Brackwater.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape resolved into world space (scale and rotation applied). Spheres use
/// <see cref="A"/> as their centre; capsules run from <see cref="A"/> to <see cref="B"/>;
/// boxes are centred on <see cref="A"/> with <see cref="Rotation"/> and <see cref="HalfExtents"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 HalfExtents;

    public readonly Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Bounds(A, new Vector3(Radius * 2f));
            case ShapeKind.Capsule:
                {
                    var r = new Vector3(Radius);
                    var min = Vector3.Min(A, B) - r;
                    var max = Vector3.Max(A, B) + r;
                    return new Bounds((min + max) * 0.5f, max - min);
                }

            default:
                {
                    // Extent of a rotated box along each world axis: sum of |axis component| * half extent.
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = new Vector3(
                        (MathF.Abs(m.M11) * HalfExtents.X) + (MathF.Abs(m.M21) * HalfExtents.Y) + (MathF.Abs(m.M31) * HalfExtents.Z),
                        (MathF.Abs(m.M12) * HalfExtents.X) + (MathF.Abs(m.M22) * HalfExtents.Y) + (MathF.Abs(m.M32) * HalfExtents.Z),
                        (MathF.Abs(m.M13) * HalfExtents.X) + (MathF.Abs(m.M23) * HalfExtents.Y) + (MathF.Abs(m.M33) * HalfExtents.Z));
                    return new Bounds(A, e * 2f);
                }
        }
    }

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, A = center, B = center, Radius = radius, Rotation = Quaternion.Identity };

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new() { Kind = ShapeKind.Box, A = center, B = center, HalfExtents = halfExtents, Rotation = rotation };
}
