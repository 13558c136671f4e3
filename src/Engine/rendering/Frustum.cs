namespace Brackwater.Engine.Rendering;

using Brackwater.Engine.Physics;

/// <summary>
/// The six planes of a view volume, each stored as (normal, distance) with the normal
/// pointing inwards, so a point is inside when every plane gives a non-negative value.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = Normalize(left);
        _right = Normalize(right);
        _bottom = Normalize(bottom);
        _top = Normalize(top);
        _near = Normalize(near);
        _far = Normalize(far);
    }

    /// <summary>Extracts the planes of a world-to-clip matrix (row vectors, depth in −1…1).</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public bool Contains(Vector3 p) =>
        Side(_left, p) >= 0 && Side(_right, p) >= 0 && Side(_bottom, p) >= 0
        && Side(_top, p) >= 0 && Side(_near, p) >= 0 && Side(_far, p) >= 0;

    /// <summary>
    /// False only when the box lies wholly outside one plane. Boxes near a corner of the
    /// volume may pass although they are outside; that costs a draw, never a missing object.
    /// </summary>
    public bool Intersects(Bounds b) =>
        BoxInside(_left, b) && BoxInside(_right, b) && BoxInside(_bottom, b)
        && BoxInside(_top, b) && BoxInside(_near, b) && BoxInside(_far, b);

    public bool Intersects(Vector3 center, float radius) =>
        Side(_left, center) >= -radius && Side(_right, center) >= -radius && Side(_bottom, center) >= -radius
        && Side(_top, center) >= -radius && Side(_near, center) >= -radius && Side(_far, center) >= -radius;

    private static float Side(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static bool BoxInside(Vector4 plane, Bounds b)
    {
        float reach = (MathF.Abs(plane.X) * b.Extents.X) + (MathF.Abs(plane.Y) * b.Extents.Y) + (MathF.Abs(plane.Z) * b.Extents.Z);
        return Side(plane, b.Center) >= -reach;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : plane;
    }
}
