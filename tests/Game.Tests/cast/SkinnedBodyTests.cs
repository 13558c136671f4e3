/*
 * Checks the single skinned mesh that replaces the rigid body parts of a rig. Dressed builds the
 * rig and its skin; the pose tests then move the bones, bake the deformed mesh and compare it with
 * the undeformed one. They rely on baked vertex i matching vertex i and weight i of the source
 * mesh. SkinChains supplies the distance from a vertex to its bones. The remaining tests look at
 * the mesh's topology, at what dressing removes or keeps, and at a dressed character running and
 * being copied in a scene.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

public class SkinnedBodyTests : GameTest
{
    /// <summary>
    /// Must stay above 1, since sample times are divided by this value minus 1.
    /// </summary>
    private const int SamplesPerClip = 30;

    // How far a skin vertex may stray from the bones that carry it, beyond where it sat at
    // rest. A loose weight, a wrong bind pose or a bone index off by one throws vertices
    // tens of centimetres; a sound skin bulges a little outside a bent joint and no more.
    private const float StrayBound = 0.035f;

    /// <summary>
    /// Taken from the enum, so a new build is tested as soon as it is declared.
    /// </summary>
    public static TheoryData<BodyBuild> Builds() => new(Enum.GetValues<BodyBuild>());

    /// <summary>
    /// The same look goes to both calls, so that skin and skeleton have matching proportions.
    /// </summary>
    private static (SceneObject Root, SkinnedMeshRenderer Skin) Dressed(CharacterLook look)
    {
        var root = HumanoidRig.Build(look);
        var skin = SkinnedBody.Dress(root, look);
        Assert.NotNull(skin);
        return (root, skin!);
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void EveryClipKeepsTheSkinOnItsBones(BodyBuild build)
    {
        var look = CharacterLooks.Heroine();
        look.Build = build;
        var (_, skin) = Dressed(look);
        var mesh = skin.Mesh!;
        var weights = mesh.BoneWeights!;
        var bones = skin.Bones;
        var model = skin.Transform;
        var segments = new (Vector3 From, Vector3 To)[bones.Length];
        // Measured before any clip is applied: these segments are the rest pose that all later
        // distances are judged against.
        SkinChains.Segments(bones, model, segments);
        var rest = new float[mesh.Vertices.Length];
        // Each vertex gets its own baseline because thick limbs sit farther from their bones than
        // thin ones. A vertex 0.080 m away at rest may go to 0.115 m, one at 0.020 m only to 0.055
        // m.
        for (int i = 0; i < rest.Length; i++)
        {
            rest[i] = SkinChains.DistanceToChain(mesh.Vertices[i], weights[i], segments);
        }

        var baked = new Mesh("baked");
        var worst = new List<string>();
        foreach (var clip in HumanoidClips.All.Values)
        {
            string? fault = null;
            // Stops at the first fault, so a broken clip adds one line to the report instead of
            // thousands.
            for (int s = 0; s < SamplesPerClip && fault is null; s++)
            {
                // Dividing by 29 puts the first sample at 0 and the last exactly at the clip's
                // end.
                float t = clip.Length * s / (SamplesPerClip - 1);
                PoseLoop.Apply(clip, t, bones);
                skin.BakeMesh(baked);
                // The bones have moved, so their segments must be taken again after the pose.
                // Baked vertices and segments are both in the model's space, which makes them
                // comparable.
                SkinChains.Segments(bones, model, segments);
                for (int i = 0; i < rest.Length; i++)
                {
                    float now = SkinChains.DistanceToChain(baked.Vertices[i], weights[i], segments);
                    if (now > rest[i] + StrayBound)
                    {
                        var w = weights[i].Normalized();
                        fault = $"{clip.Name} at {t:0.00}s: a vertex of {(HumanBodyBones)w.BoneIndex0} ({w.Weight0:0.00}) / {(HumanBodyBones)w.BoneIndex1} ({w.Weight1:0.00}) sat {rest[i]:0.000} m from its bones at rest, {now:0.000} m now";
                        break;
                    }
                }
            }

            if (fault is not null)
            {
                worst.Add(fault);
            }

            // Sets the bones' local rotations back to identity, so a bone that the next clip
            // leaves alone does not keep this clip's angle.
            SkinChains.Rest(bones);
        }

        Assert.True(worst.Count == 0, string.Join("\n", worst.Take(20)));
    }

    [Theory]
    [InlineData(HumanBodyBones.LeftHand, 90f)]
    [InlineData(HumanBodyBones.RightHand, -90f)]
    [InlineData(HumanBodyBones.LeftHand, -60f)]
    public void TurningTheHandTwistsTheForearmWithoutPinchingIt(HumanBodyBones hand, float degrees)
    {
        var (_, skin) = Dressed(CharacterLooks.Heroine());
        var mesh = skin.Mesh!;
        var bones = skin.Bones;
        var model = skin.Transform.WorldToLocal;
        var wrist = Vector3.Transform(bones[(int)hand]!.Position, model);
        var elbow = Vector3.Transform(bones[(int)hand]!.Parent!.Position, model);
        // Only the hand bone is turned, about its length. Any spreading of the twist up the
        // forearm has to come from the skin itself.
        bones[(int)hand]!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var baked = new Mesh("baked");
        skin.BakeMesh(baked);

        // A wrapper twist squeezes the wrist's skin onto the bone where the weights hand over;
        // spread along the forearm, no ring loses more than a third of its girth.
        int checkedVertices = 0;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            // Keeps the skin around this forearm: within 6 cm of the wrist sideways, from 5 mm
            // above it to 2 cm below the elbow. The arm hangs down, so the elbow is the higher
            // end.
            if (MathF.Abs(v.X - wrist.X) > 0.06f || v.Y < wrist.Y + 0.005f || v.Y > elbow.Y - 0.02f)
            {
                continue;
            }

            // Distance from the vertical line through the wrist. A pure turn about that line
            // leaves it unchanged, so a loss shows blending between differently turned bones. A
            // vertex at 0.030 m must keep at least 0.0195 m.
            float before = new Vector2(v.X - wrist.X, v.Z - wrist.Z).Length();
            var p = baked.Vertices[i];
            float after = new Vector2(p.X - wrist.X, p.Z - wrist.Z).Length();
            Assert.True(after >= before * 0.65f, $"forearm vertex {i} at height {v.Y:0.000} shrank from {before:0.000} to {after:0.000} m");
            checkedVertices++;
        }

        // Without this count, a filter that matched no vertices would let the test pass without
        // checking anything.
        Assert.True(checkedVertices > 50, "the fixture found no forearm skin");
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void TheSkinIsClosedWithOutwardFaces(BodyBuild build)
    {
        var look = CharacterLooks.Heroine();
        look.Build = build;
        var (_, skin) = Dressed(look);
        var mesh = skin.Mesh!;

        // Every edge joins exactly two triangles, in opposite directions: no cracks, no holes,
        // no flipped faces anywhere in the skin.
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The key keeps its direction: triangle 0, 1, 2 records 0-1, 1-2 and 2-0. A
                // neighbour wound the same way records the shared edge reversed, as 1-0.
                var e = (mesh.Indices[i + k], mesh.Indices[i + ((k + 1) % 3)]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        foreach (var ((a, b), n) in edges)
        {
            // An open border has no reverse entry, and a flipped neighbour gives 2 one way and 0
            // the other. Edges are matched by index, so two vertices at the same place with
            // different indices count as a crack.
            Assert.True(n == 1 && edges.GetValueOrDefault((b, a)) == 1, $"edge {a}-{b} is used {n} times one way and {edges.GetValueOrDefault((b, a))} the other");
        }

        // Front faces wind so that cross(b - a, c - a) points into the body: every face of a
        // closed piece must enclose a positive volume that way.
        Assert.True(SignedVolume(mesh) < 0f, "the skin's faces wind inside out");
    }

    [Fact]
    public void DressingReplacesTheRigidBodyAndKeepsTheHeadAndClothes()
    {
        var look = CharacterLooks.Heroine();
        var (root, skin) = Dressed(look);
        var names = new List<string>();
        Walk(root.Transform, names);
        // Of the rigid body parts, only the head, nose and ears may remain; any other would show
        // through or double the skin.
        Assert.DoesNotContain(names, n => n.StartsWith("Body_", StringComparison.Ordinal) && n != "Body_Head" && !n.StartsWith("Body_Nose", StringComparison.Ordinal) && !n.StartsWith("Body_Ear", StringComparison.Ordinal));
        Assert.Contains("Body_Head", names);
        Assert.Contains(names, n => n.StartsWith("Top_", StringComparison.Ordinal));
        Assert.Equal(look.Skin, skin.Material!.Color);
        Assert.InRange(skin.Mesh!.Vertices.Length, 3000, 9000);
    }

    [Fact]
    public void HeadlessFramesPoseTheSkinWithoutSkinningItAndCopiesBendTheirOwnBones()
    {
        SceneObject? placed = null;
        LoadScene("SkinnedCast", b =>
        {
            placed = b.CreateObject("Nell");
            var model = placed.AddComponent<CharacterModel>();
            model.look = "Heroine";
            model.skinnedBody = true;
            placed.AddComponent<PoseLoop>().clip = "Walk";
        });
        var skin = placed!.GetComponentInChildren<SkinnedMeshRenderer>();
        Assert.NotNull(skin);
        // The counter is static and shared, so the test looks for a change in it rather than for
        // zero.
        long before = SkinnedMeshRenderer.CpuSkinnedVertices;
        var handBefore = skin!.Bones[(int)HumanBodyBones.LeftHand]!.Position;
        Seconds(0.3f);
        Assert.Equal(before, SkinnedMeshRenderer.CpuSkinnedVertices);
        // Shows that the pose loop really ran; otherwise an unchanged counter would prove nothing.
        Assert.NotEqual(handBefore, skin.Bones[(int)HumanBodyBones.LeftHand]!.Position);

        var copy = Objects.Instantiate(placed);
        Frames(1);
        // The copy is not dressed a second time, and neither its skin nor its clothes follow the original's bones.
        var copied = copy.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(placed.GetComponentsInChildren<SkinnedMeshRenderer>().Length, copied.Length);
        foreach (var renderer in copied)
        {
            // Bone slots may be empty, so null passes; a bone that is set must lie under the
            // copy's own root.
            foreach (var bone in renderer.Bones)
            {
                Assert.True(bone is null || bone.IsChildOf(copy.Transform), $"the copy's {renderer.Object.Name} follows {bone} of the original");
            }
        }
    }

    /// <summary>
    /// Adds the name of the given transform and of all its descendants, parents first.
    /// </summary>
    private static void Walk(Transform t, List<string> into)
    {
        into.Add(t.Object.Name);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), into);
        }
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle. Corners (1,0,0),
    /// (0,1,0), (0,0,1) give +1/6; swapping two of them gives -1/6. For a closed mesh the parts
    /// outside the body cancel, so the position of the origin does not matter.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        float volume = 0f;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        return volume;
    }
}
