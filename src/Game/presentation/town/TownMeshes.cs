/*
 * Builds each prop in the same way: a method fills its own MeshBuilder with boxes, lathes, blobs,
 * quads or triangles and returns the result of Build, so calls share no builder and may come in
 * any order. A house is split into body, roof, trim and accents, which fit together only when made
 * from the same HouseShape and placed at the same origin. Openings works out the door and window
 * places for both trim and accents. Lathe profiles must run from the bottom outwards, up and back
 * in, because that order decides which way the bands face.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Town;

/// <summary>
/// The harbour town's props, made by code. Every prop stands on its origin (y = 0 is the
/// ground) and faces -z, the way a viewer looking along +z sees its front. Parts that content
/// recolours (walls, roofs, doors, shutters) are white so their material gives the colour;
/// everything else carries its colour in the vertices.
/// </summary>
public static class TownMeshes
{
    /// <summary>The shape of one house kind: footprint, storeys and the openings on its walls.</summary>
    public readonly record struct HouseShape(float Width, float Depth, int Floors, int WindowsFront, int WindowsSide)
    {
        /// <summary>
        /// A window takes up 0.75 to 2.0 of this height (sill plus frame, see Openings and
        /// HouseTrim), so a much lower storey would push windows into the one above.
        /// </summary>
        public const float FloorHeight = 2.5f;
        /// <summary>
        /// Height of the plinth below the first floor level. Openings takes it off again for the
        /// door, which starts near the ground instead of on top of the plinth.
        /// </summary>
        public const float Base = 0.35f;

        /// <summary>
        /// Height of the eaves line, where walls end and the gables begin: 0.35 + 2 × 2.5 = 5.35
        /// for House and 0.35 + 3 × 2.5 = 7.85 for TallHouse.
        /// </summary>
        public float WallHeight => Base + (Floors * FloorHeight);

        /// <summary>
        /// Height of the ridge above the walls. As a share of the width it gives each house the
        /// same pitch: 0.42 over half the width is a slope of 0.84, about 40 degrees.
        /// </summary>
        public float Rise => Width * 0.42f;
    }

    /// <summary>
    /// The front window count includes the door, which takes one ground floor place. Openings must
    /// be more than 1.84 apart, the full reach of a window with both shutters open; three on a 6 m
    /// front are 2 m apart and leave 0.16 between neighbours.
    /// </summary>
    public static readonly HouseShape House = new(6f, 5f, 2, 3, 2);
    public static readonly HouseShape TallHouse = new(4.5f, 5f, 3, 2, 2);

    private const int Round = 16;

    public static Mesh HouseBody(string name, HouseShape s)
    {
        var b = new MeshBuilder();
        float w = s.Width * 0.5f, d = s.Depth * 0.5f, h = s.WallHeight;
        // The centre is at half the height so the box stands on y = 0. The uvScale of 0.5 makes a
        // texture repeat once every 2 m.
        b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(s.Width, h, s.Depth), TownPalette.White, uvScale: 0.5f);
        foreach (float z in (ReadOnlySpan<float>)[-d, d])
        {
            // Closes the gable between wall top and ridge at each end. The sign of z turns the
            // normal outwards, from which MeshBuilder picks the winding, so both ends can list
            // their corners in the same order.
            b.Triangle(new Vector3(-w, h, z), new Vector3(w, h, z), new Vector3(0, h + s.Rise, z), new Vector3(0, 0, MathF.Sign(z)), TownPalette.White);
        }

        return b.Build(name);
    }

    /// <summary>Two thick slopes meeting at a ridge along z, with eaves and gable overhangs; the underside rests on the walls.</summary>
    public static Mesh HouseRoof(string name, HouseShape s)
    {
        var b = new MeshBuilder();
        const float Overhang = 0.45f, GableOverhang = 0.35f, Thickness = 0.22f;
        const int Rows = 6;
        float w = s.Width * 0.5f, h = s.WallHeight, ridge = h + s.Rise;
        float z0 = (-s.Depth * 0.5f) - GableOverhang, z1 = (s.Depth * 0.5f) + GableOverhang;
        // The slope is worked out once in the (x, y) plane for the +x side: down runs from ridge
        // to eave and up is its perpendicular. For House down is about (0.77, -0.64) and up about
        // (0.64, 0.77).
        var down = Vector2.Normalize(new Vector2(w, -s.Rise));
        var up = new Vector2(-down.Y, down.X);
        if (up.Y < 0)
        {
            up = -up;
        }

        var innerRidge = new Vector2(0, ridge);
        // Dividing by down.X makes the overhang a horizontal measure: the eave moves out by
        // exactly 0.45 and drops along the slope, for House from (3, 5.35) to about (3.45, 4.97).
        var innerEave = new Vector2(w, h) + (down * (Overhang / down.X));
        // Thickness is measured square to the slope, so straight up at the ridge it is longer:
        // 0.22 / 0.77 is about 0.29. This keeps the outer face parallel to the inner one.
        var outerRidge = new Vector2(0, ridge + (Thickness / up.Y));
        var outerEave = innerEave + (up * Thickness);
        for (int side = -1; side <= 1; side += 2)
        {
            // Multiplying by (side, 1) mirrors the profile for the -x side. That reverses the
            // corner order, which does no harm because MeshBuilder winds triangles from the
            // normal; the x of each normal has to be mirrored too.
            var m = new Vector2(side, 1);
            var n3 = new Vector3(up.X * side, up.Y, 0);
            for (int r = 0; r < Rows; r++)
            {
                // Cuts the outer slope into equal strips from ridge to eave and alternates their
                // shade, so rows of tiles show without extra relief. The shades are near white
                // because the roof material supplies the hue.
                var a = Vector2.Lerp(outerRidge, outerEave, (float)r / Rows) * m;
                var c = Vector2.Lerp(outerRidge, outerEave, (float)(r + 1) / Rows) * m;
                var shade = r % 2 == 0 ? TownPalette.White : new Color(0.9f, 0.88f, 0.88f);
                b.Quad(P(a, z0), P(a, z1), P(c, z1), P(c, z0), n3, shade);
            }

            var ir = innerRidge * m;
            var ie = innerEave * m;
            var oe = outerEave * m;
            var or = outerRidge * m;
            var under = new Color(0.72f, 0.7f, 0.7f);
            // The remaining four quads close the slab: underside, eave edge and the two gable
            // ends. They are darker than the top so the overhang reads as shaded.
            b.Quad(P(ir, z0), P(ir, z1), P(ie, z1), P(ie, z0), new Vector3(-up.X * side, -up.Y, 0), under);
            b.Quad(P(ie, z0), P(ie, z1), P(oe, z1), P(oe, z0), new Vector3(down.X * side, down.Y, 0), under);
            b.Quad(P(ir, z0), P(ie, z0), P(oe, z0), P(or, z0), -MathX.Forward, under);
            b.Quad(P(ir, z1), P(ie, z1), P(oe, z1), P(or, z1), MathX.Forward, under);
        }

        // The ridge cap covers the line where the two outer slopes meet. It is 0.04 longer than
        // the roof, so its ends stand 0.02 proud and do not share a plane with the gable ends.
        b.Box(new Vector3(0, outerRidge.Y, 0), new Vector3(0.3f, 0.16f, z1 - z0 + 0.04f), new Color(0.8f, 0.78f, 0.78f));
        return b.Build(name);

        static Vector3 P(Vector2 xy, float z) => new(xy.X, xy.Y, z);
    }

    /// <summary>Window frames, glass, sills, the door frame and step, and a chimney: fixed colours.</summary>
    public static Mesh HouseTrim(string name, HouseShape s)
    {
        var b = new MeshBuilder();
        foreach (var o in Openings(s))
        {
            if (o.IsDoor)
            {
                // Frame draws no bottom bar; the step closes the door below, as the sill does for
                // a window.
                Frame(b, o, 1.1f, 2.15f, TownPalette.Sill);
                // The door's bottom is at y = 0.16, so a step 0.16 high centred 0.08 below it
                // rests on the ground and ends level with the door. It reaches 0.7 out from the
                // wall.
                b.OrientedBox(o.At(0, -0.08f, 0.35f), new Vector3(1.5f, 0.16f, 0.7f), o.Rotation, TownPalette.Step);
                b.OrientedBox(o.At(0, 2.25f, 0.12f), new Vector3(1.4f, 0.12f, 0.24f), o.Rotation, TownPalette.Sill);
            }
            else
            {
                Frame(b, o, 0.9f, 1.25f, TownPalette.Paint);
                // Layers are kept apart by their distance off the wall: glass fills 0.02 to 0.04,
                // the glazing bars 0.035 to 0.085 and the frame 0 to 0.1. Bars thus stand in front
                // of the glass but inside the frame.
                b.OrientedBox(o.At(0, 0.62f, 0.03f), new Vector3(0.8f, 1.15f, 0.02f), o.Rotation, TownPalette.Glass);
                b.OrientedBox(o.At(0, 0.62f, 0.06f), new Vector3(0.06f, 1.15f, 0.05f), o.Rotation, TownPalette.Paint);
                b.OrientedBox(o.At(0, 0.8f, 0.06f), new Vector3(0.8f, 0.06f, 0.05f), o.Rotation, TownPalette.Paint);
                b.OrientedBox(o.At(0, -0.05f, 0.1f), new Vector3(1.1f, 0.1f, 0.2f), o.Rotation, TownPalette.Sill);
            }
        }

        float w = s.Width * 0.5f;
        // The plinth is 0.04 larger than the walls on each side, so its faces do not flicker
        // against them. Anything mounted on the wall at this height must stand out further than
        // that to be seen.
        var plinth = new Vector3(s.Width + 0.08f, HouseShape.Base, s.Depth + 0.08f);
        b.Box(new Vector3(0, HouseShape.Base * 0.5f, 0), plinth, TownPalette.Plinth);
        float cx = w * 0.45f, cz = s.Depth * 0.2f;
        // Height of the roof's underside at the chimney's centre. It falls in a straight line from
        // ridge to wall, so at 0.45 of the half width 0.55 of the rise is left: for House 5.35 +
        // 1.39 = 6.74.
        float roofAt = s.WallHeight + (s.Rise * (1f - (cx / w)));
        float top = s.WallHeight + s.Rise + 0.9f;
        // The extra 0.6 of height and the shift by 0.3 cancel at the top and add up at the bottom,
        // so the shaft ends at top but starts 0.6 below the roof line. The slope falls about 0.25
        // across half the shaft, so without this the downhill side would hang in the air.
        b.Box(new Vector3(cx, (roofAt + top) * 0.5f - 0.3f, cz), new Vector3(0.6f, top - roofAt + 0.6f, 0.6f), TownPalette.Chimney);
        b.Box(new Vector3(cx, top, cz), new Vector3(0.72f, 0.14f, 0.72f), TownPalette.ChimneyTop);
        return b.Build(name);
    }

    /// <summary>The door leaf and the window shutters: white, tinted by the house's accent material.</summary>
    public static Mesh HouseAccents(string name, HouseShape s)
    {
        var b = new MeshBuilder();
        // Uses the same openings as HouseTrim, so leaves and shutters land in the frames that mesh
        // draws.
        foreach (var o in Openings(s))
        {
            if (o.IsDoor)
            {
                // The leaf reaches 0.06 off the wall, which brings it in front of the plinth's
                // 0.04; a thinner leaf would vanish behind the plinth at its foot.
                b.OrientedBox(o.At(0, 1.02f, 0.03f), new Vector3(0.96f, 2.04f, 0.06f), o.Rotation, TownPalette.White);
                b.OrientedBox(o.At(0, 1.45f, 0.07f), new Vector3(0.7f, 0.05f, 0.03f), o.Rotation, new Color(0.85f, 0.85f, 0.85f));
                b.OrientedBox(o.At(0.33f, 1.0f, 0.09f), new Vector3(0.08f, 0.08f, 0.08f), o.Rotation, TownPalette.Knob);
            }
            else
            {
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // Shutters hang open beside the window: centred at 0.7 and 0.44 wide, each
                    // begins at 0.48, just clear of the frame's edge at 0.45, and ends at 0.92.
                    b.OrientedBox(o.At(side * 0.7f, 0.62f, 0.04f), new Vector3(0.44f, 1.25f, 0.05f), o.Rotation, TownPalette.White);
                    for (int k = 0; k < 3; k++)
                    {
                        // Three slats at heights 0.2, 0.62 and 1.04. Their backs touch the
                        // shutter's face at 0.065 off the wall, so they stand out by their own
                        // 0.02.
                        b.OrientedBox(o.At(side * 0.7f, 0.2f + (k * 0.42f), 0.075f), new Vector3(0.38f, 0.04f, 0.02f), o.Rotation, new Color(0.82f, 0.82f, 0.82f));
                    }
                }
            }
        }

        return b.Build(name);
    }

    /// <summary>A round basin with a rim, a shallow floor and a centre column with an upper bowl.</summary>
    public static Mesh FountainBasin(string name)
    {
        var b = new MeshBuilder();
        // Going back inwards over the rim and down to 0.2 gives the basin its inner wall and
        // floor, which face the axis and the sky because of the direction of travel.
        ReadOnlySpan<Vector2> basin = [new(0, 0), new(2.6f, 0), new(2.6f, 0.5f), new(2.75f, 0.52f), new(2.75f, 0.72f), new(2.2f, 0.72f), new(2.2f, 0.2f), new(0, 0.2f)];
        // One colour per band, which is one fewer than the points: 8 points, 7 colours. Colours
        // are matched by index, so adding a point means adding a colour at the same place or the
        // rest shift.
        ReadOnlySpan<Color> basinBands = [TownPalette.StoneDark, TownPalette.Stone, TownPalette.StoneDark, TownPalette.StoneLight, TownPalette.StoneLight, TownPalette.StoneDark, TownPalette.Plinth];
        b.Lathe(Vector3.Zero, basin, 24, TownPalette.Stone, basinBands);
        // Starts at y = 0.2 to stand on the basin floor. The upper bowl is part of the same
        // profile: it flares to 1.05 at 1.9, then comes back in and down to 0.2 at 1.8 before the
        // finial rises.
        ReadOnlySpan<Vector2> column =
        [
            new(0, 0.2f), new(0.5f, 0.2f), new(0.5f, 0.45f), new(0.3f, 0.6f), new(0.3f, 1.55f), new(1.0f, 1.75f),
            new(1.05f, 1.9f), new(0.9f, 1.9f), new(0.2f, 1.8f), new(0.2f, 2.3f), new(0.35f, 2.42f), new(0, 2.75f),
        ];
        ReadOnlySpan<Color> columnBands =
        [
            TownPalette.StoneDark, TownPalette.Stone, TownPalette.StoneLight, TownPalette.Stone, TownPalette.StoneDark,
            TownPalette.StoneLight, TownPalette.StoneLight, TownPalette.Plinth, TownPalette.Stone, TownPalette.StoneLight, TownPalette.Stone,
        ];
        b.Lathe(Vector3.Zero, column, 16, TownPalette.Stone, columnBands);
        return b.Build(name);
    }

    /// <summary>A broadleaf tree: tapered trunk under three stacked leafy blobs.</summary>
    public static Mesh Tree(string name)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector2> trunk = [new(0, 0), new(0.28f, 0), new(0.2f, 0.4f), new(0.15f, 2.6f), new(0, 2.6f)];
        b.Lathe(Vector3.Zero, trunk, 8, TownPalette.Bark);
        // The lowest blob spans 1.45 to 3.95, so it hides the flat top of the trunk at 2.6. The
        // blobs overlap to leave no gap, and different seeds give each its own pattern of leaf
        // colours.
        b.Blob(new Vector3(0, 2.7f, 0), new Vector3(1.6f, 1.25f, 1.6f), 10, 7, TownPalette.Leaves, 1);
        b.Blob(new Vector3(0.35f, 3.65f, 0.2f), new Vector3(1.2f, 1.0f, 1.2f), 9, 6, TownPalette.Leaves, 2);
        b.Blob(new Vector3(-0.15f, 4.45f, -0.1f), new Vector3(0.75f, 0.7f, 0.75f), 8, 5, TownPalette.Leaves, 3);
        return b.Build(name);
    }

    /// <summary>A conifer: trunk under three stacked cones.</summary>
    public static Mesh PineTree(string name)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector2> trunk = [new(0, 0), new(0.22f, 0), new(0.16f, 1.4f), new(0, 1.4f)];
        b.Lathe(Vector3.Zero, trunk, 8, TownPalette.Bark);
        for (int i = 0; i < 3; i++)
        {
            // Each cone starts below the tip of the one beneath: they span 1.0 to 3.0, 2.15 to
            // 3.95 and 3.3 to 4.9, while the radius shrinks from 1.5 to 0.8.
            float y = 1.0f + (i * 1.15f), r = 1.5f - (i * 0.35f), hgt = 2.0f - (i * 0.2f);
            ReadOnlySpan<Vector2> cone = [new(0, y), new(r, y), new(0, y + hgt)];
            // The palette needs an entry for each of the three cones. Turning each by 12 degrees,
            // a third of a 36 degree facet, keeps the edges of stacked cones from lining up.
            b.Lathe(Vector3.Zero, cone, 10, TownPalette.Pine[i], phaseDegrees: i * 12f);
        }

        return b.Build(name);
    }

    /// <summary>A park bench 1.8 m long: wooden slats on two iron side frames, facing -z.</summary>
    public static Mesh Bench(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            // Slats 0.12 deep at a pitch of 0.15 leave gaps of 0.03.
            b.Box(new Vector3(0, 0.45f, -0.16f + (i * 0.15f)), new Vector3(1.8f, 0.05f, 0.12f), i % 2 == 0 ? TownPalette.Wood : TownPalette.WoodLight);
        }

        var lean = MathX.Euler(-12, 0, 0);
        for (int i = 0; i < 2; i++)
        {
            // The upper back slat sits 0.04 further back for its 0.2 of height, which matches the
            // 12 degree lean, so both slats lie along the leaning uprights.
            b.OrientedBox(new Vector3(0, 0.66f + (i * 0.2f), 0.25f + (i * 0.04f)), new Vector3(1.8f, 0.13f, 0.04f), lean, i == 0 ? TownPalette.WoodLight : TownPalette.Wood);
        }

        foreach (float x in (ReadOnlySpan<float>)[-0.75f, 0.75f])
        {
            b.Box(new Vector3(x, 0.21f, -0.18f), new Vector3(0.06f, 0.42f, 0.06f), TownPalette.Iron);
            // The rear upright is back leg and back support in one, hence its length and its lean.
            b.OrientedBox(new Vector3(x, 0.46f, 0.24f), new Vector3(0.06f, 0.92f, 0.06f), lean, TownPalette.Iron);
            b.Box(new Vector3(x, 0.41f, 0.02f), new Vector3(0.06f, 0.05f, 0.46f), TownPalette.Iron);
            b.Box(new Vector3(x, 0.62f, -0.05f), new Vector3(0.07f, 0.05f, 0.42f), TownPalette.IronLight);
            b.Box(new Vector3(x, 0.52f, -0.24f), new Vector3(0.06f, 0.2f, 0.06f), TownPalette.Iron);
        }

        return b.Build(name);
    }

    /// <summary>A street lamp: iron post and lantern frame; the glass is <see cref="LampGlass"/>.</summary>
    public static Mesh Lamp(string name)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector2> post = [new(0, 0), new(0.22f, 0), new(0.22f, 0.25f), new(0.13f, 0.4f), new(0.07f, 0.55f), new(0.06f, 3.0f), new(0.16f, 3.08f), new(0.16f, 3.12f), new(0, 3.12f)];
        b.Lathe(Vector3.Zero, post, 10, TownPalette.Iron);
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + (i * 90f)) * MathX.Deg2Rad;
            // The posts stand on the diagonals, 0.2 from the axis, and are turned 45 degrees to
            // face outwards. They span 3.11 to 3.61, overlapping the top of the post and the cap
            // slightly so no gap shows.
            b.Box(new Vector3(MathF.Sin(a) * 0.2f, 3.36f, MathF.Cos(a) * 0.2f), new Vector3(0.04f, 0.5f, 0.04f), TownPalette.Iron, 45f);
        }

        ReadOnlySpan<Vector2> cap = [new(0, 3.6f), new(0.32f, 3.6f), new(0.0f, 3.9f)];
        // Four slices make a pyramid, and the 45 degree phase puts its corners above the corner
        // posts.
        b.Lathe(Vector3.Zero, cap, 4, TownPalette.Iron, phaseDegrees: 45f);
        ReadOnlySpan<Vector2> tip = [new(0, 3.88f), new(0.05f, 3.88f), new(0.05f, 4.0f), new(0, 4.05f)];
        b.Lathe(Vector3.Zero, tip, 6, TownPalette.IronLight);
        return b.Build(name);
    }

    /// <summary>
    /// A mesh apart from the iron so it can take a different material. It must share the lamp's
    /// origin: it fills 3.13 to 3.59, between the post's top at 3.12 and the cap at 3.6.
    /// </summary>
    public static Mesh LampGlass(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 3.36f, 0), new Vector3(0.27f, 0.46f, 0.27f), TownPalette.White);
        return b.Build(name);
    }

    /// <summary>
    /// A paper bag of bread to carry against the hip, its bottom at the origin: a brown paper
    /// body with its top folded over, a long loaf standing out of it and a round bun beside it.
    /// </summary>
    public static Mesh BreadBag(string name)
    {
        var b = new MeshBuilder();
        var paper = Color.FromHex("#d9b98b");
        var fold = Color.FromHex("#c7a474");
        var crust = Color.FromHex("#c98a3e");
        var crustDark = Color.FromHex("#a86d2c");
        b.Box(new Vector3(0, 0.13f, 0), new Vector3(0.2f, 0.26f, 0.13f), paper);
        // The fold is 0.003 larger on each side than the bag and ends a little above it, so it
        // covers the paper instead of sharing its faces.
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.206f, 0.025f, 0.136f), fold);
        // The loaf starts at 0.12, inside the bag, and shows only above 0.26. Its lower end is
        // never seen.
        ReadOnlySpan<Vector2> loaf = [new(0, 0.12f), new(0.036f, 0.12f), new(0.038f, 0.3f), new(0.034f, 0.4f), new(0.02f, 0.44f), new(0, 0.45f)];
        b.Lathe(new Vector3(0.045f, 0, -0.015f), loaf, 10, crust);
        for (int i = 0; i < 3; i++)
        {
            // The baker's cuts across the part of the loaf that shows.
            b.Box(new Vector3(0.045f, 0.31f + (i * 0.04f), 0.02f), new Vector3(0.03f, 0.008f, 0.012f), crustDark, 20f);
        }

        // Centred at the bag's top edge, so only the upper half shows. Listing crust twice gives
        // it two of the three palette slots, making darker facets the rarer ones.
        b.Blob(new Vector3(-0.05f, 0.262f, 0.012f), new Vector3(0.09f, 0.065f, 0.085f), 10, 6, [crust, crustDark, crust]);
        return b.Build(name);
    }

    /// <summary>A 1 m wooden crate: light boards with darker edge battens.</summary>
    public static Mesh Crate(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.94f, 0.94f, 0.94f), TownPalette.WoodLight);
        const float T = 0.1f, L = 1f;
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i run through the four sign pairs, and each pass adds one batten
            // along y, x and z, 12 edges in all. The offsets are reused as heights: for i = 1, x =
            // 0.45 and z = -0.45, so the x batten lies at y = 0.95 and the z batten at y = 0.05.
            // Battens reach 0.5 while the core ends at 0.47, which leaves them 0.03 proud.
            float x = (i & 1) == 0 ? -0.45f : 0.45f;
            float z = (i & 2) == 0 ? -0.45f : 0.45f;
            b.Box(new Vector3(x, 0.5f, z), new Vector3(T, L, T), TownPalette.WoodDark);
            b.Box(new Vector3(0, x + 0.5f, z), new Vector3(L, T, T), TownPalette.Wood);
            b.Box(new Vector3(x, z + 0.5f, 0), new Vector3(T, T, L), TownPalette.Wood);
        }

        return b.Build(name);
    }

    /// <summary>A bellied barrel with two iron hoops.</summary>
    public static Mesh Barrel(string name)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector2> p =
        [
            new(0, 0), new(0.36f, 0), new(0.38f, 0.1f), new(0.39f, 0.16f), new(0.42f, 0.35f), new(0.43f, 0.5f), new(0.42f, 0.65f),
            new(0.39f, 0.84f), new(0.38f, 0.9f), new(0.36f, 1.0f), new(0.33f, 1.0f), new(0.33f, 0.97f), new(0, 0.97f),
        ];
        // Twelve colours for the 13 points' bands. The hoops are colour only, the bands from 0 to
        // 0.1 and from 0.84 to 0.9, so moving those points moves the hoops. The last three bands
        // are the rim, its inside and the sunken lid.
        ReadOnlySpan<Color> bands =
        [
            TownPalette.WoodDark, TownPalette.Hoop, TownPalette.Wood, TownPalette.WoodLight, TownPalette.WoodLight, TownPalette.Wood,
            TownPalette.Wood, TownPalette.Hoop, TownPalette.Wood, TownPalette.WoodDark, TownPalette.WoodDark, TownPalette.WoodLight,
        ];
        b.Lathe(Vector3.Zero, p, 14, TownPalette.Wood, bands);
        return b.Build(name);
    }

    /// <summary>A market stall: counter, four posts and fruit on display; the awning is separate.</summary>
    public static Mesh StallFrame(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.45f, -0.3f), new Vector3(2.4f, 0.9f, 0.8f), TownPalette.Wood);
        b.Box(new Vector3(0, 0.93f, -0.32f), new Vector3(2.55f, 0.06f, 0.95f), TownPalette.WoodLight);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1.2f : 1.2f;
            bool back = (i & 2) != 0;
            // Post heights follow the awning's slope, which passes over the post centres at about
            // 2.20 in front and 2.56 at the back. Change them together with the end points in
            // StallAwning.
            float top = back ? 2.55f : 2.15f;
            b.Box(new Vector3(x, top * 0.5f, back ? 0.55f : -0.75f), new Vector3(0.09f, top, 0.09f), TownPalette.WoodDark);
        }

        for (int k = 0; k < 3; k++)
        {
            float x = -0.8f + (k * 0.8f);
            b.Box(new Vector3(x, 1.05f, -0.35f), new Vector3(0.6f, 0.18f, 0.45f), TownPalette.WoodDark);
            for (int f = 0; f < 6; f++)
            {
                // Six fruits in three columns and two rows. With a radius of 0.09 at y = 1.2 they
                // sink 0.03 into the solid box below, whose top is at 1.14, and so seem to lie in
                // it.
                float fx = x - 0.18f + ((f % 3) * 0.18f), fz = -0.45f + ((f / 3) * 0.2f);
                var c = TownPalette.Fruit[k % TownPalette.Fruit.Length];
                b.Blob(new Vector3(fx, 1.2f, fz), new Vector3(0.09f, 0.09f, 0.09f), 6, 4, [c, c * 0.9f]);
            }
        }

        return b.Build(name);
    }

    /// <summary>A sloping striped canopy with a short valance, in <paramref name="accent"/> and white.</summary>
    public static Mesh StallAwning(string name, Color accent)
    {
        var b = new MeshBuilder();
        const int Stripes = 8;
        const float X0 = -1.4f, X1 = 1.4f;
        // Both points are (z, y), not (x, y): X holds the depth and Y the height, as the corners
        // below unpack them.
        var back = new Vector2(0.7f, 2.6f);
        var front = new Vector2(-0.95f, 2.15f);
        var slope = Vector2.Normalize(front - back);
        // The canopy lies in the plane of x and its (z, y) slope; its upper side leans towards the front.
        var up = Vector3.Normalize(new Vector3(0, -slope.X, slope.Y));

        for (int i = 0; i < Stripes; i++)
        {
            float xa = X0 + ((X1 - X0) * i / Stripes), xb = X0 + ((X1 - X0) * (i + 1) / Stripes);
            var col = i % 2 == 0 ? accent : TownPalette.Paint;
            var a = new Vector3(xa, back.Y, back.X);
            var bb = new Vector3(xb, back.Y, back.X);
            var c = new Vector3(xb, front.Y, front.X);
            var d = new Vector3(xa, front.Y, front.X);
            // The cloth has no thickness, so each stripe is drawn twice with opposite normals, the
            // underside darker. The valance below does the same for its front and back.
            b.Quad(a, bb, c, d, up, col);
            b.Quad(a, bb, c, d, -up, col * 0.8f);
            var va = new Vector3(xa, front.Y, front.X);
            var vb = new Vector3(xb, front.Y, front.X);
            var vc = new Vector3(xb, front.Y - 0.3f, front.X);
            var vd = new Vector3(xa, front.Y - 0.3f, front.X);
            b.Quad(va, vb, vc, vd, -MathX.Forward, col);
            b.Quad(va, vb, vc, vd, MathX.Forward, col * 0.8f);
        }

        return b.Build(name);
    }

    /// <summary>
    /// A stone pier 4 m wide running 16 m along +z from its origin, top at y = 0, its sides
    /// reaching 2.5 m down; bollards on both edges and timber fender posts in the water.
    /// </summary>
    public static Mesh Pier(string name)
    {
        var b = new MeshBuilder();
        const float Width = 4f, Length = 16f, Depth = 2.5f;
        // The body spans -0.1 to -2.6; the slabs fill the top 0.1 up to y = 0.
        b.Box(new Vector3(0, (-Depth * 0.5f) - 0.1f, Length * 0.5f), new Vector3(Width, Depth, Length), TownPalette.StoneDark);
        // One row per metre, so this count has to match Length.
        for (int row = 0; row < 16; row++)
        {
            for (int col = 0; col < 2; col++)
            {
                float shift = row % 2 == 0 ? 0f : 0.5f;
                float x0 = -Width * 0.5f + (col * Width * 0.5f);
                float w = Width * 0.5f;
                // The colour index moves by 3 per row and 1 per column, with one more on odd rows,
                // and wraps at the palette's end, so neighbouring slabs vary without randomness.
                var c = TownPalette.Slabs[(row * 3 + col + (int)(shift * 2)) % TownPalette.Slabs.Length];
                b.Box(new Vector3(x0 + (w * 0.5f), -0.05f, row + 0.5f), new Vector3(w - 0.04f, 0.1f, 0.96f), c);
            }
        }

        ReadOnlySpan<Vector2> bollard = [new(0, 0), new(0.17f, 0), new(0.15f, 0.45f), new(0.24f, 0.55f), new(0.2f, 0.62f), new(0, 0.64f)];
        ReadOnlySpan<Vector2> fender = [new(0, -2.2f), new(0.16f, -2.2f), new(0.16f, 0.35f), new(0, 0.45f)];
        for (int i = 0; i < 4; i++)
        {
            // Bollards stand at z = 2, 6, 10 and 14, and the fenders halfway on at 4, 8, 12 and
            // 16. At 2.2 from the middle with a radius of 0.16, a fender clears the pier's side by
            // 0.04.
            float z = 2f + (i * 4f);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Lathe(new Vector3(side * 1.65f, 0, z), bollard, 8, TownPalette.Iron);
                b.Lathe(new Vector3(side * 2.2f, 0, z + 2f), fender, 7, TownPalette.WoodDark);
            }
        }

        return b.Build(name);
    }

    /// <summary>A 2 m painted picket fence segment along x.</summary>
    public static Mesh Fence(string name)
    {
        var b = new MeshBuilder();
        // Posts are centred on the ends, so segments placed 2 m apart meet in the same post.
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(x, 0.5f, 0), new Vector3(0.12f, 1.0f, 0.12f), TownPalette.Paint);
            b.Box(new Vector3(x, 1.04f, 0), new Vector3(0.16f, 0.08f, 0.16f), TownPalette.Sill);
        }

        foreach (float y in (ReadOnlySpan<float>)[0.3f, 0.72f])
        {
            b.Box(new Vector3(0, y, 0.07f), new Vector3(2f, 0.08f, 0.04f), TownPalette.Sill);
        }

        ReadOnlySpan<Vector2> picket = [new(0, 0.05f), new(0.07f, 0.05f), new(0.07f, 0.8f), new(0, 0.9f)];
        for (int i = 0; i < 7; i++)
        {
            // Four slices turned 45 degrees make a square picket with a pointed top. Seven at a
            // pitch of 0.25 from -0.75 leave the same 0.25 to the posts at either end.
            b.Lathe(new Vector3(-0.75f + (i * 0.25f), 0, 0.11f), picket, 4, TownPalette.Paint, phaseDegrees: 45f);
        }

        return b.Build(name);
    }

    /// <summary>A terracotta pot with soil, leaves and small flowers.</summary>
    public static Mesh FlowerPot(string name)
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector2> pot = [new(0, 0), new(0.24f, 0), new(0.32f, 0.42f), new(0.37f, 0.45f), new(0.37f, 0.52f), new(0.31f, 0.52f), new(0.3f, 0.46f), new(0, 0.46f)];
        ReadOnlySpan<Color> bands = [TownPalette.Terracotta * 0.8f, TownPalette.Terracotta, TownPalette.Terracotta, TownPalette.Terracotta * 1.1f, TownPalette.Terracotta, TownPalette.Terracotta * 0.85f, TownPalette.Soil];
        b.Lathe(Vector3.Zero, pot, 12, TownPalette.Terracotta, bands);
        b.Blob(new Vector3(0, 0.6f, 0), new Vector3(0.36f, 0.24f, 0.36f), 8, 5, TownPalette.Leaves, 7);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * MathX.Deg2Rad;
            var c = TownPalette.Petals[i % TownPalette.Petals.Length];
            // Flowers alternate between 0.75 and 0.81 in height, so their tops just break through
            // the leaves, whose surface is near 0.80 at this distance from the middle.
            b.Blob(new Vector3(MathF.Sin(a) * 0.2f, 0.75f + ((i % 2) * 0.06f), MathF.Cos(a) * 0.2f), new Vector3(0.08f, 0.06f, 0.08f), 6, 3, [c]);
        }

        return b.Build(name);
    }

    /// <summary>
    /// A harbour railing along x, centred on the origin: iron posts no more than 1.5 m apart
    /// with capped tops, a hand rail at 1 m and a middle rail, so a sea edge reads as an edge.
    /// </summary>
    public static Mesh Railing(string name, float length)
    {
        var b = new MeshBuilder();
        // Rounding up keeps posts within 1.5 m: a length of 4 gives 3 gaps of 1.33, and 16 gives
        // 11 of 1.45. At least one gap is kept so the division below never meets zero.
        int gaps = Math.Max(1, (int)MathF.Ceiling(length / 1.5f));
        float step = length / gaps;
        for (int i = 0; i <= gaps; i++)
        {
            float x = (-length * 0.5f) + (i * step);
            b.Box(new Vector3(x, 0.5f, 0), new Vector3(0.07f, 1f, 0.07f), TownPalette.Iron);
            b.Box(new Vector3(x, 1.03f, 0), new Vector3(0.1f, 0.06f, 0.1f), TownPalette.IronLight);
        }

        b.Box(new Vector3(0, 1f, 0), new Vector3(length, 0.06f, 0.08f), TownPalette.IronLight);
        b.Box(new Vector3(0, 0.52f, 0), new Vector3(length, 0.04f, 0.04f), TownPalette.Iron);
        return b.Build(name);
    }

    /// <summary>A stretch of quay wall: dressed stone blocks 1 m tall, along x, top at y = 0.</summary>
    public static Mesh QuayWall(string name, float length)
    {
        var b = new MeshBuilder();
        // Rounds to whole blocks near 1.2 wide and then stretches them to fit: a length of 12
        // gives 10 blocks of 1.2. A very short wall still gets one.
        int blocks = Math.Max(1, (int)MathF.Round(length / 1.2f));
        float bw = length / blocks;
        for (int row = 0; row < 2; row++)
        {
            // The lower course is offset by half a block, so it starts and ends with half blocks.
            int count = row == 0 ? blocks : blocks + 1;
            for (int i = 0; i < count; i++)
            {
                // Clamping to the wall's ends cuts the outer blocks of the lower course in half:
                // with blocks of 1.2 on 12 m the first runs 0 to 0.6 and the last 11.4 to 12.
                float x0 = row == 0 ? i * bw : MathF.Max(0f, (i - 0.5f) * bw);
                float x1 = row == 0 ? (i + 1) * bw : MathF.Min(length, (i + 0.5f) * bw);
                var c = TownPalette.Slabs[(i + (row * 2)) % TownPalette.Slabs.Length];
                // Positions run from 0 to length, so half the length is taken off to centre the
                // wall. The 0.04 off each width and the 0.62 row pitch for blocks 0.6 tall leave
                // the joints.
                b.Box(new Vector3((-length * 0.5f) + ((x0 + x1) * 0.5f), -0.3f - (row * 0.62f), 0), new Vector3(x1 - x0 - 0.04f, 0.6f, 1f), c);
            }
        }

        b.Box(new Vector3(0, -0.05f, -0.05f), new Vector3(length, 0.12f, 1.2f), TownPalette.StoneLight);
        b.Box(new Vector3(0, -2.1f, 0), new Vector3(length, 1.6f, 0.98f), TownPalette.StoneDark);
        return b.Build(name);
    }

    /// <summary>
    /// Draws a lintel and two jambs, 0.1 thick and 0.1 off the wall. Width and height are outer
    /// measures, so the clear opening is 0.2 narrower and 0.1 lower.
    /// </summary>
    private static void Frame(MeshBuilder b, Opening o, float width, float height, Color color)
    {
        const float Bar = 0.1f, Proud = 0.1f;
        b.OrientedBox(o.At(0, height - (Bar * 0.5f), Proud * 0.5f), new Vector3(width, Bar, Proud), o.Rotation, color);
        b.OrientedBox(o.At(-(width - Bar) * 0.5f, height * 0.5f, Proud * 0.5f), new Vector3(Bar, height, Proud), o.Rotation, color);
        b.OrientedBox(o.At((width - Bar) * 0.5f, height * 0.5f, Proud * 0.5f), new Vector3(Bar, height, Proud), o.Rotation, color);
    }

    /// <summary>Doors and windows of a house, each placed on a wall by its bottom centre.</summary>
    private static List<Opening> Openings(HouseShape s)
    {
        var list = new List<Opening>();
        float w = s.Width * 0.5f, d = s.Depth * 0.5f;
        var walls = new (Vector3 Normal, float Offset, float Span, int Count)[]
        {
            (-MathX.Forward, d, s.Width, s.WindowsFront),
            (MathX.Forward, d, s.Width, s.WindowsFront),
            (MathX.Right, w, s.Depth, s.WindowsSide),
            (-MathX.Right, w, s.Depth, s.WindowsSide),
        };
        foreach (var (normal, offset, span, count) in walls)
        {
            // Turns local +z to the wall's outward normal, so the same (side, up, out) offsets
            // work on all four walls.
            var rotation = MathX.LookRotation(normal, MathX.Up);
            var along = Vector3.Transform(MathX.Right, rotation);
            for (int f = 0; f < s.Floors; f++)
            {
                float y = HouseShape.Base + (f * HouseShape.FloorHeight);
                for (int i = 0; i < count; i++)
                {
                    // Centres the openings in equal shares of the wall: three on a span of 6 give
                    // -2, 0 and 2. A count of zero leaves the wall blank, and on the front also
                    // without a door.
                    float u = ((i + 0.5f) / count - 0.5f) * span;
                    bool front = normal.Z < -0.5f;
                    // Takes the middle place on the front's ground floor. With an even count that
                    // is the one past the middle: on TallHouse, place 1 of 2, which is 1.125 off
                    // centre.
                    bool door = front && f == 0 && i == count / 2;
                    // The door starts at 0.16 above the ground, the height of its step. Windows
                    // start 0.75 above their floor, at 1.10 and 3.60 for the first two storeys.
                    float sill = door ? y - HouseShape.Base + 0.16f : y + 0.75f;
                    list.Add(new Opening((normal * offset) + (along * u) + new Vector3(0, sill, 0), normal, rotation, door));
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Base lies on the wall's surface, in the mesh's own coordinates. Boxes placed with At must
    /// also be given Rotation, or they would sit in the right spot but face the wrong way on the
    /// side walls.
    /// </summary>
    private readonly record struct Opening(Vector3 Base, Vector3 Normal, Quaternion Rotation, bool IsDoor)
    {
        /// <summary>A point <paramref name="side"/> along the wall, <paramref name="up"/> above the opening's bottom, <paramref name="out"/> off the wall.</summary>
        public Vector3 At(float side, float up, float @out) =>
            Base + Vector3.Transform(new Vector3(side, up, @out), Rotation);
    }
}
