using System.Numerics;
using Brackwater.Autoplay;
using Brackwater.Engine;

namespace Brackwater.Playthrough.Tests;

public class AutoplaySteeringTests
{
    // An L-shaped line: 10 m north, then 10 m east.
    private static List<Vector3> Ell() => [new(0, 0.1f, 0), new(0, 0.1f, 10), new(10, 0.1f, 10)];

    [Theory]
    [InlineData(0f, 0f, 1)]      // at the start: head for the bend
    [InlineData(0.2f, 5f, 1)]    // half way up the first stretch
    [InlineData(0f, 9.7f, 2)]    // within reach of the bend: the corner after it
    [InlineData(4f, 10.3f, 2)]   // on the second stretch
    [InlineData(6f, 7f, 2)]      // cut across the inside of the bend, nearer the second stretch
    [InlineData(9.8f, 10f, 2)]   // at the end: the last corner, for the caller to see arrival
    [InlineData(-3f, -4f, 1)]    // behind the start
    public void HeadsForTheFarEndOfTheStretchBeingWalked(float x, float z, int expected)
    {
        Assert.Equal(expected, Steering.NextCorner(Ell(), new Vector3(x, 0, z), 0.6f));
    }

    [Fact]
    public void ALineTooShortToFollowHasNoOrOnlyItsOneCorner()
    {
        Assert.Equal(-1, Steering.NextCorner([], Vector3.Zero, 0.6f));
        Assert.Equal(0, Steering.NextCorner([new Vector3(3, 0, 3)], Vector3.Zero, 0.6f));
    }

    [Fact]
    public void HeightOfTheLineDoesNotCount()
    {
        var high = new List<Vector3> { new(0, 5, 0), new(0, 5, 10) };
        Assert.Equal(1, Steering.NextCorner(high, new Vector3(0, 0, 9.5f), 0.6f));
        Assert.Equal(0.5f, Steering.FlatDistance(new Vector3(0, 0, 9.5f), high[1]), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]       // camera north, go north: stick forward
    [InlineData(0f, 1f, 0f, 1f, 0f)]       // camera north, go east: stick right
    [InlineData(90f, 1f, 0f, 0f, 1f)]      // camera looking east, go east: stick forward
    [InlineData(90f, 0f, 1f, -1f, 0f)]     // camera looking east, go north: stick left
    [InlineData(180f, 0f, 1f, 0f, -1f)]    // camera looking south, go north: stick back
    [InlineData(-45f, -1f, 1f, 0f, 1f)]    // camera north-west, go north-west: stick forward
    public void TheStickPointsTheWayAsTheCameraSeesIt(float cameraYaw, float dx, float dz, float h, float v)
    {
        var rotation = MathX.Euler(20f, cameraYaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);

        var stick = Steering.Stick(new Vector3(dx, 0.3f, dz), forward, right);

        Assert.Equal(h, stick.X, 3);
        Assert.Equal(v, stick.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(33f)]
    [InlineData(137f)]
    [InlineData(-100f)]
    public void TheControllerTurnsTheStickBackIntoTheWantedDirection(float cameraYaw)
    {
        // The input step moves along v·(camera forward, flattened) + h·(camera right).
        var rotation = MathX.Euler(30f, cameraYaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        for (int deg = 0; deg < 360; deg += 30)
        {
            var wanted = new Vector3(MathF.Sin(deg * MathF.PI / 180f), 0, MathF.Cos(deg * MathF.PI / 180f));
            var stick = Steering.Stick(wanted * 4f, forward, right);
            var move = (stick.Y * flatForward) + (stick.X * right);
            move.Y = 0;
            Assert.Equal(1f, stick.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(move), wanted) > 0.999f, $"yaw {cameraYaw}, heading {deg}: moved {move}");
        }
    }

    [Fact]
    public void NoWayToGoCentresTheStick()
    {
        Assert.Equal(Vector2.Zero, Steering.Stick(new Vector3(0, 2, 0), Vector3.UnitZ, Vector3.UnitX));
    }
}
