using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using H = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Cast;

/// <summary>
/// Cuts garments out of a body's own cross-sections: each garment is lofted through the body's
/// rings made a little wider and weighted by the body's own rules, so it bends exactly as the
/// skin under it and the skin stays inside. Open edges are hemmed (a lip and a short lining),
/// never left as a cut.
/// </summary>
internal static class ClothesCut
{
    private const int TrunkSlices = 24;
    private const int LimbSlices = 16;
    private const int SkirtSlices = 32;
    private const int StrapSlices = 8;

    /// <summary>A tank top's strap: how far out from the middle it crosses the shoulder (times the shoulder width), how wide and how thick it is.</summary>
    private const float StrapFromMiddle = 0.07f;
    private const float StrapHalfWidth = 0.015f;
    private const float StrapThickness = 0.004f;

    /// <summary>How far a top stands off the skin; more than a bottom's, so a top's hem falls over the waistband.</summary>
    private const float TopPad = 0.014f;
    private const float HoodiePad = 0.018f;
    private const float SleevePad = 0.01f;
    private const float BottomPad = 0.011f;
    private const float LegPad = 0.01f;
    private const float ShoePad = 0.011f;

    /// <summary>How much further off a bottom stands from the legs' tops than from the trunk: they move with the thighs under it.</summary>
    private const float LegTopRoom = 0.006f;

    /// <summary>Where a bottom's waistband sits above the hip joint: high enough that every top's hem covers it.</summary>
    private const float WaistAboveHips = 0.075f;

    /// <summary>How far a skirt's front stands ahead of the thighs under it.</summary>
    private const float SkirtFrontRoom = 0.035f;

    /// <summary>How far a skirt's back may stand behind the thighs under it.</summary>
    private const float SkirtBackRoom = 0.025f;

    public static Mesh Top(BodyShape s, TopStyle style, string name, bool puffSleeves = false)
    {
        var loft = new SkinLoft();
        float hips = s.Y(H.Hips);
        float upper = s.Y(H.UpperChest);
        float hem = style switch
        {
            TopStyle.Hoodie => hips - 0.045f,
            TopStyle.Shirt => hips - 0.04f,
            _ => hips - 0.025f,
        };
        float neckline = style == TopStyle.Tank ? upper + 0.075f : upper + 0.1f;
        var trunk = s.TrunkRings(hem, neckline);
        for (int i = 0; i < trunk.Count; i++)
        {
            // The lower edge stands a little further off, so the hem falls loose rather than clinging.
            float loose = 0.006f * SkinWeightMix.Smooth((hips + 0.05f - trunk[i].Centre.Y) / 0.08f);
            trunk[i] = ClearLegTops(s, Grow(trunk[i], (style == TopStyle.Hoodie ? HoodiePad : TopPad) + loose), TopPad);
        }

        float topPad = (style == TopStyle.Hoodie ? HoodiePad : TopPad) + 0.006f;
        loft.Tube(trunk, TrunkSlices, (p, mix) => s.WeighTrunk(Beneath(s, p, topPad), mix), SkinTubeEnd.Hemmed, SkinTubeEnd.Hemmed, smoothing: 0);
        if (style == TopStyle.Tank && !puffSleeves)
        {
            for (int side = 0; side < 2; side++)
            {
                // Weighed as the skin under them, so a shrug or a raised arm lifts them with the shoulder.
                loft.Tube(Strap(s, side, neckline), StrapSlices, s.WeighTrunk, smoothing: 1, capDepth: 0.5f);
            }
        }
        for (int side = 0; side < 2; side++)
        {
            int sd = side;
            var arm = s.ArmRings(side);
            float top = arm[0].Centre.Y;
            float elbow = s.Y(BodyShape.Side(side, H.LeftLowerArm, H.RightLowerArm));
            float wrist = s.Y(BodyShape.Side(side, H.LeftHand, H.RightHand));
            float cuff;
            float pad = SleevePad;
            if (puffSleeves)
            {
                cuff = top - (0.3f * (top - elbow));
                pad = 0.018f;
            }
            else
            {
                cuff = style switch
                {
                    TopStyle.Tee => top - (0.45f * (top - elbow)),
                    TopStyle.Hoodie or TopStyle.Shirt => wrist + 0.035f,
                    _ => float.NaN,
                };
                pad = style == TopStyle.Hoodie ? 0.013f : SleevePad;
            }

            if (float.IsNaN(cuff))
            {
                continue;
            }

            var sleeve = Slice(arm, top, cuff);
            for (int i = 0; i < sleeve.Count; i++)
            {
                sleeve[i] = Grow(sleeve[i], pad);
            }

            // The sleeve's top is shut and tucked inside the top's shoulder, so a raised arm shows no opening there.
            loft.Tube(sleeve, LimbSlices, (p, mix) => s.WeighArm(sd, p, mix), SkinTubeEnd.Capped, SkinTubeEnd.Hemmed, capDepth: 0.6f);
        }

        return loft.Build(name);
    }

    /// <summary>
    /// A tank top's strap over one shoulder: a flat band on the skin's surface, from inside the
    /// top's front below the neckline, over the shoulder and down inside its back.
    /// </summary>
    private static List<SkinRing> Strap(BodyShape s, int side, float neckline)
    {
        float x = (side == 0 ? -1f : 1f) * StrapFromMiddle * s.ShoulderScale;
        var centre = new Vector3(x, s.Y(H.UpperChest), 0f);

        // Both ends start a little below the neckline, so they sit tucked inside the top.
        float end = MathF.Atan2(neckline - 0.015f - centre.Y, s.TrunkRing(neckline - 0.015f).B);
        var rings = new List<SkinRing>();
        const int Steps = 10;
        for (int i = 0; i <= Steps; i++)
        {
            float angle = float.Lerp(end, MathF.PI - end, (float)i / Steps);
            var outward = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle));
            float depth = Surface(s, centre, outward);
            rings.Add(new SkinRing(centre + (outward * (depth + TopPad + StrapThickness)), Vector3.UnitX, outward, StrapHalfWidth, StrapThickness));
        }

        return rings;
    }

    /// <summary>How far from <paramref name="from"/> along <paramref name="outward"/> the trunk's skin lies.</summary>
    private static float Surface(BodyShape s, Vector3 from, Vector3 outward)
    {
        float inside = 0f, outside = 0.4f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (inside + outside) * 0.5f;
            var p = from + (outward * mid);
            var ring = s.TrunkRing(p.Y);
            float ax = p.X / MathF.Max(ring.A, 1e-4f), bz = p.Z / MathF.Max(ring.B, 1e-4f);
            if (ring.A > 1e-4f && (ax * ax) + (bz * bz) < 1f)
            {
                inside = mid;
            }
            else
            {
                outside = mid;
            }
        }

        return inside;
    }

    /// <summary>Trousers or shorts: a seat over the trunk's lower end and a leg to the knee or the ankle each.</summary>
    public static Mesh Legs(BodyShape s, bool full, string name)
    {
        var loft = new SkinLoft();
        float hips = s.Y(H.Hips);
        var seat = s.TrunkRings(s.TrunkBottom, hips + WaistAboveHips);
        for (int i = 0; i < seat.Count; i++)
        {
            seat[i] = ClearLegTops(s, Grow(seat[i], BottomPad), BottomPad + LegTopRoom);
        }

        loft.Tube(seat, TrunkSlices, (p, mix) => s.WeighTrunk(Beneath(s, p, BottomPad), mix), SkinTubeEnd.Capped, SkinTubeEnd.Hemmed, smoothing: 0, capDepth: 0.5f);
        for (int side = 0; side < 2; side++)
        {
            int sd = side;
            var leg = s.LegRings(side);
            float top = s.Y(BodyShape.Side(side, H.LeftUpperLeg, H.RightUpperLeg));
            float knee = s.Y(BodyShape.Side(side, H.LeftLowerLeg, H.RightLowerLeg));
            float ankle = s.Y(BodyShape.Side(side, H.LeftFoot, H.RightFoot));
            float hem = full ? ankle + 0.03f : top - (0.45f * (top - knee));
            var rings = Slice(leg, leg[0].Centre.Y, hem);
            for (int i = 0; i < rings.Count; i++)
            {
                rings[i] = Grow(rings[i], LegPad);
            }

            loft.Tube(rings, LimbSlices, (p, mix) => s.WeighLeg(sd, p, mix), SkinTubeEnd.Capped, SkinTubeEnd.Hemmed, capDepth: 0.6f);
        }

        return loft.Build(name);
    }

    /// <summary>
    /// A skirt: snug round the waist, where it moves with the trunk, flaring out below the hips
    /// and handing its weight over to the thigh on its side toward the hem, so it swings with
    /// the legs instead of letting them through. <paramref name="drop"/> is the hem's depth
    /// below the hip joint; the hem's half widths are <paramref name="hemWidth"/> across and
    /// <paramref name="hemDepth"/> front to back (times the hip width).
    /// </summary>
    public static Mesh Skirt(BodyShape s, float drop, float hemWidth, float hemDepth, string name)
    {
        var loft = new SkinLoft { LiningLength = float.PositiveInfinity };
        float hips = s.Y(H.Hips);
        float waist = hips + WaistAboveHips;
        float hem = hips - drop;
        float hw = s.HipScale;
        float flareFrom = hips - 0.01f;
        float legTop = s.Y(H.LeftUpperLeg);
        var seatRing = Grow(s.TrunkRing(flareFrom), BottomPad);
        var rings = new List<SkinRing>();
        const int Steps = 16;
        for (int i = 0; i <= Steps; i++)
        {
            float y = waist + ((hem - waist) * i / Steps);
            var ring = ClearLegTops(s, y >= s.TrunkBottom ? Grow(s.TrunkRing(y), BottomPad) : seatRing with { Centre = new Vector3(0f, y, 0f) }, BottomPad + LegTopRoom);
            // Snug down to the hips, then flaring slowly at first so a top's hem still falls over it.
            float a = ring.A, b = ring.B;
            if (y < flareFrom)
            {
                float below = MathF.Pow((flareFrom - y) / (flareFrom - hem), 1.3f);
                a = MathF.Max(a, float.Lerp(seatRing.A, hemWidth * hw, below));
                b = MathF.Max(b, float.Lerp(seatRing.B, hemDepth * hw, below));
            }

            // Wherever the thighs run inside, the skirt clears them.
            var thigh = LegAt(s.LegRings(0), y);
            if (thigh is { } t && y < hips)
            {
                a = MathF.Max(a, MathF.Abs(t.Centre.X) + t.A + 0.02f);
                b = MathF.Max(b, t.B + 0.025f);
            }

            // The front stands only a little ahead of the thighs, the flare going to the back and
            // sides: cloth far out in front swings up with the thighs by its own depth, so a
            // sitting lap would hold it up in a bowl instead of wearing it.
            float z = ring.Centre.Z;
            if (thigh is { } th && y < flareFrom)
            {
                float front = MathF.Min(z + b, th.Centre.Z + th.B + SkirtFrontRoom);

                // The back keeps close behind them too: seated, it turns with the thighs to lie
                // under them, and all the depth it has there hangs down through the bench.
                float back = MathF.Max(z - b, th.Centre.Z - th.B - SkirtBackRoom);
                z = (front + back) * 0.5f;
                b = (front - back) * 0.5f;
            }

            rings.Add(ring with { Centre = ring.Centre with { Z = z }, A = a, B = b });
        }

        float legX = MathF.Abs(s.Rest[(int)H.LeftUpperLeg].X);
        loft.Tube(rings, SkirtSlices, (p, mix) =>
        {
            s.WeighTrunk(Beneath(s, p, BottomPad), mix);

            // From the hip joints down the skirt hands its weight to the thighs (above them a
            // swinging thigh moves the other way, so the waist stays with the trunk).
            float g = 0.9f * SkinWeightMix.Smooth((legTop + 0.02f - p.Y) / MathF.Min(0.12f, legTop + 0.02f - hem));

            // Where it lies over the tops of the thighs it follows them as much as the skin there does.
            float thighShare = p.Y >= legTop ? 0.55f * SkinWeightMix.Smooth((legTop + 0.03f - p.Y) / 0.03f) : 0.55f + (0.35f * SkinWeightMix.Smooth((legTop - p.Y) / 0.04f));
            g = MathF.Max(g, thighShare * SkinWeightMix.Smooth((MathF.Abs(p.X) - 0.01f) / 0.04f));

            // The front below the hip joints goes wholly with the thighs: any share left with the
            // hips draws it back into a raised thigh, on a sitting lap or in a kick.
            float ahead = SkinWeightMix.Smooth((p.Z - 0.02f) / 0.04f) * SkinWeightMix.Smooth((legTop - p.Y) / 0.05f);
            g = float.Lerp(g, 1f, ahead);

            // Except the middle of the front, between the thighs, which keeps a share with the
            // hips growing toward the hem: seated, it sags across the gap between the knees
            // like cloth does, instead of folding up into the belly with the thighs' tops.
            float between = (1f - SkinWeightMix.Smooth((MathF.Abs(p.X) - 0.01f) / 0.03f)) * SkinWeightMix.Smooth(p.Z / 0.03f);
            g *= 1f - (0.5f * between * SkinWeightMix.Smooth((legTop - 0.03f - p.Y) / 0.12f));

            // Left of the middle follows the left thigh, right the right, blended across the front
            // and back: widely at the waist, narrowly lower down, so a thigh kicked forward
            // carries all the cloth over it rather than leaving its inner side behind.
            float across = float.Lerp(2.5f, 1f, SkinWeightMix.Smooth((legTop - p.Y) / 0.1f)) * legX;
            float left = SkinWeightMix.Smooth(0.5f - (p.X / across));
            mix.Scale(1f - g);
            mix.Add(H.LeftUpperLeg, g * left);
            mix.Add(H.RightUpperLeg, g * (1f - left));
        }, SkinTubeEnd.Hemmed, SkinTubeEnd.Hemmed, smoothing: 1);
        return loft.Build(name);
    }

    /// <summary>A band round the trunk between two heights (a sash, a belt).</summary>
    public static Mesh Band(BodyShape s, float from, float to, float pad, string name)
    {
        var loft = new SkinLoft { HemThickness = 0.004f, LiningLength = 0.01f };
        var rings = s.TrunkRings(from, to, 0.01f);
        for (int i = 0; i < rings.Count; i++)
        {
            rings[i] = Grow(rings[i], pad);
        }

        loft.Tube(rings, TrunkSlices, (p, mix) => s.WeighTrunk(Beneath(s, p, pad), mix), SkinTubeEnd.Hemmed, SkinTubeEnd.Hemmed, smoothing: 0);
        return loft.Build(name);
    }

    /// <summary>Shoe uppers over both feet, with a boot's shaft up the shin when <paramref name="boots"/>.</summary>
    public static Mesh Uppers(BodyShape s, bool boots, string name)
    {
        var loft = new SkinLoft();
        for (int side = 0; side < 2; side++)
        {
            int sd = side;
            var foot = s.FootRings(side);
            var rings = new List<SkinRing>(foot.Length);
            foreach (var r in foot)
            {
                rings.Add(Grow(r, ShoePad));
            }

            loft.Tube(rings, LimbSlices, (p, mix) => s.WeighFoot(sd, p, mix), capDepth: 0.8f);
            if (boots)
            {
                float ankle = s.Y(BodyShape.Side(side, H.LeftFoot, H.RightFoot));
                var shaft = Slice(s.LegRings(side), ankle + 0.15f, ankle);
                for (int i = 0; i < shaft.Count; i++)
                {
                    shaft[i] = Grow(shaft[i], 0.013f);
                }

                loft.Tube(shaft, LimbSlices, (p, mix) => s.WeighLeg(sd, p, mix), SkinTubeEnd.Hemmed, SkinTubeEnd.Capped, capDepth: 0.6f);
            }
        }

        return loft.Build(name);
    }

    /// <summary>Flat soles under the uppers <see cref="Uppers"/> makes.</summary>
    public static Mesh Soles(BodyShape s, bool boots, string name)
    {
        var loft = new SkinLoft();
        float thick = boots ? 0.011f : 0.009f;
        for (int side = 0; side < 2; side++)
        {
            int sd = side;
            var foot = s.FootRings(side);
            var rings = new List<SkinRing>(foot.Length);
            float floor = float.MaxValue;
            foreach (var r in foot)
            {
                floor = MathF.Min(floor, r.Centre.Y - r.B - ShoePad);
            }

            foreach (var r in foot)
            {
                rings.Add(r with { Centre = r.Centre with { Y = floor + (thick * 0.5f) }, A = r.A + ShoePad + 0.004f, B = thick });
            }

            loft.Tube(rings, LimbSlices, (p, mix) => s.WeighFoot(sd, p, mix), capDepth: 0.9f);
        }

        return loft.Build(name);
    }

    /// <summary>
    /// The point of the skin under a point of a trunk garment that stands <paramref name="pad"/>
    /// off it, at the same angle round the trunk: weighing the cloth as the skin there, not as
    /// the skin further out, keeps the two together where the weights change across the trunk
    /// (the shoulders, the seat).
    /// </summary>
    private static Vector3 Beneath(BodyShape s, Vector3 p, float pad)
    {
        var ring = s.TrunkRing(p.Y);
        return new Vector3(p.X * ring.A / (ring.A + pad), p.Y, p.Z * ring.B / (ring.B + pad));
    }

    private static SkinRing Grow(in SkinRing ring, float pad) => ring with { A = ring.A + pad, B = ring.B + pad };

    /// <summary>
    /// A trunk garment's ring made wide enough to stand <paramref name="pad"/> off the rounded
    /// tops of the legs, which come out through the sides of the seat a little: cloth that only
    /// clears the trunk lets them show through at the hips in a stride.
    /// </summary>
    private static SkinRing ClearLegTops(BodyShape s, in SkinRing ring, float pad)
    {
        var top = s.LegRings(0)[0];
        float reach = MathF.Min(top.A, top.B) * SkinnedBodyMesh.LegCapDepth;
        float above = (ring.Centre.Y - top.Centre.Y) / reach;
        if (above >= 1f)
        {
            return ring;
        }

        var leg = above > 0f ? top with { A = top.A * MathF.Sqrt(1f - (above * above)) } : LegAt(s.LegRings(0), ring.Centre.Y);
        return leg is { } l ? ring with { A = MathF.Max(ring.A, MathF.Abs(l.Centre.X) + l.A + pad) } : ring;
    }

    /// <summary>
    /// The part of a limb's rings (running down in y) between <paramref name="from"/> and
    /// <paramref name="to"/> below it, with a ring made at each cut; both are kept inside the limb.
    /// </summary>
    private static List<SkinRing> Slice(SkinRing[] rings, float from, float to)
    {
        float top = rings[0].Centre.Y;
        float bottom = rings[^1].Centre.Y;
        from = Math.Clamp(from, bottom, top);
        to = Math.Clamp(to, bottom, top);
        var slice = new List<SkinRing> { At(rings, from) };
        foreach (var r in rings)
        {
            if (r.Centre.Y < from - 0.004f && r.Centre.Y > to + 0.004f)
            {
                slice.Add(r);
            }
        }

        slice.Add(At(rings, to));
        return slice;
    }

    /// <summary>A limb's ring at height <paramref name="y"/> (between the two it falls between), or null outside the limb.</summary>
    private static SkinRing? LegAt(SkinRing[] rings, float y) =>
        y > rings[0].Centre.Y || y < rings[^1].Centre.Y ? null : At(rings, y);

    private static SkinRing At(SkinRing[] rings, float y)
    {
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            float a = rings[i].Centre.Y;
            float b = rings[i + 1].Centre.Y;
            if (y <= a && y >= b)
            {
                float t = a - b < 1e-6f ? 0f : (a - y) / (a - b);
                return SkinRing.Lerp(rings[i], rings[i + 1], t);
            }
        }

        return y > rings[0].Centre.Y ? rings[0] : rings[^1];
    }
}
