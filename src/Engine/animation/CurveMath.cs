using System.Runtime.CompilerServices;

namespace Brackwater.Engine.Animation;

internal static class CurveMath
{
    /// <summary>
    /// Cubic Hermite through p1 → p2 with tangents taken from the neighbours over their real
    /// time spans, so unevenly spaced keys neither overshoot wildly nor stall.
    /// </summary>
    public static Vector4 Hermite(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float t0, float t1, float t2, float t3, float u)
    {
        float span = t2 - t1;
        var m1 = t2 - t0 > 1e-6f ? (p2 - p0) * (span / (t2 - t0)) : p2 - p1;
        var m2 = t3 - t1 > 1e-6f ? (p3 - p1) * (span / (t3 - t1)) : p2 - p1;
        float u2 = u * u;
        float u3 = u2 * u;
        return (((2f * u3) - (3f * u2) + 1f) * p1) + ((u3 - (2f * u2) + u) * m1) + (((-2f * u3) + (3f * u2)) * p2) + ((u3 - u2) * m2);
    }

    public static Vector3 Hermite(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t0, float t1, float t2, float t3, float u)
    {
        var r = Hermite(new Vector4(p0, 0), new Vector4(p1, 0), new Vector4(p2, 0), new Vector4(p3, 0), t0, t1, t2, t3, u);
        return new Vector3(r.X, r.Y, r.Z);
    }

    public static float Hermite(float p0, float p1, float p2, float p3, float t0, float t1, float t2, float t3, float u) =>
        Hermite(new Vector4(p0, 0, 0, 0), new Vector4(p1, 0, 0, 0), new Vector4(p2, 0, 0, 0), new Vector4(p3, 0, 0, 0), t0, t1, t2, t3, u).X;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Spherical interpolation of two unit rotations, the short way round, without inverse
    /// trigonometry: a normalised straight blend whose parameter is bent by a cubic in the
    /// rotations' cosine so that it turns at the even rate of a true slerp. Within about 0.1°
    /// of the exact slerp over the whole range; poses blend this several times per bone per frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Slerp(Vector4 a, Vector4 b, float t)
    {
        float d = Vector4.Dot(a, b);
        if (d < 0f)
        {
            b = -b;
            d = -d;
        }

        // The bend's strength as the angle between the two grows (published fit for unit quaternions).
        float ka = 1.0904f + (d * (-3.2452f + (d * (3.55645f - (d * 1.43519f)))));
        float kb = 0.848013f + (d * (-1.06021f + (d * 0.215638f)));
        float c = t - 0.5f;
        float k = (ka * c * c) + kb;
        float bent = t + (t * c * (t - 1f) * k);
        var v = a + ((b - a) * bent);
        return v / v.Length();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQuaternion(Vector4 v)
    {
        float len = v.Length();
        if (!(len > 1e-8f))
        {
            return Quaternion.Identity;
        }

        // One divide of all four lanes: the same quotients as dividing each by itself.
        var n = v / len;
        return new Quaternion(n.X, n.Y, n.Z, n.W);
    }

    /// <summary>The same rotation as <paramref name="q"/> on the side of <paramref name="reference"/> (q and −q are one rotation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Align(Vector4 q, Vector4 reference) => Vector4.Dot(q, reference) < 0f ? -q : q;

    /// <summary>Rejects a curve without keys, with times and values of different counts, or with times out of order.</summary>
    public static void CheckKeys(float[] times, int valueCount, string kind)
    {
        if (times.Length == 0 || times.Length != valueCount)
        {
            throw new ArgumentException("a " + kind + " curve needs as many times as values, at least one");
        }

        for (int i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1])
            {
                throw new ArgumentException(kind + " curve key times must ascend");
            }
        }
    }

    /// <summary>
    /// <see cref="Segment"/> found by stepping forward from <paramref name="from"/> when t lies
    /// at or a few keys after it, by the search otherwise: the same index either way.
    /// </summary>
    public static int SegmentFrom(float[] times, float t, int from)
    {
        int top = times.Length - 2;
        if ((uint)from > (uint)top || times[from] > t)
        {
            return Segment(times, t);
        }

        for (int steps = 0; steps < 4; steps++)
        {
            if (from == top || times[from + 1] > t)
            {
                return from;
            }

            from++;
        }

        return Segment(times, t);
    }

    /// <summary>Index of the key segment holding t (keys ascending, t inside the key range).</summary>
    public static int Segment(float[] times, float t)
    {
        int lo = 0;
        int hi = times.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
