/*
 * Checks how a mesh is posed by its bones: the baked vertices and normals, the skin matrices, the
 * world bounds and the rules for bone weights. Most tests call MakeRig, which steps one frame so
 * that the renderer takes its rest pose, then turn a bone and bake or read the bounds. Baked
 * vertices are in the rig's own space, while WorldBounds is in world space. The pose is kept
 * between calls, so several tests change the rig and read again at once, with no frame in between,
 * to show that nothing stale is returned. The last tests check weight clean-up and the tube
 * primitive without a renderer.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests : EngineTest
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// A renderer on "Rig" with two bones: Bone0 at the rig's origin and Bone1 one metre up,
    /// a child of Bone0. The rest pose is taken from where the bones stand when it starts.
    /// </summary>
    private static SkinnedMeshRenderer MakeRig(Mesh mesh, Vector3 rigPosition = default)
    {
        var rig = new SceneObject("Rig");
        rig.Transform.Position = rigPosition;
        var bone0 = new SceneObject("Bone0").Transform;
        // False keeps the local position, so Bone0 lands on the rig's origin even when the rig was
        // placed elsewhere first.
        bone0.SetParent(rig.Transform, false);
        var bone1 = new SceneObject("Bone1").Transform;
        bone1.SetParent(bone0, false);
        bone1.LocalPosition = new Vector3(0, 1, 0);
        var r = rig.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("skin");
        r.Bones = [bone0, bone1];
        r.RootBone = bone0;
        // The rest pose is taken during this frame. Tests must turn bones after MakeRig returns,
        // since a turn made earlier would become part of the rest pose and move nothing.
        Frames(1);
        return r;
    }

    /// <summary>One vertex (with a normal along +x) and its weights, in a degenerate triangle.</summary>
    private static Mesh OneVertex(Vector3 v, BoneWeight w)
    {
        // The three corners are identical, so a test need only look at vertex 0.
        var mesh = new Mesh("one")
        {
            Vertices = [v, v, v],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            UVs = [Vector2.Zero, Vector2.One, Vector2.UnitX],
            Indices = [0, 1, 2],
            BoneWeights = [w, w, w],
        };
        // The arrays are set directly, so the mesh has to be told that its contents changed.
        mesh.MarkChanged();
        return mesh;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Bone1 turns about z through its own origin (0, 1, 0). A right-handed turn of 90° takes
    // an offset (x, y) to (-y, x), so the vertex (0.5, 2, 0) — offset (0.5, 1) — goes to
    // (-1, 1.5, 0) on Bone1 and stays put on Bone0; shared weights blend the two linearly.
    [Theory]
    [InlineData("rest pose, bone 1", 0f, 1, 0f, 1f, 0f, 0.5f, 2f)]
    [InlineData("rest pose, split", 0f, 0, 0.3f, 1, 0.7f, 0.5f, 2f)]
    [InlineData("bone 0 only, bone 1 turned", 90f, 0, 1f, 1, 0f, 0.5f, 2f)]
    [InlineData("bone 1 turned 90", 90f, 1, 1f, 0, 0f, -1f, 1.5f)]
    [InlineData("bone 1 turned -90", -90f, 1, 1f, 0, 0f, 1f, 0.5f)]
    [InlineData("half and half", 90f, 0, 0.5f, 1, 0.5f, -0.25f, 1.75f)]
    [InlineData("weights 2 and 2 count as halves", 90f, 0, 2f, 1, 2f, -0.25f, 1.75f)]
    [InlineData("a lone weight of 3 counts as 1", 90f, 1, 3f, 0, 0f, -1f, 1.5f)]
    [InlineData("a quarter on bone 1", 90f, 0, 0.75f, 1, 0.25f, 0.125f, 1.875f)]
    [InlineData("no weight follows the first bone", 90f, 1, 0f, 0, 0f, -1f, 1.5f)]
    [InlineData("a negative weight counts as none", 90f, 0, -1f, 1, 1f, -1f, 1.5f)]
    [InlineData("a bone past the list stays at rest", 90f, 5, 1f, 0, 0f, 0.5f, 2f)]
    [InlineData("an unused first influence may name any bone", 90f, 99, 0f, 1, 1f, -1f, 1.5f)]
    [InlineData("the lighter influence first", 90f, 1, 0.25f, 0, 0.75f, 0.125f, 1.875f)]
    public void BakeMovesAVertexByItsBlendedBones(string why, float bone1Degrees, int boneA, float weightA, int boneB, float weightB, float expectX, float expectY)
    {
        // The rows also fix the odd cases: with no weight at all the vertex follows the bone named
        // first (1 here, so it turns), an index past the list leaves its share at the bind
        // position, and a weightless index such as 99 must not be looked up.
        var r = MakeRig(OneVertex(new Vector3(0.5f, 2f, 0f), new BoneWeight(boneA, weightA, boneB, weightB)));
        // Half on each bone gives the midpoint of (0.5, 2) and (-1, 1.5), which is (-0.25, 1.75).
        // Turning by -90° takes the offset (0.5, 1) to (1, -0.5), so the vertex ends at (1, 0.5).
        r.Bones[1]!.LocalRotation = MathX.AngleAxis(bone1Degrees, Vector3.UnitZ);
        var baked = new Mesh("baked");

        r.BakeMesh(baked);

        Assert.True(baked.Vertices.Length == 3, why);
        AssertNear(new Vector3(expectX, expectY, 0f), baked.Vertices[0]);
        // The result is an ordinary mesh already in its pose; weights left on it could make it be
        // skinned a second time.
        Assert.Null(baked.BoneWeights);
        Assert.Equal(r.Mesh!.Indices, baked.Indices);
    }

    /// <summary>
    /// Sharing +x and +y equally gives (0.5, 0.5), only 0.7071 long; scaled back to unit length,
    /// each part becomes 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.7071f, 0.7071f)]
    public void BakedNormalsTurnWithTheirBonesAndStayUnitLength(float weight0, float weight1, float expectX, float expectY)
    {
        // Normal +x: unchanged on Bone0, turned to +y by Bone1's 90° about z, halfway between when shared.
        var r = MakeRig(OneVertex(new Vector3(0f, 1.5f, 0f), new BoneWeight(0, weight0, 1, weight1)));
        r.Bones[1]!.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
        var baked = new Mesh("baked");

        r.BakeMesh(baked);

        AssertNear(new Vector3(expectX, expectY, 0f), baked.Normals[0], 1e-3f);
    }

    [Fact]
    public void RebakingIntoTheSameMeshFollowsAnEditedOrSwappedSource()
    {
        var r = MakeRig(OneVertex(new Vector3(0.5f, 2f, 0f), BoneWeight.Single(1)));
        r.Bones[1]!.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
        var baked = new Mesh("baked");
        // This first bake fills the target, so the later ones must replace its old contents and
        // not merely fill an empty mesh.
        r.BakeMesh(baked);

        // New weights and texture coordinates on the same mesh, once it says it changed.
        var mesh = r.Mesh!;
        mesh.BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Single(0)];
        mesh.UVs = [Vector2.One, Vector2.One, Vector2.One];
        mesh.MarkChanged();
        r.BakeMesh(baked);
        // The vertex now follows Bone0, which has not turned, so it is back at its bind position
        // although Bone1 is still at 90°.
        AssertNear(new Vector3(0.5f, 2f, 0f), baked.Vertices[0]);
        Assert.Equal(mesh.UVs, baked.UVs);

        // Another mesh of the same size baked into the same target brings its own triangles.
        var other = OneVertex(new Vector3(0.5f, 2f, 0f), BoneWeight.Single(1));
        // The vertex count is the same as before, so only the reversed triangle order can show
        // that the indices were copied again.
        other.Indices = [2, 1, 0];
        other.MarkChanged();
        r.Mesh = other;
        r.BakeMesh(baked);
        AssertNear(new Vector3(-1f, 1.5f, 0f), baked.Vertices[0]);
        Assert.Equal(other.Indices, baked.Indices);
        Assert.Equal(other.UVs, baked.UVs);
    }

    // The pose is worked out once and kept until the rig changes: every kind of change must be
    // seen by the next bake, or a window draws last frame's pose.
    [Theory]
    [InlineData("bone 1 turned", -1f, 1.5f)]
    [InlineData("bone 0 turned, carrying bone 1", -2f, 0.5f)]
    [InlineData("bone 1 swapped for a bone at rest", 0.5f, 2f)]
    [InlineData("new bind poses", 0.5f, 3f)]
    [InlineData("the rig moved: its own space goes with it", 0.5f, 2f)]
    public void ARebakeSeesEveryChangeToTheRigSinceTheLastOne(string change, float expectX, float expectY)
    {
        var r = MakeRig(OneVertex(new Vector3(0.5f, 2f, 0f), BoneWeight.Single(1)));
        var baked = new Mesh("baked");
        // This bake works out the rest pose and keeps it, so each change below has an old result
        // to displace.
        r.BakeMesh(baked);
        AssertNear(new Vector3(0.5f, 2f, 0f), baked.Vertices[0]);

        switch (change)
        {
            case "bone 1 turned":
                // The offset (0.5, 1) from Bone1 becomes (-1, 0.5), which puts the vertex at (-1,
                // 1.5).
                r.Bones[1]!.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
                break;
            case "bone 0 turned, carrying bone 1":
                // The turn is about the rig's origin and Bone1 goes along as a child, so (0.5, 2)
                // becomes (-2, 0.5). Bone1's own local values do not change, so a check of those
                // alone would miss it.
                r.Bones[0]!.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
                break;
            case "bone 1 swapped for a bone at rest":
                var spare = new SceneObject("Spare").Transform;
                spare.SetParent(r.Transform, false);
                spare.LocalPosition = new Vector3(0, 1, 0);
                r.Bones[1]!.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
                // Baking with Bone1 turned leaves a turned pose behind. Without this step the kept
                // pose would already be the rest pose and the swap would prove nothing.
                r.BakeMesh(baked);
                // Writes straight into the array, so the Bones property is not assigned and the
                // renderer has to notice the new entry by itself.
                r.Bones[1] = spare;
                break;
            case "new bind poses":
                // An identity bind pose no longer takes off Bone1's height of 1 before the bone
                // adds it, so the vertex rises from 2 to 3.
                r.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
                break;
            default:
                // The bones move along with the rig, and baked vertices are relative to it, so the
                // result stays the same.
                r.Transform.Position = new Vector3(3f, 0f, 0f);
                break;
        }

        r.BakeMesh(baked);

        AssertNear(new Vector3(expectX, expectY, 0f), baked.Vertices[0]);
        Span<Matrix4x4> palette = stackalloc Matrix4x4[2];
        r.GetSkinMatrices(palette);
        // The vertex hangs wholly on bone 1, so that bone's matrix alone must give the same point
        // as the bake.
        AssertNear(baked.Vertices[0], Vector3.Transform(new Vector3(0.5f, 2f, 0f), palette[1]));
    }

    [Fact]
    public void TheRestPoseBakesToTheBindMeshWhereverTheRigStands()
    {
        var tube = Primitives.SkinnedTube("tube", 2, 2f, 0.2f, 8, 8);
        var r = MakeRig(tube, new Vector3(4f, 1f, -3f));
        // The rig is moved and turned, yet the bake must match the source mesh, because the rig's
        // own placement does not enter into baked vertices.
        r.Transform.Rotation = MathX.AngleAxis(30f, Vector3.UnitY);
        var baked = new Mesh("baked");

        r.BakeMesh(baked);

        for (int i = 0; i < tube.Vertices.Length; i++)
        {
            AssertNear(tube.Vertices[i], baked.Vertices[i]);
            // Normals get a wider tolerance than positions.
            AssertNear(tube.Normals[i], baked.Normals[i], 1e-3f);
        }

        Assert.Equal(tube.UVs, baked.UVs);
    }

    [Fact]
    public void GivenBindPosesAreUsedInsteadOfTheStartingPose()
    {
        // Bound with Bone1 at (0, 1, 0) but started with it at (0, 3, 0): the vertex at rest
        // on Bone1 is carried two metres up.
        var rig = new SceneObject("Rig");
        var bone0 = new SceneObject("Bone0").Transform;
        bone0.SetParent(rig.Transform, false);
        var bone1 = new SceneObject("Bone1").Transform;
        bone1.SetParent(bone0, false);
        bone1.LocalPosition = new Vector3(0, 3, 0);
        var r = rig.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = OneVertex(new Vector3(0f, 1.5f, 0f), BoneWeight.Single(1));
        r.Bones = [bone0, bone1];
        // A bind pose undoes the bone's placement at binding: -1 cancels Bone1's height of 1. The
        // vertex goes from 1.5 to 0.5 relative to the bone, and the bone at height 3 carries it to
        // 3.5.
        r.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        // The bind poses are given before this first frame, so the starting pose must not replace
        // them.
        Frames(1);
        var baked = new Mesh("baked");

        r.BakeMesh(baked);

        AssertNear(new Vector3(0f, 3.5f, 0f), baked.Vertices[0]);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-120f, 0f, 0f)]
    [InlineData(60f, 45f, 0f)]
    [InlineData(90f, -90f, 10f)]
    public void BoundsFollowThePoseAndHoldEveryPosedVertex(float bone1Degrees, float bone0Degrees, float rigX)
    {
        var tube = Primitives.SkinnedTube("tube", 2, 2f, 0.25f, 16, 12);
        var r = MakeRig(tube, new Vector3(rigX, 0f, 0f));
        // The two bones turn about different axes, so in the rows that turn both the tube bends
        // out of a single plane.
        r.Bones[0]!.LocalRotation = MathX.AngleAxis(bone0Degrees, Vector3.UnitX);
        r.Bones[1]!.LocalRotation = MathX.AngleAxis(bone1Degrees, Vector3.UnitZ);
        var baked = new Mesh("baked");
        r.BakeMesh(baked);

        var bounds = r.WorldBounds;

        // A box built from the real vertices, against which the looseness of the renderer's bounds
        // is measured.
        var tight = default(Brackwater.Engine.Physics.Bounds);
        for (int i = 0; i < baked.Vertices.Length; i++)
        {
            // Baked vertices are in the rig's space and the bounds in world space, so each one is
            // brought into the world before comparing.
            var world = r.Transform.TransformPoint(baked.Vertices[i]);
            if (i == 0)
            {
                // The box starts at the first vertex. Left at its default it would also take in
                // the world origin, which would be wrong for the row with the rig at x = 10.
                tight = new Brackwater.Engine.Physics.Bounds(world, Vector3.Zero);
            }

            tight.Encapsulate(world);
            Assert.True(bounds.Contains(world), $"{world} lies outside {bounds.Min} … {bounds.Max}");
        }

        // Loose by at most the reach of the farthest-reaching bone (about 1.52 m here) on each side.
        var slack = new Vector3(1.6f);
        // Naming the excess with "is var" lets one condition test all three axes; it holds, for
        // each axis, the larger gap of the two sides.
        Assert.True(Vector3.Max(bounds.Max - tight.Max, tight.Min - bounds.Min) is var over && over.X <= slack.X && over.Y <= slack.Y && over.Z <= slack.Z, $"bounds {bounds.Min} … {bounds.Max} are far looser than {tight.Min} … {tight.Max}");
    }

    [Fact]
    public void TurningTheLowerBoneCarriesTheBoundsWithTheUpperOne()
    {
        var r = MakeRig(Primitives.SkinnedTube("tube", 2, 2f, 0.2f, 16, 12));
        var straight = r.WorldBounds;

        r.Bones[0]!.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
        // No frame is stepped after the turn, so the bounds have to follow the bones when they are
        // read.
        var bent = r.WorldBounds;
        r.Transform.Position = new Vector3(10f, 0f, 0f);
        var moved = r.WorldBounds;

        // Straight, the upper bone stands at (0, 1, 0) and its vertices reach 1.23 m from it;
        // turned, it lies at (-1, 0, 0), so the box leans out along -x and no longer rises as high.
        Assert.True(straight.Max.Y >= 2.2f && straight.Min.X > -1.6f, $"straight: {straight.Min} … {straight.Max}");
        Assert.True(bent.Min.X <= -2.2f, $"bent: {bent.Min} … {bent.Max}");
        Assert.True(bent.Max.Y < straight.Max.Y - 0.5f, $"bent: {bent.Min} … {bent.Max}");
        // Moving the rig must shift the box by the same 10 and leave its size alone.
        AssertNear(bent.Center + new Vector3(10f, 0f, 0f), moved.Center);
        AssertNear(bent.Extents, moved.Extents);
    }

    [Fact]
    public void HeadlessFramesNeverSkinAVertexUntilABakeIsAskedFor()
    {
        var tube = Primitives.SkinnedTube("tube", 2, 2f, 0.2f, 16, 12);
        var r = MakeRig(tube);
        // The swing is on the lower bone, so it carries the whole tube and the bounds clearly
        // move.
        var swing = r.Bones[0]!.Object.AddComponent<BoneSwing>();
        swing.Amplitude = 80f;
        swing.Period = 1f;
        var first = r.WorldBounds;
        bool boundsMoved = false;

        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            // Reading the bounds every frame is part of the test: they must follow the pose
            // without any vertex being skinned.
            boundsMoved |= Vector3.Distance(r.WorldBounds.Center, first.Center) > 0.1f;
        }

        Assert.True(boundsMoved, "the swinging bone should have moved the bounds");
        Assert.Equal(0, SkinnedMeshRenderer.CpuSkinnedVertices);

        r.BakeMesh(new Mesh("baked"));

        // The counter adds up vertices and not bakes, so one bake brings it from 0 to the size of
        // the tube.
        Assert.Equal(tube.Vertices.Length, SkinnedMeshRenderer.CpuSkinnedVertices);
    }

    [Fact]
    public void SteadyPosingAndRebakingIntoTheSameMeshAllocateNothing()
    {
        var r = MakeRig(Primitives.SkinnedTube("tube", 2, 2f, 0.2f, 24, 16));
        var swing = r.Bones[1]!.Object.AddComponent<BoneSwing>();
        // Longer than the two bones need, so the buffer may exceed the bone count; it is made
        // once, outside the measured frames.
        var palette = new Matrix4x4[8];
        var baked = new Mesh("baked");
        float sink = 0f;
        void Frame()
        {
            Runtime.Step(1f / 60f);
            // Adding the results to a total that is checked at the end keeps each call's outcome
            // in use.
            sink += r.WorldBounds.Extents.X;
            sink += r.GetSkinMatrices(palette);
            r.BakeMesh(baked);
        }

        // The first frames may allocate buffers that are then kept, so ten of them run before
        // measuring starts.
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }

        // This counts the current thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(sink > 0f);
        // Shows that the bone really was swinging; a rig standing still could allocate nothing
        // merely because there was no pose to work out.
        Assert.NotEqual(Quaternion.Identity, swing.Transform.LocalRotation);
    }

    [Fact]
    public void AMeshWithoutWeightsIsBoundedAndBakedRigidAtItsObject()
    {
        var box = Primitives.Box("box");
        var r = MakeRig(box, new Vector3(3f, 0f, 0f));
        // A mesh without weights is tied to no bone, so lifting this one by 5 must change neither
        // the bake nor the bounds.
        r.Bones[0]!.LocalPosition = new Vector3(0f, 5f, 0f);
        var baked = new Mesh("baked");

        r.BakeMesh(baked);
        var bounds = r.WorldBounds;

        Assert.Equal(box.Vertices, baked.Vertices);
        AssertNear(new Vector3(3f, 0f, 0f), bounds.Center);
        // The box is one unit wide, so it reaches 0.5 from its centre on each axis.
        AssertNear(new Vector3(0.5f), bounds.Extents);
    }

    /// <summary>
    /// Weights of 3 and 1 become 3/4 and 1/4, and 0.2 twice is scaled up to halves. Negative and
    /// NaN weights count as zero, leaving everything to the other bone. When nothing is left, the
    /// first influence takes the full weight.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    [InlineData(3f, 1f, 0.75f, 0.25f)]
    [InlineData(0.2f, 0.2f, 0.5f, 0.5f)]
    [InlineData(-2f, 1f, 0f, 1f)]
    [InlineData(float.NaN, 4f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f)]
    public void WeightsAreScaledToSumToOne(float a, float b, float expectA, float expectB)
    {
        var w = new BoneWeight(2, a, 5, b).Normalized();

        // Scaling touches only the weights; the bone indices keep their places.
        Assert.Equal((2, 5), (w.BoneIndex0, w.BoneIndex1));
        Assert.Equal(expectA, w.Weight0, 5);
        Assert.Equal(expectB, w.Weight1, 5);
        Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 5);
    }

    // Bone indices 0…3 with weights a…d go heaviest first, scaled to one; empty ones follow,
    // naming the heaviest bone, whatever index they held.
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0, 1f, 0, 0f, 0, 0f)]
    [InlineData(0f, 0f, 0f, 2f, 3, 1f, 3, 0f, 3, 0f)]
    [InlineData(0.1f, 0.6f, 0f, 0.3f, 1, 0.6f, 3, 0.3f, 0, 0.1f)]
    [InlineData(0.25f, 0.25f, 0.25f, 0.25f, 0, 0.25f, 1, 0.25f, 2, 0.25f)]
    public void InfluencesSortHeaviestFirstWithTheEmptyOnesLast(float a, float b, float c, float d, int first, float firstWeight, int second, float secondWeight, int third, float thirdWeight)
    {
        // In the third row 0.6, 0.3 and 0.1 bring bones 1, 3 and 0 to the front. Equal weights
        // keep their order, as the last row shows. In the second row only bone 3 has weight, so
        // the empty places name it too.
        var w = new BoneWeight(0, a, 1, b, 2, c, 3, d).HeaviestFirst();

        Assert.Equal((first, second, third), (w.BoneIndex0, w.BoneIndex1, w.BoneIndex2));
        Assert.Equal(firstWeight, w.Weight0, 4);
        Assert.Equal(secondWeight, w.Weight1, 4);
        Assert.Equal(thirdWeight, w.Weight2, 4);
        Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 4);
        Assert.True(w.Weight0 >= w.Weight1 && w.Weight1 >= w.Weight2 && w.Weight2 >= w.Weight3);
    }

    [Fact]
    public void TheSkinnedTubeBlendsNeighbouringBonesAndEndsOnOne()
    {
        // Three bones over a length of 3 have their middles at 0.5, 1.5 and 2.5. The 30 sections
        // are 0.1 apart, so a ring of vertices falls on the joint at 1.
        var tube = Primitives.SkinnedTube("tube", 3, 3f, 0.2f, 30, 8);
        Assert.True(tube.IsSkinned);
        for (int i = 0; i < tube.Vertices.Length; i++)
        {
            var v = tube.Vertices[i];
            var w = tube.BoneWeights![i];
            float sum = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
            Assert.Equal(1f, sum, 4);
            // Below the first middle and above the last there is no neighbour to blend with, so a
            // single bone holds the full weight.
            if (v.Y <= 0.5f)
            {
                Assert.Equal((0, 1f), (w.BoneIndex0, w.Weight0));
            }
            else if (v.Y >= 2.5f)
            {
                Assert.Equal((2, 1f), (w.BoneIndex0, w.Weight0));
            }
            else if (MathF.Abs(v.Y - 1f) < 1e-4f)
            {
                // A joint lies halfway between two bone middles: shared equally.
                Assert.Equal((0, 1), (w.BoneIndex0, w.BoneIndex1));
                // Only the joint at 1 is checked; with the shares equal, the lower bone comes
                // first.
                Assert.Equal(0.5f, w.Weight0, 4);
            }
        }
    }
}
