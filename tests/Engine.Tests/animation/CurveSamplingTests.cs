/*
 * Checks the rotation curve and the fast slerp against slower, plainly written answers. The curve
 * test samples a RotationCurve across and beyond its key range and compares each result with
 * Reference, which finds the segment by a linear search and feeds four keys to CurveMath.Hermite.
 * The slerp tests compare CurveMath.Slerp with the library's Quaternion.Slerp, or with a known
 * angle, through AngleDegrees. Random input comes from fixed seeds, so a failure repeats on the
 * next run.
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

/// <summary>
/// The pose sampler finds a clip's place among its key times once and mixes each bone's keys
/// with shared weights, and blends rotations with a slerp that needs no inverse trigonometry.
/// Both must give what the plain definitions give.
/// </summary>
public class CurveSamplingTests
{
    [Theory]
    [InlineData(false, 11)]
    [InlineData(true, 12)]
    public void SharedKeyWeightsGiveTheHermiteThroughEachBonesOwnKeys(bool wrap, int seed)
    {
        var rng = new Random(seed);
        // The gaps are uneven on purpose, from 0.05 to 0.7, so weights that assumed equal spacing
        // would show up as an error.
        float[] times = [0f, 0.1f, 0.45f, 0.5f, 1.2f, 1.3f, 2f];
        var values = new Quaternion[times.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // With w between 0.5 and 2.5 the quaternion can't have zero length, so Normalize is
            // well defined.
            values[i] = Quaternion.Normalize(new Quaternion(Next(rng), Next(rng), Next(rng), 1.5f + Next(rng)));
        }

        var curve = new RotationCurve(times, values, wrap);
        for (int k = 0; k <= 200; k++)
        {
            // Runs from -0.2 to 2.2, so both holds outside the 0 to 2 key range are sampled as
            // well as the segments.
            float t = (k / 200f * 2.4f) - 0.2f;
            var got = curve.Evaluate(t);
            var want = Reference(times, curve, wrap && times.Length > 2, t);
            // q and -q are the same rotation, so the sign of the dot product is dropped before it
            // is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(got, want)) > 1f - 1e-5f, $"t={t}: {got} vs {want}");
        }
    }

    [Fact]
    public void TheFastSlerpStaysWithinATenthOfADegreeOfTheExactOneAndHitsBothEnds()
    {
        var rng = new Random(5);
        for (int i = 0; i < 20000; i++)
        {
            var a = Quaternion.Normalize(new Quaternion(Next(rng), Next(rng), Next(rng), Next(rng)));
            var b = Quaternion.Normalize(new Quaternion(Next(rng), Next(rng), Next(rng), Next(rng)));
            float t = (float)rng.NextDouble();
            var got = CurveMath.ToQuaternion(CurveMath.Slerp(CurveMath.ToVector(a), CurveMath.ToVector(b), t));
            // The middle of the blend may be off by up to 0.1°, but the ends are held to 0.02°
            // below.
            Assert.True(AngleDegrees(got, Quaternion.Slerp(a, b, t)) < 0.1f, $"{a} → {b} at {t}");
            Assert.True(AngleDegrees(CurveMath.ToQuaternion(CurveMath.Slerp(CurveMath.ToVector(a), CurveMath.ToVector(b), 0f)), a) < 0.02f);
            Assert.True(AngleDegrees(CurveMath.ToQuaternion(CurveMath.Slerp(CurveMath.ToVector(a), CurveMath.ToVector(b), 1f)), b) < 0.02f);
        }
    }

    [Fact]
    public void AHalfWayBlendOfAQuarterTurnTurnsAnEighth()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var half = CurveMath.ToQuaternion(CurveMath.Slerp(CurveMath.ToVector(a), CurveMath.ToVector(b), 0.5f));
        Assert.True(AngleDegrees(half, a) is > 44.95f and < 45.05f);
    }

    private static float Next(Random rng) => (float)((rng.NextDouble() * 2) - 1);

    // From the chord between the two (on one side), which stays precise for tiny angles where acos does not.
    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        var va = CurveMath.ToVector(a);
        var vb = CurveMath.Align(CurveMath.ToVector(b), va);
        // Unit quaternions an angle φ apart have a chord of 2·sin(φ/2) and differ by a rotation of
        // 2φ, hence four times the arcsine. A quarter turn has φ = 45° and a chord of 0.765, which
        // gives 4 · 22.5 = 90°. The cap at 2 keeps the arcsine's argument within 1.
        double chord = Math.Min(2.0, (va - vb).Length());
        return (float)(4.0 * Math.Asin(chord / 2.0) * (180.0 / Math.PI));
    }

    // The curve's definition written out key by key: neighbours over their real time spans.
    private static Quaternion Reference(float[] times, RotationCurve curve, bool wrap, float t)
    {
        int last = times.Length - 1;
        // Keys are read back from the curve at their own times, so what is compared is the path
        // between them.
        Vector4 Key(int i) => CurveMath.ToVector(curve.Evaluate(times[i]));
        if (t <= times[0])
        {
            return CurveMath.ToQuaternion(Key(0));
        }

        if (t >= times[last])
        {
            return CurveMath.ToQuaternion(Key(last));
        }

        int s = 0;
        // The two early returns guarantee times[0] < t < times[last], so this stops before s + 1
        // passes the end. For t = 0.47 it stops at s = 2, the segment from 0.45 to 0.5, and u
        // becomes 0.4.
        while (times[s + 1] <= t)
        {
            s++;
        }

        var p1 = Key(s);
        var p2 = CurveMath.Align(Key(s + 1), p1);
        float t1 = times[s];
        float t2 = times[s + 1];
        // Without a neighbour on a side, the end key stands in for it with a zero time span.
        Vector4 p0 = p1;
        float t0 = t1;
        Vector4 p3 = p2;
        float t3 = t2;
        if (s > 0)
        {
            p0 = Key(s - 1);
            t0 = times[s - 1];
        }
        else if (wrap)
        {
            // A wrapped curve treats its last key as the same moment as its first, so the
            // neighbour before the start is the last but one, here at 0 - (2 - 1.3) = -0.7.
            p0 = Key(last - 1);
            t0 = t1 - (times[last] - times[last - 1]);
        }

        if (s + 2 <= last)
        {
            p3 = Key(s + 2);
            t3 = times[s + 2];
        }
        else if (wrap)
        {
            // Likewise key 1 follows the end, at 2 + 0.1 = 2.1.
            p3 = Key(1);
            t3 = t2 + (times[1] - times[0]);
        }

        float u = (t - t1) / (t2 - t1);
        // Each outer key is aligned to the inner key beside it, and p2 is already aligned to p1,
        // so all four share one sign.
        return CurveMath.ToQuaternion(CurveMath.Hermite(CurveMath.Align(p0, p1), p1, p2, CurveMath.Align(p3, p2), t0, t1, t2, t3, u));
    }
}
