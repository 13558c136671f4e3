/*
 * Turns the local size and centre into a world-space oriented box, recording the fields used so
 * that FieldsChanged can report later edits to them, though not transform changes.
 */
namespace Brackwater.Engine.Physics;

/// <summary>An oriented box: <see cref="Size"/> in local units around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    private Vector3 _builtSize;
    private Vector3 _builtCenter;

    internal override void BuildShape(ref WorldShape shape)
    {
        _builtSize = Size;
        _builtCenter = Center;
        var t = Transform;
        var scale = t.LossyScale;
        shape.Kind = ShapeKind.Box;
        shape.A = t.TransformPoint(Center);
        shape.B = shape.A;
        shape.Rotation = t.Rotation;
        // Abs keeps extents non-negative under mirrored scale: size 2 at scale -3 gives 3.
        shape.HalfExtents = Vector3.Abs(Size * scale) * 0.5f;
        shape.Radius = 0f;
    }

    internal override bool FieldsChanged() => _builtSize != Size || _builtCenter != Center;
}
