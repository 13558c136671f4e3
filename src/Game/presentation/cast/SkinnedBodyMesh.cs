using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;
using H = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Cast;

/// <summary>
/// The body skin of a generated character, lofted around the rest skeleton: trunk and neck,
/// arms, hands with fingers and a thumb, legs and feet. Sizes follow where the bones are, so
/// every build and height gets a body that fits its own skeleton; bone indices are
/// <see cref="HumanBodyBones"/> numbers.
/// </summary>
internal static class SkinnedBodyMesh
{
    private const int LimbSlices = 16;
    private const int TrunkSlices = 24;
    private const int FingerSlices = 8;

    public static Mesh Build(string name, Vector3[] rest, float depth)
    {
        var loft = new SkinLoft();
        float hw = MathF.Abs(rest[(int)H.LeftUpperLeg].X) / 0.085f;
        float sw = MathF.Abs(rest[(int)H.LeftUpperArm].X) / 0.15f;
        Trunk(loft, rest, sw, hw, depth);
        for (int side = 0; side < 2; side++)
        {
            Leg(loft, rest, side, hw);
            Foot(loft, rest, side);
            Arm(loft, rest, side, sw);
            Hand(loft, rest, side);
        }

        return loft.Build(name);
    }

    private const float SoftMaxPower = 10f;
    private const float TrunkInset = 0.93f;
    private const float LimbInset = 0.95f;

    /// <summary>Adds one cross-section to a running soft maximum (kept as sums of powers).</summary>
    private static void Merge(ref float a, ref float b, (float A, float B) section)
    {
        a += MathF.Pow(section.A, SoftMaxPower);
        b += MathF.Pow(section.B, SoftMaxPower);
    }

    private static (float A, float B) Ellipsoid(float y, float centre, float halfHeight, float a, float b)
    {
        float t = (y - centre) / halfHeight;
        float k = t * t >= 1f ? 0f : MathF.Sqrt(1f - (t * t));
        return (a * k, b * k);
    }

    /// <summary>A stretched capsule: full size for <paramref name="straight"/> either side of the centre, then a rounded end of <paramref name="round"/>.</summary>
    private static (float A, float B) Capsule(float y, float centre, float straight, float round, float a, float b)
    {
        float over = MathF.Max(MathF.Abs(y - centre) - straight, 0f) / round;
        float k = over >= 1f ? 0f : MathF.Sqrt(1f - (over * over));
        return (a * k, b * k);
    }

    private static H Side(int side, H left, H right) => side == 0 ? left : right;

    private static void Trunk(SkinLoft loft, Vector3[] rest, float sw, float hw, float d)
    {
        float hips = rest[(int)H.Hips].Y;
        float spine = rest[(int)H.Spine].Y;
        float chest = rest[(int)H.Chest].Y;
        float upper = rest[(int)H.UpperChest].Y;
        float neck = rest[(int)H.Neck].Y;
        float head = rest[(int)H.Head].Y;
        // The trunk follows the silhouette the rigid pieces had (pelvis, belly, chest, shoulders,
        // neck), merged with a soft maximum so it flows from one to the next, and kept a little
        // inside it so clothes made for that silhouette still cover it.
        var rings = new List<SkinRing>();
        float bottom = hips - 0.095f;
        float topOfNeck = head + 0.045f;
        for (float y = bottom; y < topOfNeck + 0.001f; y += 0.015f)
        {
            float a = 0f, b = 0f;
            Merge(ref a, ref b, Ellipsoid(y, hips - 0.02f, 0.085f, 0.125f * hw, 0.08f * d));
            Merge(ref a, ref b, Ellipsoid(y, spine + 0.04f, 0.13f, 0.1125f * hw, 0.0775f * d));
            Merge(ref a, ref b, Capsule(y, chest + 0.03f, 0.06f, 0.12f, 0.12f * sw, 0.08f * d));
            Merge(ref a, ref b, Ellipsoid(y, upper + 0.04f, 0.08f, 0.135f * sw, 0.075f * d));
            if (y > neck - 0.04f)
            {
                Merge(ref a, ref b, (0.046f, 0.046f));
            }

            rings.Add(SkinRing.AcrossY(0f, y, 0f, MathF.Pow(a, 1f / SoftMaxPower) * TrunkInset, MathF.Pow(b, 1f / SoftMaxPower) * TrunkInset));
        }

        var stops = new[]
        {
            SkinWeightStop.Of(hips + 0.01f, H.Hips),
            SkinWeightStop.Of(spine + 0.04f, H.Spine),
            SkinWeightStop.Of(chest + 0.04f, H.Chest),
            SkinWeightStop.Of(upper + 0.035f, H.UpperChest),
            SkinWeightStop.Of(neck + 0.03f, H.Neck),
            SkinWeightStop.Of(head + 0.025f, H.Head),
        };

        float legX = MathF.Abs(rest[(int)H.LeftUpperLeg].X);
        float armX = MathF.Abs(rest[(int)H.LeftUpperArm].X);
        loft.Tube(rings, TrunkSlices, smoothing: 0, weigh: (p, mix) =>
        {
            mix.AddAlong(stops, p.Y);
            int side = p.X < 0f ? 0 : 1;

            // The sides of the seat go with the thighs a little, so a raised leg lifts the hip's curve instead of cutting into it.
            float seat = SkinWeightMix.Smooth((hips - p.Y) / 0.07f) * SkinWeightMix.Smooth(MathF.Abs(p.X) / legX);
            mix.Pull(Side(side, H.LeftUpperLeg, H.RightUpperLeg), 0.45f * seat);

            // The top of the shoulder rides with the collar bone, so a shrug or a raised arm lifts it.
            float collar = SkinWeightMix.Smooth((p.Y - (upper - 0.01f)) / 0.06f) * SkinWeightMix.Smooth((MathF.Abs(p.X) - 0.05f) / (armX - 0.05f));
            mix.Pull(Side(side, H.LeftShoulder, H.RightShoulder), 0.7f * collar);
        });
    }

    private static void Leg(SkinLoft loft, Vector3[] rest, int side, float hw)
    {
        var top = rest[(int)Side(side, H.LeftUpperLeg, H.RightUpperLeg)];
        float knee = rest[(int)Side(side, H.LeftLowerLeg, H.RightLowerLeg)].Y;
        float ankle = rest[(int)Side(side, H.LeftFoot, H.RightFoot)].Y;
        float x = top.X;
        float thigh = top.Y - knee;
        // Round and a little slimmer than the rigid limbs were, so the trouser and shorts legs
        // made for those still cover it.
        SkinRing R(float y, float r, float inward = 1f) => SkinRing.AcrossY(x * inward, y, 0f, r * LimbInset, r * LimbInset);
        var rings = new[]
        {
            R(top.Y + 0.01f, 0.068f * hw, 0.85f),
            R(top.Y - 0.03f, 0.074f * hw, 0.95f),
            R(top.Y - (0.3f * thigh), 0.072f * hw),
            R(top.Y - (0.65f * thigh), 0.063f),
            R(knee + 0.03f, 0.055f),
            R(knee - 0.03f, 0.053f),
            R(knee - 0.1f, 0.057f),
            R(knee - (0.55f * (knee - ankle)), 0.047f),
            R(ankle + 0.06f, 0.036f),
            R(ankle + 0.01f, 0.033f),
        };

        var upperLeg = Side(side, H.LeftUpperLeg, H.RightUpperLeg);
        var lowerLeg = Side(side, H.LeftLowerLeg, H.RightLowerLeg);
        var foot = Side(side, H.LeftFoot, H.RightFoot);
        var stops = new[]
        {
            new SkinWeightStop(top.Y + 0.05f, [new SkinInfluence(H.Hips, 0.6f), new SkinInfluence(upperLeg, 0.4f)]),
            SkinWeightStop.Of(top.Y - 0.04f, upperLeg),
            SkinWeightStop.Of(knee + 0.07f, upperLeg),
            SkinWeightStop.Of(knee - 0.06f, lowerLeg),
            SkinWeightStop.Of(ankle + 0.06f, lowerLeg),
            SkinWeightStop.Of(ankle - 0.01f, foot),
        };

        loft.Tube(rings, LimbSlices, (p, mix) => mix.AddAlong(stops, p.Y), capDepth: 0.6f);
    }

    private static void Foot(SkinLoft loft, Vector3[] rest, int side)
    {
        var at = rest[(int)Side(side, H.LeftFoot, H.RightFoot)];
        var toes = rest[(int)Side(side, H.LeftToes, H.RightToes)];
        float x = at.X;
        float y = at.Y;
        var rings = new[]
        {
            SkinRing.AcrossZ(x, y - 0.03f, -0.05f, 0.03f, 0.03f),
            SkinRing.AcrossZ(x, y - 0.026f, -0.025f, 0.036f, 0.038f),
            SkinRing.AcrossZ(x, y - 0.032f, 0.025f, 0.038f, 0.032f),
            SkinRing.AcrossZ(x, y - 0.04f, 0.08f, 0.04f, 0.024f),
            SkinRing.AcrossZ(x, y - 0.045f, 0.125f, 0.036f, 0.018f),
        };

        var footBone = Side(side, H.LeftFoot, H.RightFoot);
        var toeBone = Side(side, H.LeftToes, H.RightToes);
        var stops = new[] { SkinWeightStop.Of(toes.Z - 0.04f, footBone), SkinWeightStop.Of(toes.Z + 0.005f, toeBone) };
        loft.Tube(rings, LimbSlices, (p, mix) => mix.AddAlong(stops, p.Z), capDepth: 0.8f);
    }

    private static void Arm(SkinLoft loft, Vector3[] rest, int side, float sw)
    {
        var shoulder = rest[(int)Side(side, H.LeftUpperArm, H.RightUpperArm)];
        float elbow = rest[(int)Side(side, H.LeftLowerArm, H.RightLowerArm)].Y;
        float wrist = rest[(int)Side(side, H.LeftHand, H.RightHand)].Y;
        float x = shoulder.X;
        float top = shoulder.Y;
        SkinRing R(float y, float r) => SkinRing.AcrossY(x, y, 0f, r * 0.94f, r);
        var rings = new[]
        {
            R(top - 0.005f, 0.044f * sw),
            R(top - 0.04f, 0.047f * sw),
            R(top - (0.55f * (top - elbow)), 0.044f),
            R(elbow + 0.03f, 0.038f),
            R(elbow - 0.01f, 0.035f),
            R(elbow - 0.05f, 0.037f),
            R(elbow - (0.45f * (elbow - wrist)), 0.035f),
            R(wrist + 0.035f, 0.028f),
            R(wrist, 0.025f),
        };

        var collar = Side(side, H.LeftShoulder, H.RightShoulder);
        var upperArm = Side(side, H.LeftUpperArm, H.RightUpperArm);
        var lowerArm = Side(side, H.LeftLowerArm, H.RightLowerArm);
        var hand = Side(side, H.LeftHand, H.RightHand);

        // The forearm has no twist bone: the wrist's share grows along it, so turning the hand
        // turns the forearm gradually instead of pinching it at the wrist.
        var stops = new[]
        {
            new SkinWeightStop(top, [new SkinInfluence(collar, 0.3f), new SkinInfluence(upperArm, 0.7f)]),
            SkinWeightStop.Of(top - 0.04f, upperArm),
            SkinWeightStop.Of(elbow + 0.06f, upperArm),
            SkinWeightStop.Of(elbow - 0.06f, lowerArm),
            SkinWeightStop.Of(elbow - (0.4f * (elbow - wrist)), lowerArm),
            new SkinWeightStop(wrist + 0.03f, [new SkinInfluence(lowerArm, 0.6f), new SkinInfluence(hand, 0.4f)]),
            SkinWeightStop.Of(wrist - 0.01f, hand),
        };

        loft.Tube(rings, LimbSlices, (p, mix) => mix.AddAlong(stops, p.Y), capDepth: 0.5f);
    }

    private static void Hand(SkinLoft loft, Vector3[] rest, int side)
    {
        var hand = Side(side, H.LeftHand, H.RightHand);
        var at = rest[(int)hand];
        float x = at.X;
        var palm = new[]
        {
            SkinRing.AcrossY(x, at.Y + 0.012f, 0f, 0.019f, 0.026f),
            SkinRing.AcrossY(x, at.Y - 0.012f, 0f, 0.02f, 0.033f),
            SkinRing.AcrossY(x, at.Y - 0.05f, 0f, 0.019f, 0.039f),
            SkinRing.AcrossY(x, at.Y - 0.077f, 0f, 0.016f, 0.038f),
        };
        loft.Tube(palm, LimbSlices, (_, mix) => mix.Add(hand, 1f), capDepth: 0.6f);

        var first = side == 0 ? H.LeftThumbProximal : H.RightThumbProximal;
        for (int f = 0; f < 5; f++)
        {
            var proximal = (H)((int)first + (f * 3));
            var intermediate = proximal + 1;
            var distal = proximal + 2;
            var p = rest[(int)proximal];
            float yi = rest[(int)intermediate].Y;
            float yd = rest[(int)distal].Y;
            float r = f switch { 0 => 0.0115f, 4 => 0.0085f, _ => 0.0098f };
            float tip = f == 4 ? 0.012f : 0.016f;
            float from = f == 0 ? p.Y + 0.02f : p.Y + 0.014f;
            var rings = new[]
            {
                SkinRing.AcrossY(p.X, from, p.Z, r * 0.9f, r * 0.9f),
                SkinRing.AcrossY(p.X, p.Y, p.Z, r, r),
                SkinRing.AcrossY(p.X, yi, p.Z, r * 0.95f, r * 0.95f),
                SkinRing.AcrossY(p.X, yd, p.Z, r * 0.9f, r * 0.9f),
                SkinRing.AcrossY(p.X, yd - tip, p.Z, r * 0.8f, r * 0.8f),
            };
            var stops = new[]
            {
                SkinWeightStop.Of(from, hand),
                SkinWeightStop.Of(p.Y - 0.006f, proximal),
                SkinWeightStop.Of(yi + 0.006f, proximal),
                SkinWeightStop.Of(yi - 0.006f, intermediate),
                SkinWeightStop.Of(yd + 0.005f, intermediate),
                SkinWeightStop.Of(yd - 0.005f, distal),
            };

            loft.Tube(rings, FingerSlices, (q, mix) => mix.AddAlong(stops, q.Y), smoothing: 1, capDepth: 0.9f);
        }
    }
}
