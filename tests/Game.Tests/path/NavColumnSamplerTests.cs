/*
 * Bakes one level twice, first with a ray cast for every column and then with the column sampler,
 * and compares the two maps. Bake switches the mode on the shared map, rebakes and returns a
 * snapshot; AssertSameMap then checks size, cells and totals in that order. The full cast is the
 * reference in each test, and it must first prove rich enough for the comparison to mean
 * something.
 */
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Game.Tests.Menus;

namespace Brackwater.Game.Tests.Guidance;

/// <summary>
/// The walkable map is sampled column by column over the broadphase's cells instead of one full
/// physics ray per cell; both ways must give the same map, cell for cell and bit for bit.
/// </summary>
public sealed class NavColumnSamplerTests : MenuContentTest
{
    private sealed record Baked(int Width, int Depth, float CellSize, Vector2 Origin, int Walkable, int Regions, float[] Heights, byte[] Flags, byte[] Links, int[] Region);

    private static Baked Bake(bool everyColumn)
    {
        var nav = NavSystem.Instance;
        nav.Map.CastEveryColumn = everyColumn;
        nav.Rebake();
        var m = nav.Map;
        // The map is shared through the singleton, so the switch is put back before anything else
        // bakes.
        m.CastEveryColumn = false;
        // The arrays are cloned so that the second bake cannot write into the first snapshot.
        return new Baked(m.Width, m.Depth, m.CellSize, m.Origin, m.WalkableCellCount, m.RegionCount, (float[])m._heights.Clone(), (byte[])m._flags.Clone(), (byte[])m._links.Clone(), (int[])m._region.Clone());
    }

    private static void AssertSameMap(Baked expected, Baked actual)
    {
        // Size and origin come first, because an index means the same cell in both maps only if
        // these agree.
        Assert.Equal((expected.Width, expected.Depth, expected.CellSize, expected.Origin), (actual.Width, actual.Depth, actual.CellSize, actual.Origin));
        for (int i = 0; i < expected.Heights.Length; i++)
        {
            // Cells are stored row by row: with a width of 40, index 85 is cell 5,2.
            string where = $"cell {i % expected.Width},{i / expected.Width}";
            // Comparing bits tells 0 from -0, which == would treat as equal, and lets a NaN match
            // the same NaN.
            Assert.True(BitConverter.SingleToInt32Bits(expected.Heights[i]) == BitConverter.SingleToInt32Bits(actual.Heights[i]), $"{where}: height {actual.Heights[i]:R}, a full ray finds {expected.Heights[i]:R}");
            Assert.True(expected.Flags[i] == actual.Flags[i], $"{where}: walkable {actual.Flags[i]}, a full ray finds {expected.Flags[i]}");
            Assert.True(expected.Links[i] == actual.Links[i], $"{where}: links {actual.Links[i]}, a full ray finds {expected.Links[i]}");
            Assert.True(expected.Region[i] == actual.Region[i], $"{where}: region {actual.Region[i]}, a full ray finds {expected.Region[i]}");
        }

        Assert.Equal((expected.Walkable, expected.Regions), (actual.Walkable, actual.Regions));
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    public void AShippedLevelBakesTheSameMapEitherWay(string level)
    {
        Brackwater.Engine.Sequencer.CutsceneFiles.Register(ContentDir, [typeof(Tarn.UIManager).Assembly]);
        Load(level);
        var reference = Bake(everyColumn: true);
        // Two nearly empty maps would match without proving anything, so the level must yield a
        // real map first.
        Assert.True(reference.Walkable > 1000, $"{level} baked only {reference.Walkable} walkable cells");
        AssertSameMap(reference, Bake(everyColumn: false));
    }

    [Fact]
    public void SlopesStepsHolesWaterAndOddShapesBakeTheSameMapEitherWay()
    {
        // West ends at x = -3 and East begins at x = 4, which leaves a gap 7 wide. The pond fills
        // x from -3 to 3 and z from 2 to 6, with its top at -0.2.
        PathFixture.Block("West", -7, 0, 8, 14, height: 1f, y: -1f, layer: GameLayers.Ground);
        PathFixture.Block("East", 7.5f, 0, 7, 14, height: 1f, y: -1f, layer: GameLayers.Ground);
        PathFixture.Block("Pond", 0, 4, 6, 4, height: 1f, y: -1.2f, layer: GameLayers.Water);

        // The hole between the halves, south of the pond, stays open.
        PathFixture.Block("Step", -7, -3, 3, 3, height: 0.25f, y: 0f, layer: GameLayers.Ground);
        // Upper rises 0.9 above the ground where Step rises 0.25, so the map meets both a low and
        // a high edge.
        PathFixture.Block("Upper", -7, 3, 3, 3, height: 0.9f, y: 0f, layer: GameLayers.Ground);
        var gentle = PathFixture.Block("Ramp", 6, -3, 4, 2, height: 0.3f, y: 0f, layer: GameLayers.Ground);
        gentle.Transform.Rotation = MathX.Euler(0f, 0f, 12f);
        var steep = PathFixture.Block("Bank", 6, 3, 4, 2, height: 0.3f, y: 0f, layer: GameLayers.Ground);
        steep.Transform.Rotation = MathX.Euler(50f, 33f, 0f);

        // A box whose sides fall on cell centres, so rays graze its faces.
        PathFixture.Block("Flush", -4.875f, -5.875f, 1.5f, 1.5f, height: 0.5f, y: 0f, layer: GameLayers.Props);

        // Round shapes give neighbouring columns different heights, which flat boxes cannot do.
        var rock = new SceneObject("Rock") { Layer = GameLayers.Ground };
        rock.Transform.Position = new Vector3(9f, 0.2f, 0f);
        rock.AddComponent<SphereCollider>().Radius = 1.1f;
        var log = new SceneObject("Log") { Layer = GameLayers.Props };
        log.Transform.Position = new Vector3(-3f, 0.3f, 0f);
        log.Transform.Rotation = MathX.Euler(0f, 30f, 90f);
        log.AddComponent<CapsuleCollider>().Radius = 0.3f;

        // Neither a trigger nor a body shapes the map.
        PathFixture.Block("Zone", -7, 0, 2, 2, height: 3f, y: 0f, layer: GameLayers.Ground).IsTrigger = true;
        var crate = PathFixture.Block("Crate", 8, -5, 1, 1, height: 1f, y: 0f, layer: GameLayers.Props);
        crate.Object.AddComponent<Rigidbody>().IsKinematic = true;

        var reference = Bake(everyColumn: true);
        // Cells without ground hold negative infinity, so only finite heights are counted.
        var heights = reference.Heights.Where(float.IsFinite).Distinct().Count();
        Assert.True(heights > 10, $"the fixture baked only {heights} distinct heights");
        Assert.Contains(reference.Heights, float.IsNegativeInfinity);
        Assert.True(reference.Regions >= 2, "the hole did not split the map");
        AssertSameMap(reference, Bake(everyColumn: false));
    }
}
