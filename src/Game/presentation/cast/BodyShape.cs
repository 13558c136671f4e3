using Brackwater.Engine.Rendering;
using H = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Cast;

/// <summary>
/// The body of a generated character as cross-sections and weights, measured off its rest
/// skeleton (model space, bone indices are <see cref="Brackwater.Engine.Animation.HumanBodyBones"/>
/// numbers). The skin is lofted through these rings; clothes are lofted through the same rings
/// made wider and weighted by the same rules, so a garment bends exactly as the skin under it.
/// </summary>
internal sealed class BodyShape
{
    private const float SoftMaxPower = 10f;
    private const float TrunkInset = 0.93f;
    private const float LimbInset = 0.95f;

    private readonly float _hw;
    private readonly float _sw;
    private readonly float _depth;
    private readonly SkinWeightStop[] _trunkStops;
    private readonly SkinWeightStop[][] _legStops = new SkinWeightStop[2][];
    private readonly SkinWeightStop[][] _armStops = new SkinWeightStop[2][];
    private readonly SkinWeightStop[][] _footStops = new SkinWeightStop[2][];
    private readonly SkinRing[][] _legs = new SkinRing[2][];
    private readonly SkinRing[][] _arms = new SkinRing[2][];
    private readonly SkinRing[][] _feet = new SkinRing[2][];

    public BodyShape(Vector3[] rest, float depth)
    {
        Rest = rest;
        _depth = depth;
        _hw = MathF.Abs(rest[(int)H.LeftUpperLeg].X) / 0.085f;
        _sw = MathF.Abs(rest[(int)H.LeftUpperArm].X) / 0.15f;
        _trunkStops =
        [
            SkinWeightStop.Of(Y(H.Hips) + 0.01f, H.Hips),
            SkinWeightStop.Of(Y(H.Spine) + 0.04f, H.Spine),
            SkinWeightStop.Of(Y(H.Chest) + 0.04f, H.Chest),
            SkinWeightStop.Of(Y(H.UpperChest) + 0.035f, H.UpperChest),
            SkinWeightStop.Of(Y(H.Neck) + 0.03f, H.Neck),
            SkinWeightStop.Of(Y(H.Head) + 0.025f, H.Head),
        ];
        for (int side = 0; side < 2; side++)
        {
            MeasureLeg(side);
            MeasureArm(side);
            MeasureFoot(side);
        }
    }

    /// <summary>Where each bone sits at rest, in model space.</summary>
    public Vector3[] Rest { get; }

    /// <summary>Hip width of the build against a girl's.</summary>
    public float HipScale => _hw;

    /// <summary>Shoulder width of the build against a girl's.</summary>
    public float ShoulderScale => _sw;

    public float TrunkBottom => Y(H.Hips) - 0.095f;

    public float TrunkTop => Y(H.Head) + 0.045f;

    public float Y(H bone) => Rest[(int)bone].Y;

    public static H Side(int side, H left, H right) => side == 0 ? left : right;

    /// <summary>
    /// The trunk's cross-section at height <paramref name="y"/>: the silhouette the rigid pieces
    /// had (pelvis, belly, chest, shoulders, neck), merged with a soft maximum so it flows from
    /// one to the next, kept a little inside it.
    /// </summary>
    public SkinRing TrunkRing(float y)
    {
        float hw = _hw, sw = _sw, d = _depth;
        float a = 0f, b = 0f;
        Merge(ref a, ref b, Ellipsoid(y, Y(H.Hips) - 0.02f, 0.085f, 0.125f * hw, 0.08f * d));
        Merge(ref a, ref b, Ellipsoid(y, Y(H.Spine) + 0.04f, 0.13f, 0.1125f * hw, 0.0775f * d));
        Merge(ref a, ref b, Capsule(y, Y(H.Chest) + 0.03f, 0.06f, 0.12f, 0.12f * sw, 0.08f * d));
        Merge(ref a, ref b, Ellipsoid(y, Y(H.UpperChest) + 0.04f, 0.08f, 0.135f * sw, 0.075f * d));
        if (y > Y(H.Neck) - 0.04f)
        {
            Merge(ref a, ref b, (0.046f, 0.046f));
        }

        return SkinRing.AcrossY(0f, y, 0f, MathF.Pow(a, 1f / SoftMaxPower) * TrunkInset, MathF.Pow(b, 1f / SoftMaxPower) * TrunkInset);
    }

    /// <summary>Trunk rings every 1.5 cm from <paramref name="from"/> up to <paramref name="to"/>, both ends included.</summary>
    public List<SkinRing> TrunkRings(float from, float to, float step = 0.015f)
    {
        var rings = new List<SkinRing>();
        int count = Math.Max(1, (int)MathF.Ceiling(((to - from) / step) - 0.01f));
        for (int i = 0; i <= count; i++)
        {
            rings.Add(TrunkRing(from + ((to - from) * i / count)));
        }

        return rings;
    }

    public void WeighTrunk(Vector3 p, SkinWeightMix mix)
    {
        mix.AddAlong(_trunkStops, p.Y);
        int side = p.X < 0f ? 0 : 1;
        float legX = MathF.Abs(Rest[(int)H.LeftUpperLeg].X);
        float armX = MathF.Abs(Rest[(int)H.LeftUpperArm].X);

        // The sides of the seat go with the thighs a little, so a raised leg lifts the hip's curve instead of cutting into it.
        float seat = SkinWeightMix.Smooth((Y(H.Hips) - p.Y) / 0.07f) * SkinWeightMix.Smooth(MathF.Abs(p.X) / legX);
        mix.Pull(Side(side, H.LeftUpperLeg, H.RightUpperLeg), 0.45f * seat);

        // The top of the shoulder rides with the collar bone, so a shrug or a raised arm lifts it.
        float collar = SkinWeightMix.Smooth((p.Y - (Y(H.UpperChest) - 0.01f)) / 0.06f) * SkinWeightMix.Smooth((MathF.Abs(p.X) - 0.05f) / (armX - 0.05f));
        mix.Pull(Side(side, H.LeftShoulder, H.RightShoulder), 0.7f * collar);
    }

    /// <summary>A leg's rings from the hip down to the ankle (centres falling in y).</summary>
    public SkinRing[] LegRings(int side) => _legs[side];

    public void WeighLeg(int side, Vector3 p, SkinWeightMix mix) => mix.AddAlong(_legStops[side], p.Y);

    /// <summary>An arm's rings from the shoulder down to the wrist.</summary>
    public SkinRing[] ArmRings(int side) => _arms[side];

    public void WeighArm(int side, Vector3 p, SkinWeightMix mix) => mix.AddAlong(_armStops[side], p.Y);

    /// <summary>A foot's rings from the heel forward to the toes (centres rising in z).</summary>
    public SkinRing[] FootRings(int side) => _feet[side];

    public void WeighFoot(int side, Vector3 p, SkinWeightMix mix) => mix.AddAlong(_footStops[side], p.Z);

    private void MeasureLeg(int side)
    {
        var top = Rest[(int)Side(side, H.LeftUpperLeg, H.RightUpperLeg)];
        float knee = Y(Side(side, H.LeftLowerLeg, H.RightLowerLeg));
        float ankle = Y(Side(side, H.LeftFoot, H.RightFoot));
        float x = top.X;
        float thigh = top.Y - knee;
        float hw = _hw;

        // Round and a little slimmer than the rigid limbs were.
        SkinRing R(float y, float r, float inward = 1f) => SkinRing.AcrossY(x * inward, y, 0f, r * LimbInset, r * LimbInset);
        _legs[side] =
        [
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
        ];

        var upperLeg = Side(side, H.LeftUpperLeg, H.RightUpperLeg);
        var lowerLeg = Side(side, H.LeftLowerLeg, H.RightLowerLeg);
        var foot = Side(side, H.LeftFoot, H.RightFoot);
        _legStops[side] =
        [
            new SkinWeightStop(top.Y + 0.05f, [new SkinInfluence(H.Hips, 0.6f), new SkinInfluence(upperLeg, 0.4f)]),
            SkinWeightStop.Of(top.Y - 0.04f, upperLeg),
            SkinWeightStop.Of(knee + 0.07f, upperLeg),
            SkinWeightStop.Of(knee - 0.06f, lowerLeg),
            SkinWeightStop.Of(ankle + 0.06f, lowerLeg),
            SkinWeightStop.Of(ankle - 0.01f, foot),
        ];
    }

    private void MeasureFoot(int side)
    {
        var at = Rest[(int)Side(side, H.LeftFoot, H.RightFoot)];
        var toes = Rest[(int)Side(side, H.LeftToes, H.RightToes)];
        float x = at.X;
        float y = at.Y;
        _feet[side] =
        [
            SkinRing.AcrossZ(x, y - 0.03f, -0.05f, 0.03f, 0.03f),
            SkinRing.AcrossZ(x, y - 0.026f, -0.025f, 0.036f, 0.038f),
            SkinRing.AcrossZ(x, y - 0.032f, 0.025f, 0.038f, 0.032f),
            SkinRing.AcrossZ(x, y - 0.04f, 0.08f, 0.04f, 0.024f),
            SkinRing.AcrossZ(x, y - 0.045f, 0.125f, 0.036f, 0.018f),
        ];

        var footBone = Side(side, H.LeftFoot, H.RightFoot);
        var toeBone = Side(side, H.LeftToes, H.RightToes);
        _footStops[side] = [SkinWeightStop.Of(toes.Z - 0.04f, footBone), SkinWeightStop.Of(toes.Z + 0.005f, toeBone)];
    }

    private void MeasureArm(int side)
    {
        var shoulder = Rest[(int)Side(side, H.LeftUpperArm, H.RightUpperArm)];
        float elbow = Y(Side(side, H.LeftLowerArm, H.RightLowerArm));
        float wrist = Y(Side(side, H.LeftHand, H.RightHand));
        float x = shoulder.X;
        float top = shoulder.Y;
        float sw = _sw;
        SkinRing R(float y, float r) => SkinRing.AcrossY(x, y, 0f, r * 0.94f, r);
        _arms[side] =
        [
            R(top - 0.005f, 0.044f * sw),
            R(top - 0.04f, 0.047f * sw),
            R(top - (0.55f * (top - elbow)), 0.044f),
            R(elbow + 0.03f, 0.038f),
            R(elbow - 0.01f, 0.035f),
            R(elbow - 0.05f, 0.037f),
            R(elbow - (0.45f * (elbow - wrist)), 0.035f),
            R(wrist + 0.035f, 0.028f),
            R(wrist, 0.025f),
        ];

        var collar = Side(side, H.LeftShoulder, H.RightShoulder);
        var upperArm = Side(side, H.LeftUpperArm, H.RightUpperArm);
        var lowerArm = Side(side, H.LeftLowerArm, H.RightLowerArm);
        var hand = Side(side, H.LeftHand, H.RightHand);

        // The forearm has no twist bone: the wrist's share grows along it, so turning the hand
        // turns the forearm gradually instead of pinching it at the wrist.
        _armStops[side] =
        [
            new SkinWeightStop(top, [new SkinInfluence(collar, 0.3f), new SkinInfluence(upperArm, 0.7f)]),
            SkinWeightStop.Of(top - 0.04f, upperArm),
            SkinWeightStop.Of(elbow + 0.06f, upperArm),
            SkinWeightStop.Of(elbow - 0.06f, lowerArm),
            SkinWeightStop.Of(elbow - (0.4f * (elbow - wrist)), lowerArm),
            new SkinWeightStop(wrist + 0.03f, [new SkinInfluence(lowerArm, 0.6f), new SkinInfluence(hand, 0.4f)]),
            SkinWeightStop.Of(wrist - 0.01f, hand),
        ];
    }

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
}
