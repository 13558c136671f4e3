/*
 * Builds small levels out of boxes and checks the static path and position queries of NavSystem
 * against hand-computed geometry. A query fills the NavPath passed in and returns a status:
 * complete, partial when the path stops short of the target, or invalid when an end is off the
 * map. Tests that depend on an exact agent radius call Nav, which also invalidates the map; the
 * others use the settings as they stand. BakeCount shows how often the map was built, which the
 * scene loading test relies on.
 */
using Brackwater.Engine.Navigation;
using static Brackwater.Engine.Tests.Navigation.NavFixture;

namespace Brackwater.Engine.Tests.Navigation;

public class NavPathTests : EngineTest
{
    [Fact]
    public void StraightAcrossOpenGroundIsTwoCornersAtTheEnds()
    {
        Ground();
        var path = new NavPath();
        var from = new Vector3(-4, 0, -3);
        var to = new Vector3(5, 0, 2);
        Assert.Equal(PathStatus.Complete, NavSystem.CalculatePath(from, to, path));
        Assert.Equal(new[] { from, to }, path.Corners);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void PathGoesAroundAWallKeepingTheAgentRadiusOff(float radius)
    {
        Ground();
        var wall = Block("Wall", 0, 0, 10, 0.5f);
        Nav(radius);
        var path = new NavPath();
        Assert.Equal(PathStatus.Complete, NavSystem.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));

        Assert.True(path.CornerCount >= 3, "a wall in the way needs at least one corner");
        Assert.Equal(new Vector3(0, 0, 5), path.Corners[^1]);
        float clearance = PolylineClearance(path.Corners, wall);
        // Clearance is measured at 51 points on each segment, so a corner cut between two valid
        // corners is caught too. The 0.02 is slack for rounding.
        Assert.True(clearance >= radius - 0.02f, $"path comes within {clearance} of the wall with radius {radius}");
        // Around one end of the wall: about 2 * sqrt((5 + radius)^2 + 5^2); a grid zigzag would be far longer.
        float ideal = 2f * MathF.Sqrt(((5f + radius) * (5f + radius)) + 25f);
        // For radius 0.5 the ideal is about 14.87, so lengths from about 14.77 to 15.91 pass. The
        // lower bound catches a path that cuts the corner, the upper one a needless detour.
        Assert.InRange(path.Length, ideal - 0.1f, ideal * 1.07f);
    }

    [Fact]
    public void TargetInsideAClosedPenGivesPartialPathEndingNearIt()
    {
        Ground();
        // Each wall is 4.5 long and set 2 from the centre, so neighbours overlap at the corners
        // and leave no gap to slip through.
        Block("N", 4, 6, 4.5f, 0.5f);
        Block("S", 4, 2, 4.5f, 0.5f);
        Block("E", 6, 4, 0.5f, 4.5f);
        Block("W", 2, 4, 0.5f, 4.5f);
        var path = new NavPath();
        var target = new Vector3(4, 0, 4);
        Assert.Equal(PathStatus.Partial, NavSystem.CalculatePath(new Vector3(-6, 0, -6), target, path));
        var end = path.Corners[^1];
        Assert.True(Vector3.Distance(end, target) < 3.2f, $"partial path ends at {end}");
        // The distance check alone would also accept an end inside the pen, which no walkable
        // route reaches.
        Assert.False(end.X > 2.2f && end.X < 5.8f && end.Z > 2.2f && end.Z < 5.8f, "the end must lie outside the pen");
    }

    [Theory]
    [InlineData(100f, 0f, 100f, false)]
    [InlineData(0f, 30f, 0f, false)]
    [InlineData(100f, 0f, 100f, true)]
    public void EndOffTheMapIsInvalid(float x, float y, float z, bool offEndIsStart)
    {
        Ground();
        var path = new NavPath();
        var off = new Vector3(x, y, z);
        var on = new Vector3(1, 0, 1);
        // Both orders are tried because either end alone must make the query invalid. The case at
        // height 30 lies above the ground's middle, so a match in x and z is not enough.
        var status = offEndIsStart ? NavSystem.CalculatePath(off, on, path) : NavSystem.CalculatePath(on, off, path);
        Assert.Equal(PathStatus.Invalid, status);
        Assert.Equal(0, path.CornerCount);
    }

    [Theory]
    // platform height, whether walking onto it is possible
    [InlineData(0.3f, PathStatus.Complete)]
    [InlineData(1.0f, PathStatus.Partial)]
    public void StepsUpToTheClimbLimitConnect(float height, PathStatus expected)
    {
        Ground();
        Block("Platform", 5, 0, 4, 4, height);
        var path = new NavPath();
        Assert.Equal(expected, NavSystem.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, height, 0), path));
        if (expected == PathStatus.Complete)
        {
            // The path must end on top of the platform, not on the ground beside or below it.
            Assert.Equal(height, path.Corners[^1].Y, 2);
        }
    }

    [Theory]
    // ramp angle up to a 1.5 high platform, expected reach
    [InlineData(25f, PathStatus.Complete)]
    [InlineData(60f, PathStatus.Partial)]
    public void RampsUpToTheSlopeLimitAreWalkable(float angle, PathStatus expected)
    {
        Ground();
        // The platform is 4 wide and centred at x = 6, so its west side, where the ramp has to
        // arrive, is at x = 4.
        Block("Platform", 6, 0, 4, 6, 1.5f);
        // A ramp rising towards +x whose top edge meets the platform's west side at height 1.5.
        float run = 1.5f / MathF.Tan(angle * MathX.Deg2Rad);
        // Length of the sloped surface by Pythagoras, 2.25 being the height 1.5 squared. At 25
        // degrees the run is about 3.22 and the length about 3.55.
        float len = MathF.Sqrt((run * run) + 2.25f);
        var ramp = new SceneObject("Ramp");
        // The centre is lowered by half the thickness measured vertically, 0.05 / cos(angle), so
        // that the top face, not the middle of the slab, runs from the ground up to height 1.5.
        ramp.Transform.Position = new Vector3(4 - (run * 0.5f), 0.75f - (0.05f / MathF.Cos(angle * MathX.Deg2Rad)), 0);
        ramp.Transform.Rotation = MathX.Euler(0, 0, angle);
        // The extra 0.2 makes the ramp reach 0.1 past both ends, so it overlaps the ground and the
        // platform instead of leaving a seam.
        ramp.AddComponent<Brackwater.Engine.Physics.BoxCollider>().Size = new Vector3(len + 0.2f, 0.1f, 3f);
        var path = new NavPath();
        Assert.Equal(expected, NavSystem.CalculatePath(new Vector3(-6, 0, 0), new Vector3(7, 1.5f, 0), path));
    }

    [Fact]
    public void ALayerLeftOutOfTheWalkableMaskIsNotWalkable()
    {
        var settings = NavSystem.Instance.Settings;
        settings.WalkableMask &= ~(1 << TestLayers.Water);
        Ground();
        // The strip spans the whole ground in z, so there is no way round. It is only 0.05 high,
        // less than the 0.3 step that connects elsewhere, so the mask alone makes it a barrier.
        Block("River", 0, 0, 2, 20, 0.05f, 0f, TestLayers.Water);
        var path = new NavPath();
        Assert.Equal(PathStatus.Partial, NavSystem.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.True(path.Corners[^1].X < -1f);
    }

    [Fact]
    public void SamplePositionSnapsToTheNearestWalkableCell()
    {
        Ground();
        var wall = Block("Wall", 0, 0, 2, 2);
        Nav(0.5f);
        Assert.True(NavSystem.SamplePosition(new Vector3(3, 0.5f, 3), out var same, 1f));
        // The query point floats at 0.5, but the result lies on the ground beneath it.
        Assert.Equal(new Vector3(3, 0, 3), same);
        // The wall's top is a surface too, but 2 above the query: too far for this search.
        Assert.True(NavSystem.SamplePosition(new Vector3(0.2f, 0, 0), out var snapped, 1.6f));
        Assert.Equal(0f, snapped.Y);
        // With radius 0.5 the nearest walkable spot lies about 1.5 from the wall's centre. A reach
        // of 1.6 from x = 0.2 finds it, while the reach of 0.5 used below cannot leave the blocked
        // area.
        Assert.True(FlatDistance(wall, snapped) >= 0.5f - 0.01f);
        Assert.True(FlatDistance(wall, snapped) < 0.9f);
        Assert.False(NavSystem.SamplePosition(new Vector3(0f, 0, 0), out _, 0.5f));
    }

    [Fact]
    public void MapIsRebuiltWhenAnAdditiveSceneIsActivated()
    {
        LoadCodeScene("Base", b =>
        {
            var g = b.CreateObject("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<Brackwater.Engine.Physics.BoxCollider>().Size = new Vector3(10, 1, 10);
        });
        var path = new NavPath();
        var far = new Vector3(20, 0, 0);
        Assert.Equal(PathStatus.Invalid, NavSystem.CalculatePath(Vector3.Zero, far, path));
        // The query above has already built the map, so the count taken here excludes that first
        // bake.
        int bakes = NavSystem.Instance.BakeCount;

        SceneManager.AddSource(new CodeSceneSource().Add("Annex", b =>
        {
            var g = b.CreateObject("Bridge");
            // The bridge runs from x = 5 to x = 25 and meets the base ground edge to edge at the
            // same top height, which connects the far point at x = 20.
            g.Transform.Position = new Vector3(15, -0.5f, 0);
            g.AddComponent<Brackwater.Engine.Physics.BoxCollider>().Size = new Vector3(20, 1, 4);
        }));
        SceneManager.LoadScene("Annex", SceneLoadMode.Additive);
        Frames(2);
        Assert.Equal(PathStatus.Complete, NavSystem.CalculatePath(Vector3.Zero, far, path));
        // Exactly one more bake: the new scene must invalidate the map, but it may not be built
        // several times for one load.
        Assert.Equal(bakes + 1, NavSystem.Instance.BakeCount);
    }

    [Fact]
    public void RepeatedQueriesAllocateNothing()
    {
        Ground(30);
        Block("Wall", 0, 0, 12, 0.5f);
        var path = new NavPath();
        // The first query builds the map and lets the path and the search buffers grow, so only
        // repeated work is measured. Later starts differ slightly, so the same answer cannot
        // simply be reused.
        NavSystem.CalculatePath(new Vector3(0, 0, -8), new Vector3(0, 0, 8), path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            NavSystem.CalculatePath(new Vector3(i * 0.1f, 0, -8), new Vector3(0, 0, 8), path);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
