/*
 * Follows a guide line from hint to fade. FindPath looks up the player and the goal itself and
 * does nothing while canFindPath is false; AssignPath draws between given ends even while a line
 * is showing. Each drawn line closes canFindPath, holds its alpha for a while and steps down to
 * zero, which opens it again. With a trail, an object also runs along the corners while the line
 * keeps its start at the player. Several tests measure allocated bytes, so the order of set-up and
 * measuring matters in them.
 */
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Tests.Guidance;

public class PathManagerTests : GameTest
{
    /// <summary>
    /// Counting by object name finds leftovers from earlier draws, which level.Line alone would not
    /// show.
    /// </summary>
    private static int LineObjects() => Objects.FindAll<LineRenderer>().Count(l => l.Object.Name == PathManager.LineName);

    [Fact]
    public void GoalAcrossOpenGroundIsALineOfTwoRaisedPointsLyingFlat()
    {
        var level = new PathFixture();

        level.Manager.FindPath();

        var line = level.Line;
        Assert.Equal(PathManager.LineName, line.Object.Name);
        Assert.Equal(1, LineObjects());
        // Nothing stands between the ends, so the path has no bend: (-5, 0.1, -5) to (5, 0.1, 5).
        Assert.Equal(new[] { PathFixture.Raised(level.Player.Position), PathFixture.Raised(level.Goal.Transform.Position) }, line.Positions);
        Assert.Equal((0.4f, 0.4f), (line.StartWidth, line.EndWidth));
        Assert.Same(level.Material, line.Material);
        Assert.Equal(LineTextureMode.Tile, line.TextureMode);
        Assert.Equal(LineAlignment.TransformZ, line.Alignment);
        Assert.False(line.CastShadows || line.ReceiveShadows);
        // The ribbon is aligned to its own Z axis, so it lies flat whether that axis points
        // straight up or straight down.
        Assert.True(Vector3.Distance(Vector3.UnitY, line.Transform.Forward) < 1e-4f || Vector3.Distance(-Vector3.UnitY, line.Transform.Forward) < 1e-4f,
            $"the ribbon must face up, its Z axis is {line.Transform.Forward}");
        Assert.Same(level.Player, level.Manager.m_PlayerNode);
    }

    [Fact]
    public void LineGoesAroundAWallInTheWay()
    {
        var level = new PathFixture();
        // The wall covers x from -6 to 6 on ground that reaches from -15 to 15, so there is room
        // past both ends.
        PathFixture.Block("Wall", 0, 0, 12, 1);
        Frames(1);
        level.Player.Position = new Vector3(0, 0, -5);
        level.Goal.Transform.Position = new Vector3(0, 0, 5);

        level.Manager.FindPath();

        var points = level.Line.Positions;
        // A way round needs at least one bend between start and goal, hence three points.
        Assert.True(points.Count >= 3, $"{points.Count} points cannot get round the wall");
        Assert.All(points, p => Assert.Equal(PathFixture.Offset, p.Y, 3));
        Assert.Equal(PathFixture.Raised(new Vector3(0, 0, 5)), points[^1]);
    }

    [Fact]
    public void AlphaHoldsForThePathTimeThenStepsDownToZeroAndDrawingIsAllowedAgain()
    {
        var level = new PathFixture();
        level.Manager.FindPath();
        Assert.False(level.Manager.canFindPath);

        // Holds a new entry only when the alpha changes, with the time since the draw, so the list
        // reads as the steps of the fade.
        var seen = new List<(float Alpha, float At)>();
        float start = Time.Now;
        for (int frame = 0; frame < 240; frame++)
        {
            float a = level.Alpha;
            if (seen.Count == 0 || MathF.Abs(seen[^1].Alpha - a) > 1e-5f)
            {
                seen.Add((a, Time.Now - start));
            }

            // The last step is due at 2.55 seconds, so hints must stay blocked at least until 2.5.
            if (Time.Now - start < 2.5f)
            {
                Assert.False(level.Manager.canFindPath);
            }

            Frames(1);
        }

        var values = seen.Select(s => MathF.Round(s.Alpha, 3)).ToArray();
        // Ten steps of 0.05 lead from 0.5 to 0, which makes eleven values with the starting one.
        Assert.Equal<float>([0.5f, 0.45f, 0.4f, 0.35f, 0.3f, 0.25f, 0.2f, 0.15f, 0.1f, 0.05f, 0f], values);
        // The first step comes at 2.1 seconds and the tenth at 2.55: nine intervals of 0.05
        // seconds between them. The margins allow for steps landing on whole frames.
        Assert.InRange(seen[1].At, 2.1f - 0.02f, 2.1f + 0.04f);
        Assert.InRange(seen[^1].At, 2.55f - 0.02f, 2.55f + 0.04f);
        Assert.True(level.Manager.canFindPath);
        Assert.Equal(1, LineObjects());
    }

    [Fact]
    public void ALineRedrawnMidFadeHoldsFullAlphaAgainAndItsFadeRunsWithoutAllocating()
    {
        var level = new PathFixture();
        level.Manager.AssignPath(level.Player, level.Goal.Transform);
        // 2.3 seconds lies between the first step at 2.1 and the last at 2.55, so the fade is
        // under way.
        Seconds(2.3f);
        Assert.True(level.Alpha < 0.5f, "the first line should be fading by now");

        // Redrawn half-way down: the older fade stops and the new one starts from the top.
        level.Manager.AssignPath(level.Player, level.Goal.Transform);
        Frames(1);
        Assert.Equal(0.5f, level.Alpha);

        // Created before the byte count is read, so the array itself is not measured.
        var alphas = new float[180];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < alphas.Length; i++)
        {
            Frames(1);
            alphas[i] = level.Alpha;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Five frames short of two seconds is still within the new hold. An older fade left
        // running would have lowered the alpha by then.
        Assert.Equal(0.5f, alphas[(int)(2f / Frame) - 5]);
        Assert.Equal(0f, alphas[^1]);
        Assert.True(level.Manager.canFindPath);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AFirstLineWindingRoundWallsGrowsNoneOfTheListsItIsLaidIn()
    {
        var level = new PathFixture();
        // Even walls cover x from -8 to 14 and odd ones from -14 to 8, at z = -8, -4, 0, 4 and 8.
        // Each leaves 7 units open at one end and only 1 at the other.
        for (int i = 0; i < 5; i++)
        {
            // Walls across the ground with the gap at alternate ends: the line zigzags.
            PathFixture.Block("Wall" + i, i % 2 == 0 ? 3f : -3f, -8f + (4f * i), 22, 1);
        }

        Frames(1);
        level.Player.Position = new Vector3(0, 0, -12);
        level.Goal.Transform.Position = new Vector3(0, 0, 12);

        // Both capacities are read before the first path is laid; if they are the same afterwards,
        // neither list had to grow.
        int cornerRoom = level.Manager.corners.Capacity;
        int pointRoom = level.Line.Positions.Capacity;
        level.Manager.FindPath();

        var points = level.Line.Positions;
        Assert.True(points.Count >= 8, $"{points.Count} points cannot wind round five walls");
        Assert.Equal(PathFixture.Raised(new Vector3(0, 0, 12)), points[^1]);
        Assert.Equal(cornerRoom, level.Manager.corners.Capacity);
        Assert.Equal(pointRoom, points.Capacity);
    }

    [Fact]
    public void HintChangesWhileTheLineShowsDrawNothingUntilItHasFaded()
    {
        var level = new PathFixture();
        level.Manager.FindPath();
        var first = level.Line;
        // Copied, because the line object is reused and its list of positions changes with a
        // redraw.
        var firstPoints = first.Positions.ToArray();

        Seconds(1f);
        // The player moves while the line is still held, so a hint that was not ignored would show
        // in the first point.
        level.Player.Position = new Vector3(-2, 0, 3);
        level.Manager.FindPath();
        Assert.Same(first, level.Line);
        Assert.Equal(firstPoints, level.Line.Positions);

        // Once faded, the next hint redraws from where the player is now, on the same line object
        // (a hint never makes a new one), so it allocates nothing but its routines.
        Seconds(2f);
        // Three seconds have passed since the draw, beyond the end of the fade at 2.55, so this
        // hint is accepted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        level.Manager.FindPath();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, level.Line);
        Assert.False(first.Object.IsDestroyed);
        Assert.Equal(PathFixture.Raised(new Vector3(-2, 0, 3)), level.Line.Positions[0]);
        Assert.InRange(allocated, 0, 512);
        Assert.Equal(1, LineObjects());
    }

    [Fact]
    public void FailedQueryAfterAGoodOneRedrawsTheEarlierLineAtTheSameHeight()
    {
        var level = new PathFixture();
        level.Manager.AssignPath(level.Player, level.Goal.Transform);
        var good = level.Line.Positions.ToArray();
        var nowhere = new SceneObject("Nowhere").Transform;
        // Far off the ground, which ends at 15, so no path can lead there.
        nowhere.Position = new Vector3(200, 0, 200);

        // One failure would not be enough to show drift: raising the kept points again on each
        // redraw would lift the line by 0.1 every time.
        for (int i = 0; i < 3; i++)
        {
            level.Manager.AssignPath(level.Player, nowhere);
            Assert.Equal(good, level.Line.Positions);
        }

        Assert.Equal(1, LineObjects());
    }

    [Fact]
    public void FailedFirstQueryDrawsNoLine()
    {
        var level = new PathFixture();
        level.Goal.Transform.Position = new Vector3(200, 0, 200);

        level.Manager.FindPath();

        // With no earlier path to fall back on, a failed query leaves the line empty instead of
        // redrawing one.
        Assert.Empty(level.Line.Positions);
    }

    [Fact]
    public void WithoutAPlayerNothingIsDrawnAndTheNextHintMayTryAgain()
    {
        var level = new PathFixture();
        // The player is found by its tag, so changing the tag hides it from the manager though the
        // object is still there.
        level.Player.Object.Tag = "Untagged";

        level.Manager.FindPath();

        Assert.Contains("error: No Player TAG Found", Lines);
        // No fade starts when nothing is drawn, so a closed flag would have nothing to open it
        // again.
        Assert.True(level.Manager.canFindPath);
        Assert.Empty(level.Line.Positions);
    }

    [Fact]
    public void WithoutAnActiveGoalThereIsNoPath()
    {
        var level = new PathFixture();
        level.Goal.Object.SetActive(false);

        level.Manager.FindPath();

        Assert.Contains("error: No Path Found", Lines);
        Assert.Empty(level.Line.Positions);
        Assert.True(level.Manager.canFindPath);

        level.Goal.Object.SetActive(true);
        // Succeeds at once without any wait, which shows that the failed attempt did not use up
        // the hint.
        level.Manager.FindPath();
        Assert.Equal(2, level.Line.Positions.Count);
    }

    [Fact]
    public void AssignPathBetweenTheNodesBlocksHintsUntilItsOwnFadeEnds()
    {
        var level = new PathFixture(trail: true);
        // AssignPath without arguments takes its ends from these two fields, which FindPath would
        // otherwise have filled in.
        level.Manager.m_PlayerNode = level.Player;
        level.Manager.m_TargetNode = level.Goal.Transform;

        level.Manager.AssignPath();

        Assert.False(level.Manager.canFindPath);
        Assert.True(level.Effect!.IsPlaying);
        // Here the effect plays but no trail runs, unlike after FindPath, which starts both.
        Assert.False(level.Manager.IsTrailRunning);
        Seconds(2.7f);
        Assert.True(level.Manager.canFindPath);
    }

    [Fact]
    public void TrailRunsTheCornersWhileTheLineFollowsThePlayerThenStopsItsEffect()
    {
        var level = new PathFixture(trail: true);
        PathFixture.Block("Wall", 0, 0, 12, 1);
        Frames(1);
        level.Player.Position = new Vector3(0, 0, -5);
        level.Goal.Transform.Position = new Vector3(0, 0, 5);
        level.Manager.followSpeed = 6f;

        level.Manager.FindPath();
        var trail = level.Manager.followObject!;
        Assert.True(trail.ActiveSelf);
        Assert.True(level.Effect!.IsPlaying);
        Assert.True(level.Manager.IsTrailRunning);
        var line = level.Line;

        level.Player.Position = new Vector3(0.5f, 0, -4);
        Frames(1);
        // While the trail runs, the line is rebuilt from the player, so one frame is enough for
        // its start to catch up.
        Assert.Equal(PathFixture.Raised(new Vector3(0.5f, 0, -4)), level.Line.Positions[0]);
        Assert.Equal(level.Manager.GradientColor!.Evaluate(1f), level.Line.ColorGradient.Evaluate(1f));
        Assert.Same(line, level.Line);

        float farthest = 0f;
        // The frame limit turns a trail that never arrives into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; frame < 600 && level.Manager.IsTrailRunning; frame++)
        {
            // The player starts at z = -5 and the wall lies around z = 0, so passing z = 3 means
            // the trail got round it.
            farthest = MathF.Max(farthest, trail.Transform.Position.Z);
            Frames(1);
        }

        Assert.False(level.Manager.IsTrailRunning);
        Assert.False(level.Effect.IsPlaying);
        Assert.True(farthest > 3f, $"the trail got no nearer the goal than z = {farthest}");
        Assert.True(Vector3.Distance(trail.Transform.Position, PathFixture.Raised(level.Goal.Transform.Position)) < 1f);
    }

    [Fact]
    public void TrailToAGoalWithinReachEndsAtOnceOnItsFirstCorner()
    {
        var level = new PathFixture(trail: true);
        // Half a unit away counts as already reached, so the trail stops without travelling.
        level.Goal.Transform.Position = level.Player.Position + new Vector3(0.5f, 0, 0);

        level.Manager.FindPath();
        Frames(1);

        Assert.False(level.Manager.IsTrailRunning);
        Assert.False(level.Effect!.IsPlaying);
        Assert.True(Vector3.Distance(PathFixture.Raised(level.Player.Position), level.Manager.followObject!.Transform.Position) < 0.6f);
    }

    [Fact]
    public void DeletePathRemovesTheLineObjectAtOnce()
    {
        var level = new PathFixture();
        level.Manager.FindPath();
        // Kept in a local, so the destroyed object can still be checked after the manager has let
        // the line go.
        var line = level.Line;

        level.Manager.DeletePath();

        Assert.True(line.Object.IsDestroyed);
        Assert.Equal(0, LineObjects());
        // A second call with no line left must pass without throwing.
        level.Manager.DeletePath();
    }

    [Fact]
    public void RebuildingTheLineFromThePlayerAllocatesNothing()
    {
        var level = new PathFixture();
        PathFixture.Block("Wall", 0, 0, 12, 1);
        Frames(1);
        level.Player.Position = new Vector3(0, 0, -5);
        level.Goal.Transform.Position = new Vector3(0, 0, 5);
        level.Manager.FindPath();
        // Warm-up rounds let lists grow and one-time costs fall before the measurement begins.
        for (int i = 0; i < 20; i++)
        {
            level.Manager.RebuildFromPlayer();
        }

        const int Rounds = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Rounds; i++)
        {
            // The start shifts between x = 0 and 0.6 in steps of 0.1, so consecutive rounds
            // rebuild from different points.
            level.Player.Position = new Vector3((i % 7) * 0.1f, 0, -5);
            Assert.True(level.Manager.RebuildFromPlayer());
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
