/*
 * Lofts a whole body into one mesh from separate tubes, each a row of cross-section rings with a
 * callback that gives its points their bone weights. `Build` asks `BodyShape` for the rings and
 * weights of the trunk, legs, feet and arms, while `Hand` works out palm and fingers itself from
 * the rest positions. All tubes go into the same `SkinLoft`, which becomes the mesh only at the
 * end.
 */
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

    /// <summary>How far a leg's rounded top reaches up into the seat, as a share of the leg's radius.</summary>
    internal const float LegCapDepth = 0.6f;

    public static Mesh Build(string name, Vector3[] rest, float depth) => Build(name, new BodyShape(rest, depth));

    public static Mesh Build(string name, BodyShape shape)
    {
        var loft = new SkinLoft();
        var trunk = new List<SkinRing>();
        // The extra 0.001 keeps the topmost ring when rounding in the repeated additions carries
        // `y` just past `TrunkTop`. The top is otherwise met only if the height is a multiple of
        // 0.015; a trunk 0.1 tall gets its last ring at 0.09.
        for (float y = shape.TrunkBottom; y < shape.TrunkTop + 0.001f; y += 0.015f)
        {
            trunk.Add(shape.TrunkRing(y));
        }

        loft.Tube(trunk, TrunkSlices, shape.WeighTrunk, smoothing: 0);
        for (int side = 0; side < 2; side++)
        {
            // The weight callbacks capture this copy because a `for` variable is shared by all
            // turns of the loop, so a callback run later would see a changed `side`.
            int s = side;
            loft.Tube(shape.LegRings(side), LimbSlices, (p, mix) => shape.WeighLeg(s, p, mix), capDepth: LegCapDepth);
            loft.Tube(shape.FootRings(side), LimbSlices, (p, mix) => shape.WeighFoot(s, p, mix), capDepth: 0.8f);
            loft.Tube(shape.ArmRings(side), LimbSlices, (p, mix) => shape.WeighArm(s, p, mix), capDepth: 0.5f);
            Hand(loft, shape.Rest, side);
        }

        return loft.Build(name);
    }

    private static H Side(int side, H left, H right) => side == 0 ? left : right;

    private static void Hand(SkinLoft loft, Vector3[] rest, int side)
    {
        var hand = Side(side, H.LeftHand, H.RightHand);
        var at = rest[(int)hand];
        float x = at.X;
        // The palm runs straight down from 12 mm above the hand bone to 77 mm below it, in fixed
        // sizes that don't grow with the body.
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
            // Relies on each hand's finger bones being numbered in a row, thumb first and three to
            // a finger: `f` = 2 starts at `first` + 6.
            var proximal = (H)((int)first + (f * 3));
            var intermediate = proximal + 1;
            var distal = proximal + 2;
            var p = rest[(int)proximal];
            float yi = rest[(int)intermediate].Y;
            float yd = rest[(int)distal].Y;
            float r = f switch { 0 => 0.0115f, 4 => 0.0085f, _ => 0.0098f };
            float tip = f == 4 ? 0.012f : 0.016f;
            // Each finger starts above its first joint, so its open-looking root is buried in the
            // palm.
            float from = f == 0 ? p.Y + 0.02f : p.Y + 0.014f;
            var rings = new[]
            {
                SkinRing.AcrossY(p.X, from, p.Z, r * 0.9f, r * 0.9f),
                SkinRing.AcrossY(p.X, p.Y, p.Z, r, r),
                SkinRing.AcrossY(p.X, yi, p.Z, r * 0.95f, r * 0.95f),
                SkinRing.AcrossY(p.X, yd, p.Z, r * 0.9f, r * 0.9f),
                SkinRing.AcrossY(p.X, yd - tip, p.Z, r * 0.8f, r * 0.8f),
            };
            // Stops run downward and straddle each joint, so a bend is spread over about a
            // centimetre; a point at `yi` lies midway between proximal and intermediate. To stay
            // in order, the first finger bone must be longer than 12 mm and the second longer than
            // 11 mm.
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
