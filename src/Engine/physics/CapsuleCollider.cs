/*
 * Turns radius, height and axis into a world-space segment with a radius, and records the raw
 * fields so that FieldsChanged can detect edits to them; transform changes are not compared there.
 */
namespace Brackwater.Engine.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/>: 0 = x, 1 = y, 2 = z). <see cref="Height"/>
/// is the full length including both caps; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public int Direction = 1;

    private float _builtRadius;
    private float _builtHeight;
    private int _builtDirection;
    private Vector3 _builtCenter;

    internal override void BuildShape(ref WorldShape shape)
    {
        _builtRadius = Radius;
        _builtHeight = Height;
        _builtDirection = Direction;
        _builtCenter = Center;
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        // Only the local copy is clamped; the recorded Direction stays raw, so an out-of-range
        // value does not look changed after each build.
        int axis = Math.Clamp(Direction, 0, 2);
        float axisScale = Geometry.Component(scale, axis);
        // The radius takes the larger scale across the axis, so uneven scaling keeps the section
        // round.
        float radiusScale = axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        float r = MathF.Abs(Radius) * radiusScale;
        // Half the segment between cap centres: height 2 and radius 0.5 at scale 1 give 0.5, while
        // height 0.8 gives -0.1, clamped to 0, so both ends meet as a sphere.
        float half = MathF.Max((MathF.Abs(Height) * axisScale * 0.5f) - r, 0f);
        var localAxis = Vector3.Zero;
        Geometry.SetComponent(ref localAxis, axis, 1f);
        var worldAxis = Vector3.Transform(localAxis, t.Rotation);
        var c = t.TransformPoint(Center);
        shape.Kind = ShapeKind.Capsule;
        shape.A = c - (worldAxis * half);
        shape.B = c + (worldAxis * half);
        shape.Radius = r;
        shape.Rotation = t.Rotation;
        shape.HalfExtents = default;
    }

    internal override bool FieldsChanged() =>
        _builtRadius != Radius || _builtHeight != Height || _builtDirection != Direction || _builtCenter != Center;
}
