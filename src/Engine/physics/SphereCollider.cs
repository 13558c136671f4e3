/*
 * Builds the sphere's world shape and records the fields used, so PhysicsWorld.Refresh can spot an
 * edit even when the transform's version has not changed.
 */
namespace Brackwater.Engine.Physics;

/// <summary>A sphere whose radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private float _builtRadius;
    private Vector3 _builtCenter;

    internal override void BuildShape(ref WorldShape shape)
    {
        _builtRadius = Radius;
        _builtCenter = Center;
        var t = Transform;
        shape.Kind = ShapeKind.Sphere;
        shape.A = t.TransformPoint(Center);
        shape.B = shape.A;
        // Radius 0.5 under scale (1, -3, 2) gives 1.5; the absolute value keeps a negative Radius
        // from giving a negative size.
        shape.Radius = MathF.Abs(Radius) * MaxAbs(t.LossyScale);
        shape.Rotation = Quaternion.Identity;
        shape.HalfExtents = default;
    }

    internal override bool FieldsChanged() => _builtRadius != Radius || _builtCenter != Center;
}
