namespace Brackwater.Engine.IK;

/// <summary>
/// The analytic two-bone solve (upper arm, forearm, hand or thigh, shin, foot): bends the middle
/// joint so the end reaches the target, in the plane the limb already bends in (or the plane
/// of the hint when the limb is straight). A target beyond reach straightens the limb toward it.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Moves <paramref name="upper"/> and <paramref name="middle"/> so that <paramref name="end"/>
    /// lies at <paramref name="target"/> blended from its current place by <paramref name="weight"/>.
    /// <paramref name="bendHint"/> is the world direction the middle joint should point to when
    /// the limb is straight.
    /// </summary>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, float weight, Vector3 bendHint)
    {
        weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        if (weight <= 0f || !IKMath.IsFinite(target))
        {
            return;
        }

        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var t = Vector3.Lerp(c, target, weight);

        float lab = (b - a).Length();
        float lcb = (c - b).Length();
        if (lab < 1e-5f || lcb < 1e-5f)
        {
            return;
        }

        float reach = lab + lcb;
        float lat = Math.Clamp((t - a).Length(), MathF.Abs(lab - lcb) + 1e-4f, reach - 1e-4f);

        float acAb0 = IKMath.AngleBetween(c - a, b - a);
        float baBc0 = IKMath.AngleBetween(a - b, c - b);

        float acAb1 = MathF.Acos(Math.Clamp(((lcb * lcb) - (lab * lab) - (lat * lat)) / (-2f * lab * lat), -1f, 1f));
        float baBc1 = MathF.Acos(Math.Clamp(((lat * lat) - (lab * lab) - (lcb * lcb)) / (-2f * lab * lcb), -1f, 1f));

        var bendAxis = Vector3.Cross(c - a, b - a);
        if (bendAxis.LengthSquared() < 1e-8f)
        {
            bendAxis = Vector3.Cross(c - a, bendHint);
            if (bendAxis.LengthSquared() < 1e-8f)
            {
                bendAxis = Vector3.Cross(c - a, Vector3.UnitY);
                if (bendAxis.LengthSquared() < 1e-8f)
                {
                    bendAxis = Vector3.UnitX;
                }
            }
        }

        bendAxis = Vector3.Normalize(bendAxis);

        // Open or close the middle joint, then the upper joint, within the bend plane.
        IKMath.RotateWorld(upper, Quaternion.CreateFromAxisAngle(bendAxis, acAb1 - acAb0));
        IKMath.RotateWorld(middle, Quaternion.CreateFromAxisAngle(bendAxis, baBc1 - baBc0));

        // Then swing the whole limb so the end's direction from the root points at the target.
        var ac = end.Position - a;
        var at = t - a;
        IKMath.RotateWorld(upper, IKMath.FromTo(ac, at));
    }
}
