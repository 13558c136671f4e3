/*
 * Checks how a dolly track turns a path position into a point, a tangent and a length. Positions
 * come in three units: waypoint index, distance along the path and a 0 to 1 fraction. Most cases
 * use one L-shaped track, whose straight legs give results that can be worked out by hand, and
 * separate cases cover smoothing, placement, edits and tracks too short to have a leg. No frames
 * are stepped: the track is asked directly after its waypoints are set.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class DollyTrackTests : EngineTest
{
    // An L: 10 along +x, then 10 along +z.
    private static DollyTrack LTrack(bool looped, bool smooth)
    {
        // The open track is 20 long. Looping adds a third leg from (10, 0, 10) back to the start,
        // the diagonal of 14.1421.
        var track = new SceneObject("Track").AddComponent<DollyTrack>();
        track.Looped = looped;
        track.Smooth = smooth;
        track.Waypoints.AddRange(new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10) });
        return track;
    }

    /// <summary>
    /// An open track clamps: 7 gives the end and -3 the start. A looped one wraps over its three
    /// segments, so 3.5 becomes 0.5 and -0.5 becomes 2.5, halfway along the closing diagonal.
    /// Normalized 0.9 is 18 of 20 units, which is 8 into the second leg.
    /// </summary>
    [Theory]
    [InlineData(false, PathPositionUnits.Waypoints, 0f, 0f, 0f)]
    [InlineData(false, PathPositionUnits.Waypoints, 0.5f, 5f, 0f)]
    [InlineData(false, PathPositionUnits.Waypoints, 1.25f, 10f, 2.5f)]
    [InlineData(false, PathPositionUnits.Waypoints, 2f, 10f, 10f)]
    [InlineData(false, PathPositionUnits.Waypoints, 7f, 10f, 10f)]
    [InlineData(false, PathPositionUnits.Waypoints, -3f, 0f, 0f)]
    [InlineData(false, PathPositionUnits.Distance, 4f, 4f, 0f)]
    [InlineData(false, PathPositionUnits.Distance, 15f, 10f, 5f)]
    [InlineData(false, PathPositionUnits.Distance, 25f, 10f, 10f)]
    [InlineData(false, PathPositionUnits.Normalized, 0.25f, 5f, 0f)]
    [InlineData(false, PathPositionUnits.Normalized, 0.9f, 10f, 8f)]
    [InlineData(true, PathPositionUnits.Waypoints, 2.5f, 5f, 5f)]
    [InlineData(true, PathPositionUnits.Waypoints, 3.5f, 5f, 0f)]
    [InlineData(true, PathPositionUnits.Waypoints, -0.5f, 5f, 5f)]
    [InlineData(true, PathPositionUnits.Normalized, 1f, 0f, 0f)]
    public void PositionAtPathPositionsOfAStraightLinedTrack(bool looped, PathPositionUnits units, float position, float x, float z)
    {
        var track = LTrack(looped, smooth: false);
        var p = track.EvaluatePosition(position, units);
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), p) < 1e-3f, $"got {p}");
    }

    /// <summary>
    /// Three waypoints make two segments when open and three when looped. The looped distance is 10
    /// + 10 + 14.1421.
    /// </summary>
    [Theory]
    [InlineData(false, PathPositionUnits.Waypoints, 2f)]
    [InlineData(true, PathPositionUnits.Waypoints, 3f)]
    [InlineData(false, PathPositionUnits.Distance, 20f)]
    [InlineData(true, PathPositionUnits.Distance, 34.1421f)]
    [InlineData(true, PathPositionUnits.Normalized, 1f)]
    public void MaxPositionCountsSegmentsLengthOrOne(bool looped, PathPositionUnits units, float expected) =>
        Assert.Equal(expected, LTrack(looped, smooth: false).MaxPosition(units), 3);

    /// <summary>
    /// Waypoints stand 4 apart, so position 2.25 must land at z = 9 and also convert to distance 9.
    /// Positions 0 and 3 cover the ends, where a waypoint has a neighbour on one side only and the
    /// tangent must still point forward.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.25f)]
    [InlineData(3f)]
    public void SmoothTrackPassesThroughEvenlySpacedStraightWaypointsAtEvenSpeed(float position)
    {
        var track = new SceneObject("Rail").AddComponent<DollyTrack>();
        for (int i = 0; i < 4; i++)
        {
            track.Waypoints.Add(new Vector3(0, 0, i * 4));
        }

        var p = track.EvaluatePosition(position, PathPositionUnits.Waypoints);
        Assert.True(Vector3.Distance(new Vector3(0, 0, position * 4), p) < 1e-4f, $"got {p}");
        Assert.Equal(position * 4, track.FromWaypointUnits(position, PathPositionUnits.Distance), 3);
        Assert.True(Vector3.Distance(MathX.Forward, track.EvaluateTangent(position, PathPositionUnits.Waypoints)) < 1e-4f);
    }

    [Fact]
    public void SmoothTrackCurvesThroughEveryWaypoint()
    {
        var track = LTrack(looped: false, smooth: true);
        for (int i = 0; i < 3; i++)
        {
            // A whole-number position must land on the waypoint itself, so smoothing may bend the
            // path between waypoints but not move it off them.
            Assert.True(Vector3.Distance(track.Waypoints[i], track.EvaluatePosition(i, PathPositionUnits.Waypoints)) < 1e-4f);
        }

        // The corner is rounded: the curve leaves the straight legs between waypoints.
        var mid = track.EvaluatePosition(1.5f, PathPositionUnits.Waypoints);
        Assert.True(mid.X > 10.1f, $"got {mid}");
        // 20 is the length of the two straight legs, and a path that bows away from them has to be
        // longer.
        Assert.True(track.PathLength > 20f);
    }

    /// <summary>
    /// The expected vectors have length 1, so the tangent must come back normalized and not as the
    /// leg's 10 unit span.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(1.5f, 0f, 1f)]
    public void TangentFollowsTheLeg(float position, float x, float z)
    {
        var track = LTrack(looped: false, smooth: false);
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), track.EvaluateTangent(position, PathPositionUnits.Waypoints)) < 1e-4f);
    }

    [Fact]
    public void PlacementAndEditsOfTheWaypointsAreTakenIntoAccount()
    {
        var track = LTrack(looped: false, smooth: false);
        // Reading the length before each change matters: a length kept from this call would show
        // up as a wrong result below.
        Assert.Equal(20f, track.PathLength, 3);
        track.Transform.Position = new Vector3(0, 5, 0);
        track.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(40f, track.PathLength, 3);
        // Position 1.5 is (10, 0, 5) locally; doubled and raised by 5 it becomes (20, 5, 10).
        Assert.True(Vector3.Distance(new Vector3(20, 5, 10), track.EvaluatePosition(1.5f, PathPositionUnits.Waypoints)) < 1e-3f);

        // The list element is replaced without telling the track. The second leg is now 20 locally
        // and 40 in the world, so the whole is 20 + 40.
        track.Waypoints[2] = new Vector3(10, 0, 20);
        Assert.Equal(60f, track.PathLength, 3);
        Assert.True(Vector3.Distance(new Vector3(20, 5, 40), track.EvaluatePosition(60f, PathPositionUnits.Distance)) < 1e-3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TracksWithTooFewWaypointsStayPut(int count)
    {
        var track = new SceneObject("Short").AddComponent<DollyTrack>();
        track.Transform.Position = new Vector3(1, 1, 1);
        if (count == 1)
        {
            track.Waypoints.Add(new Vector3(2, 0, 0));
        }

        Assert.Equal(0f, track.PathLength);
        Assert.Equal(0f, track.MaxPosition(PathPositionUnits.Waypoints));
        // With no waypoints the track answers with its own position, and with one it answers with
        // that point placed in the world, here (3, 1, 1).
        var expected = new Vector3(1, 1, 1) + (count == 1 ? new Vector3(2, 0, 0) : Vector3.Zero);
        Assert.Equal(expected, track.EvaluatePosition(3f, PathPositionUnits.Distance));
        // NaN must not spread into the result, so the comparison is exact.
        Assert.Equal(expected, track.EvaluatePosition(float.NaN, PathPositionUnits.Waypoints));
    }
}
