using System.Runtime.CompilerServices;
namespace Brackwater.Engine.Physics;

/// <summary>
/// Narrow-phase geometry on resolved world shapes: ray and swept-sphere hits, closest points and
/// penetration (normal and depth) between two shapes. Normals of a contact point from the second
/// shape towards the first, so pushing the first along the normal by the depth separates them.
/// </summary>
internal static class Geometry
{
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Closest point of a shape's surface or interior to a point.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    var d = p - s.A;
                    float len = d.Length();
                    return len <= s.Radius ? p : s.A + (d * (s.Radius / len));
                }

            case ShapeKind.Capsule:
                {
                    var q = ClosestOnSegment(s.A, s.B, p);
                    var d = p - q;
                    float len = d.Length();
                    return len <= s.Radius ? p : q + (d * (s.Radius / len));
                }

            default:
                {
                    var inv = Quaternion.Conjugate(s.Rotation);
                    var local = Vector3.Transform(p - s.A, inv);
                    var clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                    return s.A + Vector3.Transform(clamped, s.Rotation);
                }
        }
    }

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// First hit of a ray (unit direction) on a shape within maxDistance. A ray that starts inside
    /// the shape does not hit it: ground probes and taps should only see surfaces they arrive at.
    /// </summary>
    // The map bake casts a ray per cell before the first frame, long before tiering would reach
    // these; compiled fully at once, the ray tests cost several times less than their precompiled form.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(s.A, s.Radius, o, d, maxDistance, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(s.A, s.B, s.Radius, o, d, maxDistance, out t, out normal);
            default:
                return RayBox(s.A, s.HalfExtents, s.Rotation, o, d, maxDistance, out t, out normal);
        }
    }

    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        float cc = m.LengthSquared() - (r * r);
        if (cc <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, d);
        if (b > 0f)
        {
            return false;
        }

        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        normal = Vector3.Normalize(o + (d * t) - c);
        return true;
    }

    public static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o), o) <= r * r)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;

        // Cylinder body between the two cap centres.
        var axis = b - a;
        float len = axis.Length();
        if (len > Epsilon)
        {
            var u = axis / len;
            var m = o - a;
            var dp = d - (u * Vector3.Dot(d, u));
            var mp = m - (u * Vector3.Dot(m, u));
            float qa = dp.LengthSquared();
            float qb = 2f * Vector3.Dot(dp, mp);
            float qc = mp.LengthSquared() - (r * r);
            float disc = (qb * qb) - (4f * qa * qc);
            if (qa > Epsilon && disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (tc >= 0f)
                {
                    var p = o + (d * tc);
                    float h = Vector3.Dot(p - a, u);
                    if (h >= 0f && h <= len)
                    {
                        best = tc;
                        bestNormal = Vector3.Normalize(p - (a + (u * h)));
                    }
                }
            }
        }

        if (RaySphere(a, r, o, d, float.PositiveInfinity, out float ta, out var na) && ta < best)
        {
            best = ta;
            bestNormal = na;
        }

        if (RaySphere(b, r, o, d, float.PositiveInfinity, out float tb, out var nb) && tb < best)
        {
            best = tb;
            bestNormal = nb;
        }

        // Nothing met leaves the best at infinity, which an unlimited ray must not take for a hit.
        if (float.IsPositiveInfinity(best) || best > maxDistance)
        {
            return false;
        }

        t = best;
        normal = bestNormal;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool RayBox(Vector3 center, Vector3 half, Quaternion rotation, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z)
        {
            return false;
        }

        float tMin = 0f;
        float tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(lo, i);
            float di = Component(ld, i);
            float hi = Component(half, i);
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            float inv1 = 1f / di;
            float t1 = (-hi - oi) * inv1;
            float t2 = (hi - oi) * inv1;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (axis < 0)
        {
            return false;
        }

        var ln = Vector3.Zero;
        SetComponent(ref ln, axis, sign);
        t = tMin;
        normal = Vector3.Transform(ln, rotation);
        return true;
    }

    /// <summary>
    /// A sphere of radius r swept along a ray: the first time it touches the shape, the touching
    /// point and the normal there. A sphere that starts overlapping the shape does not hit it.
    /// </summary>
    public static bool SphereSweep(in WorldShape s, Vector3 o, float r, Vector3 d, float maxDistance, out float t, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        bool hit;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(s.A, s.Radius + r, o, d, maxDistance, out t, out _);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(s.A, s.B, s.Radius + r, o, d, maxDistance, out t, out _);
                break;
            default:
                hit = SweepBox(s, o, r, d, maxDistance, out t);
                break;
        }

        if (!hit)
        {
            return false;
        }

        var c = o + (d * t);
        point = ClosestPoint(s, c);
        var n = c - point;
        normal = n.LengthSquared() > Epsilon ? Vector3.Normalize(n) : -d;
        return true;
    }

    private static bool SweepBox(in WorldShape s, Vector3 o, float r, Vector3 d, float maxDistance, out float t)
    {
        // A box grown by a sphere is the union of the box stretched along each axis and a capsule on each edge.
        t = float.PositiveInfinity;
        if (Vector3.DistanceSquared(ClosestPoint(s, o), o) <= r * r)
        {
            return false;
        }

        var h = s.HalfExtents;
        for (int i = 0; i < 3; i++)
        {
            var grown = h;
            SetComponent(ref grown, i, Component(h, i) + r);
            if (RayBox(s.A, grown, s.Rotation, o, d, maxDistance, out float tb, out _) && tb < t)
            {
                t = tb;
            }
        }

        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            corners[i] = s.A + Vector3.Transform(local, s.Rotation);
        }

        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int j = i | bit;
                if (j == i)
                {
                    continue;
                }

                if (RayCapsule(corners[i], corners[j], r, o, d, maxDistance, out float te, out _) && te < t)
                {
                    t = te;
                }
            }
        }

        return t <= maxDistance;
    }

    // ---------------------------------------------------------------- overlap and penetration

    /// <summary>Whether two shapes overlap and, if so, the normal (pointing from b to a) and depth.</summary>
    public static bool Collide(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b, out normal, out depth);
        }

        if (a.Kind == ShapeKind.Box)
        {
            bool hit = Collide(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }

        // a is a sphere or a capsule: a segment with a radius.
        var a0 = a.A;
        var a1 = a.Kind == ShapeKind.Capsule ? a.B : a.A;
        switch (b.Kind)
        {
            case ShapeKind.Sphere:
                {
                    var p = ClosestOnSegment(a0, a1, b.A);
                    return Spheres(p, a.Radius, b.A, b.Radius, out normal, out depth);
                }

            case ShapeKind.Capsule:
                {
                    ClosestSegmentSegment(a0, a1, b.A, b.B, out var pa, out var pb);
                    return Spheres(pa, a.Radius, pb, b.Radius, out normal, out depth);
                }

            default:
                {
                    var p = a.Kind == ShapeKind.Capsule ? SegmentPointNearestBox(b, a0, a1) : a0;
                    if (BoxDistanceMeasure(b, p) <= 0f)
                    {
                        return DeepInBox(a0, a1, a.Radius, b, out normal, out depth);
                    }

                    return SphereBox(p, a.Radius, b, out normal, out depth);
                }
        }
    }

    private static bool Spheres(Vector3 pa, float ra, Vector3 pb, float rb, out Vector3 normal, out float depth)
    {
        var d = pa - pb;
        float dist2 = d.LengthSquared();
        float rr = ra + rb;
        if (dist2 >= rr * rr)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        float dist = MathF.Sqrt(dist2);
        normal = dist > Epsilon ? d / dist : MathX.Up;
        depth = rr - dist;
        return true;
    }

    private static bool SphereBox(Vector3 p, float r, in WorldShape box, out Vector3 normal, out float depth)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.A, inv);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        var d = local - clamped;
        float dist2 = d.LengthSquared();
        if (dist2 > Epsilon)
        {
            if (dist2 >= r * r)
            {
                normal = default;
                depth = 0f;
                return false;
            }

            float dist = MathF.Sqrt(dist2);
            normal = Vector3.Transform(d / dist, box.Rotation);
            depth = r - dist;
            return true;
        }

        // Centre inside the box: leave through the nearest face.
        depth = NearestFace(h - local, local + h, box.Rotation, 0, out normal) + r;
        return true;
    }

    /// <summary>
    /// A capsule whose core runs into a box: push it out along the box face that needs the least
    /// travel for the whole capsule. Judging by one inner point instead can pick the far face and
    /// shove a character down through the floor it stands in.
    /// </summary>
    private static bool DeepInBox(Vector3 a, Vector3 b, float r, in WorldShape box, out Vector3 normal, out float depth)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.A, inv);
        var lb = Vector3.Transform(b - box.A, inv);
        var lo = Vector3.Min(la, lb) - new Vector3(r);
        var hi = Vector3.Max(la, lb) + new Vector3(r);
        var h = box.HalfExtents;
        depth = NearestFace(h - lo, hi + h, box.Rotation, 1, out normal);
        return true;
    }

    /// <summary>
    /// The face of a box to leave by: <paramref name="toPos"/> holds, per axis of the box's frame,
    /// the travel out through the positive face, <paramref name="toNeg"/> through the negative one.
    /// Returns the least travel, with that face's outward normal in world space (the first axis
    /// wins a tie; <paramref name="fallbackAxis"/> is used when no travel is finite).
    /// </summary>
    private static float NearestFace(Vector3 toPos, Vector3 toNeg, Quaternion rotation, int fallbackAxis, out Vector3 normal)
    {
        float best = float.PositiveInfinity;
        int axis = fallbackAxis;
        float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float up = Component(toPos, i);
            float down = Component(toNeg, i);
            if (up < best)
            {
                best = up;
                axis = i;
                sign = 1f;
            }

            if (down < best)
            {
                best = down;
                axis = i;
                sign = -1f;
            }
        }

        var local = Vector3.Zero;
        SetComponent(ref local, axis, sign);
        normal = Vector3.Transform(local, rotation);
        return best;
    }

    /// <summary>The point of a segment closest to a box (the distance to a convex box is convex along the segment).</summary>
    private static Vector3 SegmentPointNearestBox(in WorldShape box, Vector3 a, Vector3 b)
    {
        // The search runs in the box's own frame, where a point's distance needs no rotation:
        // the segment is turned into it once instead of at every sample.
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.A, inv);
        var lb = Vector3.Transform(b - box.A, inv);
        var h = box.HalfExtents;

        // Golden-section search: each step keeps one of its two inner samples for the next, so
        // the bracket shrinks to 0.618 of itself per distance measured (to 4e-5 of the segment).
        const float Golden = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        float m1 = hi - (Golden * (hi - lo));
        float m2 = lo + (Golden * (hi - lo));
        float d1 = LocalBoxDistance(h, Vector3.Lerp(la, lb, m1));
        float d2 = LocalBoxDistance(h, Vector3.Lerp(la, lb, m2));
        for (int i = 0; i < 20; i++)
        {
            if (d1 <= d2)
            {
                hi = m2;
                m2 = m1;
                d2 = d1;
                m1 = hi - (Golden * (hi - lo));
                d1 = LocalBoxDistance(h, Vector3.Lerp(la, lb, m1));
            }
            else
            {
                lo = m1;
                m1 = m2;
                d1 = d2;
                m2 = lo + (Golden * (hi - lo));
                d2 = LocalBoxDistance(h, Vector3.Lerp(la, lb, m2));
            }
        }

        return Vector3.Lerp(a, b, (lo + hi) * 0.5f);
    }

    /// <summary>Signed distance of a point to a box: negative inside, so deeper points rank first.</summary>
    private static float BoxDistanceMeasure(in WorldShape box, Vector3 p) =>
        LocalBoxDistance(box.HalfExtents, Vector3.Transform(p - box.A, Quaternion.Conjugate(box.Rotation)));

    /// <summary>Signed distance of a point in a box's frame to the box of half extents <paramref name="half"/>.</summary>
    private static float LocalBoxDistance(Vector3 half, Vector3 local)
    {
        var q = Vector3.Abs(local) - half;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.PositiveInfinity;
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        axesA[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        axesA[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        axesA[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        axesB[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        axesB[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        axesB[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var delta = a.A - b.A;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = axesA[i];
            }
            else if (i < 6)
            {
                axis = axesB[i - 3];
            }
            else
            {
                axis = Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
                float l2 = axis.LengthSquared();
                if (l2 < 1e-8f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(l2);
            }

            float ra = Project(a.HalfExtents, axesA, axis);
            float rb = Project(b.HalfExtents, axesB, axis);
            float dist = Vector3.Dot(delta, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f)
            {
                normal = default;
                depth = 0f;
                return false;
            }

            // Face axes win ties so resting boxes get clean vertical normals.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }

        return true;
    }

    private static float Project(Vector3 half, ReadOnlySpan<Vector3> axes, Vector3 axis) =>
        (half.X * MathF.Abs(Vector3.Dot(axes[0], axis))) + (half.Y * MathF.Abs(Vector3.Dot(axes[1], axis))) + (half.Z * MathF.Abs(Vector3.Dot(axes[2], axis)));

    public static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static void SetComponent(ref Vector3 v, int i, float value)
    {
        if (i == 0)
        {
            v.X = value;
        }
        else if (i == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }
}
