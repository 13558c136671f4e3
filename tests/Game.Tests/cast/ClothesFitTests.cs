using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

public class ClothesFitTests : GameTest
{
    internal const int SamplesPerClip = 30;

    // How far the skin may come out through the cloth over it: about the cloth's own thickness
    // for fitted clothes, whose hems lie on the tops of the thighs; a little less for a
    // skirt, whose front goes wholly with the thighs. A skirt moving with the hips alone lets a kicking
    // thigh through by a hand's width.
    private const float PokeTolerance = 0.008f;
    private const float SkirtPokeTolerance = 0.006f;

    // A seated skirt's front over the thighs: its own stand-off and hem, not a raised bowl.
    private const float SkirtOverLap = 0.045f;

    // The skin either side of a top's hem that a gap to the waistband under it would show, and
    // how far inside the waistband it stays.
    private const float SeamBand = 0.02f;
    private const float SeamClearance = 0.001f;

    // How far under the seated body's lowest point a skirt's back may hang: a little into the
    // bench's top, where it hung a hand's width before. Closer still, a stride's thigh comes
    // through the back.
    private const float SkirtUnderSeat = 0.03f;

    // How much further a strap may come off the shoulder skin it lies on than at rest.
    private const float StrapDrift = 0.01f;

    // A skin vertex counts as covered where a garment lies this close over it at rest.
    private const float CoverReach = 0.045f;

    private static readonly HumanBodyBones[] CoveredBones =
    [
        HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.UpperChest,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg,
    ];

    /// <summary>The cast as the levels place it, a few townspeople, and the heroine with every wardrobe piece built.</summary>
    public static TheoryData<string> Cast() => new("Heroine", "Zozav", "Friend", "Watcher", "Opponent0", "Opponent1", "Opponent2", "Townsperson1", "Townsperson2", "Townsperson5", "HeroineWardrobe");

    [Theory]
    [MemberData(nameof(Cast))]
    public void EveryClipKeepsTheBodyInsideItsClothesAtHipsThighsAndChest(string lookName)
    {
        var (_, body, layers) = Dressed(lookName);
        var bones = body.Bones;
        var covers = new List<(SkinnedMeshRenderer Layer, List<Cover> Spots)>();
        int coveredSpots = 0;
        foreach (var layer in layers)
        {
            var spots = Covered(body, layer);
            coveredSpots += spots.Count;
            if (spots.Count > 0)
            {
                covers.Add((layer, spots));
            }
        }

        Assert.True(coveredSpots > 300, $"{lookName}: the fixture found only {coveredSpots} covered spots of skin");
        var skin = new Mesh("skin");
        var cloth = new Mesh("cloth");
        var faults = new List<string>();
        foreach (var clip in HumanoidClips.All.Values)
        {
            string? fault = null;
            for (int s = 0; s < SamplesPerClip && fault is null; s++)
            {
                float t = clip.Length * s / (SamplesPerClip - 1);
                PoseLoop.Apply(clip, t, bones);
                body.BakeMesh(skin);
                foreach (var (layer, spots) in covers)
                {
                    layer.BakeMesh(cloth);
                    float tolerance = IsSkirt(layer) ? SkirtPokeTolerance : PokeTolerance;
                    foreach (var spot in spots)
                    {
                        float poke = spot.Poke(skin.Vertices, cloth);
                        if (poke > tolerance)
                        {
                            fault = $"{lookName}: in {clip.Name} at {t:0.00}s the skin over {spot.Bone} (at rest {body.Mesh!.Vertices[spot.Vertex]}) comes {poke * 100f:0.0} cm out through {layer.Object.Name}";
                            break;
                        }
                    }

                    if (fault is not null)
                    {
                        break;
                    }
                }
            }

            if (fault is not null)
            {
                faults.Add(fault);
            }

            SkinChains.Rest(bones);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// Seated, a skirt's front lies over the lap: its highest point ahead of the belly stands no
    /// more than a little over the thighs' tops, rather than rising with them into a bowl whose
    /// inside faces whoever looks at her.
    /// </summary>
    [Theory]
    [InlineData("Heroine")]
    [InlineData("HeroineWardrobe")]
    public void ASeatedSkirtLiesOnTheLap(string lookName)
    {
        var (_, body, layers) = Dressed(lookName);
        var skirts = layers.FindAll(IsSkirt);
        Assert.NotEmpty(skirts);
        var (_, lapFrom, thighTop) = Seated(body);
        var cloth = new Mesh("cloth");
        foreach (var skirt in skirts)
        {
            skirt.BakeMesh(cloth);
            float top = float.MinValue;
            foreach (var v in cloth.Vertices)
            {
                if (v.Z > lapFrom)
                {
                    top = MathF.Max(top, v.Y);
                }
            }

            Assert.True(top > thighTop, $"{skirt.Object.Name} does not reach over the lap");
            Assert.True(top - thighTop < SkirtOverLap, $"{skirt.Object.Name} stands {(top - thighTop) * 100f:0.0} cm over the seated thighs");
        }
    }

    /// <summary>
    /// Seated, a front view between the thighs, from their tops down, meets the skirt hanging
    /// across the gap: not a top's hem folded in behind it nor the skin of the seat.
    /// </summary>
    [Theory]
    [InlineData("Heroine")]
    [InlineData("Watcher")]
    public void ASeatedSkirtCoversTheGapBetweenTheThighs(string lookName)
    {
        var (_, body, layers) = Dressed(lookName);
        var (skin, _, thighTop) = Seated(body);
        var seen = new List<(string Name, Mesh Mesh)> { ("skin", skin) };
        foreach (var layer in layers)
        {
            if (layer.Object.ActiveInHierarchy)
            {
                var baked = new Mesh(layer.Object.Name);
                layer.BakeMesh(baked);
                seen.Add((layer.Object.Name, baked));
            }
        }

        foreach (float x in (ReadOnlySpan<float>)[-0.01f, 0f, 0.01f])
        {
            foreach (float down in (ReadOnlySpan<float>)[0.005f, 0.02f, 0.035f, 0.05f, 0.065f])
            {
                var from = new Vector3(x, thighTop - down, 2f);
                string first = "nothing";
                float nearest = float.MaxValue;
                foreach (var (name, mesh) in seen)
                {
                    for (int f = 0; f < mesh.Indices.Length; f += 3)
                    {
                        if (Ray(from, -Vector3.UnitZ, mesh.Vertices[mesh.Indices[f]], mesh.Vertices[mesh.Indices[f + 1]], mesh.Vertices[mesh.Indices[f + 2]], out float hit, out _, out _) && hit < nearest)
                        {
                            nearest = hit;
                            first = name;
                        }
                    }
                }

                Assert.True(first == "Bottom_Skirt_Cloth", $"{lookName}: {down * 100f:0.0} cm under the seated thighs' tops, {x * 100f:0} cm off the middle, the front view meets {first}");
            }
        }
    }

    /// <summary>
    /// The check finds real faults: the same skirt moving with the hips alone lets a kicking
    /// thigh out through its front by far more than the tolerance.
    /// </summary>
    [Fact]
    public void ASkirtOnTheHipsAloneIsSeenLettingAKickingThighThrough()
    {
        var (_, body, layers) = Dressed("Heroine");
        var skirt = layers.Find(IsSkirt)!;
        var spots = Covered(body, skirt);
        var mesh = skirt.Mesh!;
        var hipsOnly = new BoneWeight[mesh.BoneWeights!.Length];
        Array.Fill(hipsOnly, new BoneWeight((int)HumanBodyBones.Hips, 1f, 0, 0f, 0, 0f, 0, 0f));
        skirt.Mesh = new Mesh("hips only") { Vertices = mesh.Vertices, Normals = mesh.Normals, UVs = mesh.UVs, Indices = mesh.Indices, BoneWeights = hipsOnly };
        var kick = HumanoidClips.All["Kick3"];
        var skin = new Mesh("skin");
        var cloth = new Mesh("cloth");
        float worst = 0f;
        for (int s = 0; s < SamplesPerClip; s++)
        {
            PoseLoop.Apply(kick, kick.Length * s / (SamplesPerClip - 1), body.Bones);
            body.BakeMesh(skin);
            skirt.BakeMesh(cloth);
            foreach (var spot in spots)
            {
                worst = MathF.Max(worst, spot.Poke(skin.Vertices, cloth));
            }
        }

        Assert.True(worst > 0.03f, $"a skirt on the hips alone is seen letting the thigh out by only {worst * 100f:0.0} cm");
    }

    /// <summary>
    /// Whether both thighs are raised well forward, as on a seat: the lap then folds up over a
    /// top's hem and hides the waist from every side but the back, which the seat covers.
    /// </summary>
    private static bool Seated(Transform?[] bones)
    {
        foreach (var (upper, lower) in (ReadOnlySpan<(HumanBodyBones, HumanBodyBones)>)[(HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg), (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg)])
        {
            var thigh = Vector3.Normalize(bones[(int)lower]!.Position - bones[(int)upper]!.Position);
            if (-thigh.Y > 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The body baked in the seated pose, where the lap begins ahead of the belly, and the height of the thighs' tops there.</summary>
    private static (Mesh Skin, float LapFrom, float ThighTop) Seated(SkinnedMeshRenderer body)
    {
        PoseLoop.Apply(HumanoidClips.All["SitIdle"], 0f, body.Bones);
        var skin = new Mesh("skin");
        body.BakeMesh(skin);
        var weights = body.Mesh!.BoneWeights!;

        // The lap is what lies ahead of the front of the belly, where only the thighs reach.
        float belly = float.MinValue;
        for (int i = 0; i < skin.Vertices.Length; i++)
        {
            if (weights[i].Normalized().BoneIndex0 == (int)HumanBodyBones.Hips)
            {
                belly = MathF.Max(belly, skin.Vertices[i].Z);
            }
        }

        float lapFrom = belly + 0.03f;
        float thighTop = float.MinValue;
        for (int i = 0; i < skin.Vertices.Length; i++)
        {
            int bone = weights[i].Normalized().BoneIndex0;
            if ((bone == (int)HumanBodyBones.LeftUpperLeg || bone == (int)HumanBodyBones.RightUpperLeg) && skin.Vertices[i].Z > lapFrom)
            {
                thighTop = MathF.Max(thighTop, skin.Vertices[i].Y);
            }
        }

        return (skin, lapFrom, thighTop);
    }

    /// <summary>
    /// Where a top's hem falls over a skirt or trousers, the skin just under the hem stays
    /// inside the bottom in every clip, so no fleck of it shows between the two in a stride.
    /// </summary>
    [Theory]
    [InlineData("Heroine")]
    [InlineData("Watcher")]
    [InlineData("Zozav")]
    [InlineData("Opponent0")]
    [InlineData("Townsperson1")]
    public void NoSkinShowsBetweenATopsHemAndTheWaistbandUnderIt(string lookName)
    {
        var (_, body, layers) = Dressed(lookName);
        var top = layers.Find(l => l.Object.ActiveInHierarchy && l.Object.Name.StartsWith("Top_", StringComparison.Ordinal))!;
        var bottom = layers.Find(l => l.Object.ActiveInHierarchy && l.Object.Name.StartsWith("Bottom_", StringComparison.Ordinal))!;
        float hem = float.MaxValue;
        foreach (var v in top.Mesh!.Vertices)
        {
            hem = MathF.Min(hem, v.Y);
        }

        var seam = Covered(body, bottom).FindAll(spot => MathF.Abs(body.Mesh!.Vertices[spot.Vertex].Y - hem) < SeamBand);
        Assert.True(seam.Count > 20, $"{lookName}: the fixture found only {seam.Count} spots of skin at the hem");
        var skin = new Mesh("skin");
        var cloth = new Mesh("cloth");
        var faults = new List<string>();
        foreach (var clip in HumanoidClips.All.Values)
        {
            for (int s = 0; s < SamplesPerClip; s++)
            {
                float t = clip.Length * s / (SamplesPerClip - 1);
                PoseLoop.Apply(clip, t, body.Bones);
                if (Seated(body.Bones))
                {
                    continue;
                }

                body.BakeMesh(skin);
                bottom.BakeMesh(cloth);
                float worst = float.MinValue;
                foreach (var spot in seam)
                {
                    worst = MathF.Max(worst, spot.Poke(skin.Vertices, cloth));
                }

                if (worst > -SeamClearance)
                {
                    faults.Add($"{lookName}: in {clip.Name} at {t:0.00}s the skin at the hem comes within {worst * -1000f:0.0} mm of the outside of {bottom.Object.Name}, or out past it");
                    break;
                }
            }

            SkinChains.Rest(body.Bones);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// A tank top's straps are part of its skinned shell and keep to the skin of the shoulders
    /// in every clip: a shrug or a raised arm lifts them with the shoulder instead of leaving
    /// them standing on the chest.
    /// </summary>
    [Theory]
    [InlineData("Friend", "Top_Tank_Cloth")]
    [InlineData("Opponent1", "Top_Tank_Cloth")]
    [InlineData("HeroineWardrobe", "Outfit_Sport_Top")]
    public void ATankTopsStrapsKeepToTheShoulders(string lookName, string layerName)
    {
        var (_, body, layers) = Dressed(lookName);
        var top = layers.Find(l => l.Object.Name == layerName)!;
        var chest = body.Bones[(int)HumanBodyBones.UpperChest]!;
        float overNeckline = Vector3.Transform(chest.Position, body.Transform.WorldToLocal).Y + 0.09f;
        var skinRest = body.Mesh!.Vertices;
        var straps = new List<(int Cloth, int Skin, float Apart)>();
        var clothRest = top.Mesh!.Vertices;
        for (int i = 0; i < clothRest.Length; i++)
        {
            if (clothRest[i].Y < overNeckline)
            {
                continue;
            }

            int nearest = 0;
            for (int k = 1; k < skinRest.Length; k++)
            {
                if (Vector3.DistanceSquared(clothRest[i], skinRest[k]) < Vector3.DistanceSquared(clothRest[i], skinRest[nearest]))
                {
                    nearest = k;
                }
            }

            straps.Add((i, nearest, Vector3.Distance(clothRest[i], skinRest[nearest])));
        }

        Assert.True(straps.Count > 20, $"{lookName}: {layerName} has no straps over the shoulders");
        var skin = new Mesh("skin");
        var cloth = new Mesh("cloth");
        var faults = new List<string>();
        foreach (var clip in HumanoidClips.All.Values)
        {
            for (int s = 0; s < SamplesPerClip; s++)
            {
                float t = clip.Length * s / (SamplesPerClip - 1);
                PoseLoop.Apply(clip, t, body.Bones);
                body.BakeMesh(skin);
                top.BakeMesh(cloth);
                float worst = 0f;
                foreach (var (c, k, apart) in straps)
                {
                    worst = MathF.Max(worst, Vector3.Distance(cloth.Vertices[c], skin.Vertices[k]) - apart);
                }

                if (worst > StrapDrift)
                {
                    faults.Add($"{lookName}: in {clip.Name} at {t:0.00}s a strap of {layerName} stands {worst * 100f:0.0} cm further off the shoulder than at rest");
                    break;
                }
            }

            SkinChains.Rest(body.Bones);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// Seated, a skirt's back lies under the thighs on the bench rather than hanging down
    /// through it: its lowest point is no more than a little under the lowest of the seat.
    /// </summary>
    [Theory]
    [InlineData("Heroine")]
    [InlineData("Watcher")]
    [InlineData("HeroineWardrobe")]
    public void ASeatedSkirtKeepsOutOfTheBench(string lookName)
    {
        var (_, body, layers) = Dressed(lookName);
        var (skin, _, _) = Seated(body);
        var weights = body.Mesh!.BoneWeights!;
        float seat = float.MaxValue;
        for (int i = 0; i < skin.Vertices.Length; i++)
        {
            var bone = (HumanBodyBones)weights[i].Normalized().BoneIndex0;
            if (bone is HumanBodyBones.Hips or HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg)
            {
                seat = MathF.Min(seat, skin.Vertices[i].Y);
            }
        }

        var cloth = new Mesh("cloth");
        foreach (var skirt in layers.FindAll(IsSkirt))
        {
            skirt.BakeMesh(cloth);
            float lowest = float.MaxValue;
            foreach (var v in cloth.Vertices)
            {
                lowest = MathF.Min(lowest, v.Y);
            }

            Assert.True(seat - lowest < SkirtUnderSeat, $"{lookName}: {skirt.Object.Name} hangs {(seat - lowest) * 100f:0.0} cm under the seat");
        }
    }

    private static bool IsSkirt(SkinnedMeshRenderer layer) =>
        layer.Object.Name == "Bottom_Skirt_Cloth" || layer.Object.Name.EndsWith("_Skirt", StringComparison.Ordinal);

    internal static (SceneObject Root, SkinnedMeshRenderer Body, List<SkinnedMeshRenderer> Layers) Dressed(string lookName)
    {
        var look = CharacterLooks.ByName(lookName)!;
        var root = HumanoidRig.Build(look);
        var body = SkinnedBody.Dress(root, look);
        Assert.NotNull(body);
        var layers = new List<SkinnedMeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (r != body)
            {
                layers.Add(r);
            }
        }

        Assert.NotEmpty(layers);
        return (root, body!, layers);
    }

    /// <summary>
    /// The body's vertices on the hips, thighs and trunk that <paramref name="layer"/> covers at
    /// rest: a ray from the vertex's bone out through it meets the garment within reach.
    /// </summary>
    private static List<Cover> Covered(SkinnedMeshRenderer body, SkinnedMeshRenderer layer)
    {
        var skin = body.Mesh!;
        var cloth = layer.Mesh!;
        var segments = new (Vector3 From, Vector3 To)[body.Bones.Length];
        SkinChains.Segments(body.Bones, body.Transform, segments);
        var spots = new List<Cover>();
        for (int i = 0; i < skin.Vertices.Length; i++)
        {
            var w = skin.BoneWeights![i].Normalized();
            var bone = (HumanBodyBones)w.BoneIndex0;
            if (Array.IndexOf(CoveredBones, bone) < 0)
            {
                continue;
            }

            var v = skin.Vertices[i];
            var (from, to) = segments[(int)bone];
            var ab = to - from;
            float k = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(v - from, ab) / ab.LengthSquared(), 0f, 1f);
            var axis = from + (ab * k);
            float depth = Vector3.Distance(v, axis);
            if (depth < 1e-4f)
            {
                continue;
            }

            var dir = (v - axis) / depth;
            var under = new List<Patch>();
            for (int f = 0; f < cloth.Indices.Length; f += 3)
            {
                if (Ray(axis, dir, cloth.Vertices[cloth.Indices[f]], cloth.Vertices[cloth.Indices[f + 1]], cloth.Vertices[cloth.Indices[f + 2]], out float hit, out float u, out float uv)
                    && hit > depth && hit < depth + CoverReach && Facing(cloth, f, dir) && SameBones(w, cloth.BoneWeights![cloth.Indices[f]]))
                {
                    // The outside of a garment faces away from the bone, its lining toward it.
                    var n = cloth.Normals[cloth.Indices[f]] + cloth.Normals[cloth.Indices[f + 1]] + cloth.Normals[cloth.Indices[f + 2]];
                    under.Add(new Patch(f, u, uv, Vector3.Dot(n, dir) > 0f ? 1f : -1f));
                }
            }

            if (under.Count > 0 && !Buried(skin, v, dir))
            {
                spots.Add(new Cover(i, bone, under.ToArray()));
            }
        }

        return spots;
    }

    /// <summary>
    /// Whether a skin vertex lies inside the body at rest, as the rounded top of a leg does
    /// within the seat: more skin lies out beyond it, so nothing of it can show.
    /// </summary>
    private static bool Buried(Mesh skin, Vector3 v, Vector3 dir)
    {
        for (int f = 0; f < skin.Indices.Length; f += 3)
        {
            if (Ray(v, dir, skin.Vertices[skin.Indices[f]], skin.Vertices[skin.Indices[f + 1]], skin.Vertices[skin.Indices[f + 2]], out float hit, out _, out _) && hit > 0.002f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a face of cloth lies across the ray rather than along it: the lip of a hem
    /// stands edge-on to the skin below it and says nothing about what covers it.
    /// </summary>
    private static bool Facing(Mesh cloth, int face, Vector3 dir)
    {
        var a = cloth.Vertices[cloth.Indices[face]];
        var n = Vector3.Normalize(Vector3.Cross(cloth.Vertices[cloth.Indices[face + 1]] - a, cloth.Vertices[cloth.Indices[face + 2]] - a));
        return MathF.Abs(Vector3.Dot(n, dir)) > 0.5f;
    }

    /// <summary>
    /// Whether a spot of cloth moves with the same bones as the skin under it: the side of the
    /// trunk looks out at the inside of a hanging sleeve, which is not what covers it.
    /// </summary>
    private static bool SameBones(BoneWeight skin, BoneWeight cloth)
    {
        float shared = 0f;
        var a = skin.Normalized();
        var b = cloth.Normalized();
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                if (a.IndexAt(i) == b.IndexAt(j))
                {
                    shared += MathF.Min(a.WeightAt(i), b.WeightAt(j));
                }
            }
        }

        return shared >= 0.25f;
    }

    /// <summary>Ray against triangle (Möller–Trumbore): distance along the ray and the hit's barycentric coordinates.</summary>
    private static bool Ray(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-10f)
        {
            return false;
        }

        float inv = 1f / det;
        var s = origin - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t > 0f;
    }

    /// <summary>
    /// A skin vertex and the patches of cloth over it (where a sleeve's top and a shirt's
    /// shoulder overlap, both). Poke is how far the vertex stands out past the nearest of them,
    /// on the side away from the body: out past every layer that covered it at rest.
    /// </summary>
    private readonly record struct Cover(int Vertex, HumanBodyBones Bone, Patch[] Under)
    {
        public float Poke(Vector3[] skin, Mesh cloth)
        {
            float least = float.MaxValue;
            foreach (var patch in Under)
            {
                least = MathF.Min(least, patch.Poke(skin[Vertex], cloth));
            }

            return least;
        }
    }

    /// <summary>
    /// A spot on one face of cloth, and which side of it is the body's. The side is
    /// told by the cloth's own normals there, which turn with its bones: where cloth bunches at
    /// a bent hip its rows fold over one another and a face turns over, though the cloth still
    /// lies out in front of the skin.
    /// </summary>
    private readonly record struct Patch(int Face, float U, float V, float Sign)
    {
        public float Poke(Vector3 skin, Mesh cloth)
        {
            int ia = cloth.Indices[Face], ib = cloth.Indices[Face + 1], ic = cloth.Indices[Face + 2];
            var a = cloth.Vertices[ia];
            var at = a + ((cloth.Vertices[ib] - a) * U) + ((cloth.Vertices[ic] - a) * V);
            var n = (cloth.Normals[ia] * (1f - U - V)) + (cloth.Normals[ib] * U) + (cloth.Normals[ic] * V);
            return Sign * Vector3.Dot(skin - at, Vector3.Normalize(n));
        }
    }
}
