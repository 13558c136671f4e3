/*
 * Vector and rotation helpers with which LookAtIK measures, limits and applies its turn.
 * Directions need not be normalised, and one shorter than 1e-6 gives a neutral result, no rotation
 * or a zero angle, instead of a division by zero.
 */
namespace Brackwater.Engine.IK;

internal static class IKMath
{
    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length();
        float lt = to.Length();
        if (lf < 1e-6f || lt < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var f = from / lf;
        var t = to / lt;
        float d = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.999999f)
        {
            // Opposite directions: any axis at right angles will do.
            var axis = Vector3.Cross(Vector3.UnitX, f);
            // The direction lies along X, so that cross product vanishes; Y is then certain to be
            // at an angle to it.
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, f);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(f, t);
        // Normalising this gives the half-angle quaternion without trigonometry: X onto Y gives
        // (0, 0, 1, 1), then (0, 0, 0.707, 0.707), 90 degrees about Z.
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + d);
        return Quaternion.Normalize(q);
    }

    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length();
        float lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return 0f;
        }

        // In radians, 0 to pi; rounding can push the cosine just past 1, where Acos would return
        // NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f));
    }

    /// <summary>Turns a bone in world space by <paramref name="delta"/>, keeping its position.</summary>
    public static void RotateWorld(Transform bone, Quaternion delta) => bone.Rotation = Quaternion.Normalize(delta * bone.Rotation);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
