/*
 * Stands an OrbitCamera among box walls, steps it frame by frame and checks where its eye ends up.
 * Most cases put up walls with Wall or Build, make the orbit with Orbit, then call Step and read
 * orbit.State. AssertClearAtArmsLength holds the shared rule: far enough from the framed point,
 * near plane out of the walls, and an open line between the two. Min, Framing and Lens feed both
 * the set-up and the checks, so a change to one of them moves both together. The last test needs
 * no scene and checks the sphere's size by arithmetic.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Tests.Cameras;

/// <summary>An orbit that keeps arm's length from its target goes up and round walls, its whole lens clear of them.</summary>
public class OrbitKeepsDistanceTests : CameraTest
{
    private const float Min = 1.5f;
    /// <summary>
    /// Height of the framed point above the target's feet. Distances and sight lines are measured
    /// from here, not from the target's own position.
    /// </summary>
    private static readonly Vector3 Framing = new(0f, 1.3f, 0f);

    // A deep near plane, so its corners reach well past a small eye radius.
    private static readonly CameraLens Lens = new(60f, 0.3f, 100f);

    /// <summary>
    /// Collision is set up so that FitNearPlane matters: the radius of 0.05 is far below the near
    /// plane's half diagonal of about 0.353 for Lens, so a sweep using the bare radius would let
    /// the lens corners into a wall.
    /// </summary>
    private static OrbitCamera Orbit(Transform target, float heading, float height = 0.5f)
    {
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = target;
        orbit.Lens = Lens;
        orbit.XAxis.Value = heading;
        orbit.YAxis.Value = height;
        orbit.Composer.TrackedObjectOffset = Framing;
        orbit.Collision.Enabled = true;
        orbit.Collision.Radius = 0.05f;
        orbit.Collision.MinDistance = Min;
        orbit.Collision.Damping = 0.5f;
        orbit.Collision.FitNearPlane = true;
        orbit.Collision.KeepDistance = true;
        return orbit;
    }

    /// <summary>
    /// The box is centred on its position and the size is its full extent. A centre at z = -1 with
    /// a depth of 0.4 gives faces at z = -1.2 and z = -0.8.
    /// </summary>
    private static void Wall(string name, Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Walls round a target at the origin; the orbit starts where they are worst.</summary>
    private static float Build(string fixture)
    {
        switch (fixture)
        {
            case "wall behind her":
                // Taller than any ring: the only way is round to the side.
                Wall("Back", new Vector3(0f, 5f, -1f), new Vector3(20f, 10f, 0.4f));
                return 0f;
            case "low wall behind her":
                // The top is at 1.2, just under the framed point at 1.3, so rising is a way out
                // here, unlike beside the 10 m walls.
                Wall("Back", new Vector3(0f, 0.6f, -1f), new Vector3(20f, 1.2f, 0.4f));
                return 0f;
            case "corridor":
                // Two house fronts 1.8 m apart; the orbit starts looking across the corridor.
                Wall("Left", new Vector3(-1.1f, 5f, 0f), new Vector3(0.4f, 10f, 40f));
                Wall("Right", new Vector3(1.1f, 5f, 0f), new Vector3(0.4f, 10f, 40f));
                return 90f;
            case "corner":
                Wall("Back", new Vector3(0f, 5f, -1f), new Vector3(20f, 10f, 0.4f));
                Wall("Side", new Vector3(-1f, 5f, 0f), new Vector3(0.4f, 10f, 20f));
                return -45f;
            default:
                throw new ArgumentOutOfRangeException(nameof(fixture));
        }
    }

    /// <summary>
    /// Feet defaults to the origin, where the standing tests put the target. A test that moves its
    /// target must pass the current position, or the distance is measured from the wrong place.
    /// </summary>
    private static void AssertClearAtArmsLength(OrbitCamera orbit, string when, Vector3 feet = default)
    {
        var eye = orbit.State.Position;
        var anchor = feet + Framing;
        float away = Vector3.Distance(anchor, eye);
        // The millimetre of slack absorbs float rounding; it is not room for the eye to drift
        // closer.
        Assert.True(away >= Min - 1e-3f, $"{when}: the eye is {away:0.000} m from her");
        // The sphere round the eye has the near plane's half diagonal as its radius, about 0.353,
        // so it reaches the lens corners whichever way the camera is turned.
        float lens = CameraCollision.NearPlaneHalfDiagonal(Lens, 16f / 9f);
        Assert.False(Brackwater.Engine.Physics.Physics.CheckSphere(eye, lens), $"{when}: the near plane at {eye} is inside a wall");
        // The sphere check alone would pass an eye standing clear on the far side of a wall, so a
        // ray from the framed point to the eye must also meet nothing.
        Assert.False(Brackwater.Engine.Physics.Physics.Raycast(anchor, Vector3.Normalize(eye - anchor), away), $"{when}: a wall stands between her and the eye at {eye}");
    }

    [Theory]
    [InlineData("wall behind her")]
    [InlineData("low wall behind her")]
    [InlineData("corridor")]
    [InlineData("corner")]
    public void TheEyeStaysAtArmsLengthWithItsNearPlaneClearOfTheWalls(string fixture)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        float heading = Build(fixture);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = Orbit(target, heading);
        // The check runs from the first frame on, so the orbit gets no frames to settle in before
        // it has to be clear.
        for (int frame = 0; frame < 60; frame++)
        {
            Step(Frame);
            AssertClearAtArmsLength(orbit, $"{fixture}, frame {frame}");
        }
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.6f, false)]
    [InlineData(0.2f, false)]
    [InlineData(0.6f, true)]
    public void WithHerBackToAHouseTheLookTurnedRoundStaysOutOfIt(float gapInSweeps, bool inACorner)
    {
        MakeBrain(CameraBlendDefinition.Cut);

        // She leans on a house front: the point framed on her chest is as near the wall as the
        // swept sphere is wide, or nearer, so the sphere touches the wall where it sets out.
        var orbit = Orbit(MakeTarget("Player", Vector3.Zero), heading: 180f);
        // The gap is a share of the real cast radius, so the orbit has to exist first. With a
        // radius a little over 0.353, a share of 0.2 leaves her roughly 0.07 m off the wall.
        float gap = orbit.Collision.CastRadius(Lens, 16f / 9f) * gapInSweeps;
        // Half the 4 m depth is added to the gap so that the front face lies exactly at z = -gap.
        // The neighbour's side face is placed at x = -gap in the same way.
        Wall("House", new Vector3(0f, 5f, -gap - 2f), new Vector3(20f, 10f, 4f));
        if (inACorner)
        {
            Wall("Next door", new Vector3(-gap - 2f, 5f, 8f), new Vector3(4f, 10f, 20f));
        }

        Step(Frame);

        // The mouse turns the look a whole way round her, across the house and back out.
        for (int frame = 0; frame < 240; frame++)
        {
            // 240 frames of 1.5 degrees make 360. The heading is set before the step, so the same
            // frame has to resolve a look that points into the house.
            orbit.XAxis.Value = orbit.XAxis.Standardize(orbit.XAxis.Value + 1.5f);
            Step(Frame);
            AssertClearAtArmsLength(orbit, $"{gap:0.000} m off the wall, frame {frame}");
        }
    }

    [Fact]
    public void OverALowWallTheOrbitRisesRatherThanTurning()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        Build("low wall behind her");
        var orbit = Orbit(MakeTarget("Player", Vector3.Zero), heading: 0f, height: 0.2f);
        Step(Frame, 10);
        // A heading still at zero shows the way out was found on the vertical axis alone.
        Assert.Equal(0f, orbit.XAxis.Value, 3);
        Assert.True(orbit.YAxis.Value > 0.2f, $"the vertical axis stayed at {orbit.YAxis.Value}");
        // The wall's far face is at z = -1.2, so an eye beyond that has gone over the wall and not
        // stopped in front of it.
        Assert.True(orbit.State.Position.Z < -1.2f, $"the eye at {orbit.State.Position} is not behind her over the wall");
    }

    [Fact]
    public void InTheCorridorItTurnsToLookAlongIt()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        float heading = Build("corridor");
        var orbit = Orbit(MakeTarget("Player", Vector3.Zero), heading);
        Step(Frame, 10);
        var eye = orbit.State.Position;
        // The house fronts' inner faces are at x = -0.9 and 0.9. Looking straight across would
        // leave z near 0, so the next check on z shows that the orbit has turned.
        Assert.InRange(eye.X, -0.9f, 0.9f);
        Assert.True(MathF.Abs(eye.Z) > 1f, $"the eye at {eye} is not along the corridor");
    }

    [Fact]
    public void WalkingPastAHouseCornerTheEyeSlidesRoundItRatherThanJumping()
    {
        MakeBrain(CameraBlendDefinition.Cut);

        // A house whose corner she passes, the camera behind her on the house's side.
        Wall("House", new Vector3(-5f, 5f, -5.6f), new Vector3(10f, 10f, 10f));
        // The house covers x from -10 to 0 and has its front at z = -0.6. She starts at x = 3 with
        // open ground behind her and walks towards negative x along z = 0, so the house comes in
        // behind her.
        var target = MakeTarget("Player", new Vector3(3f, 0f, 0f));
        var orbit = Orbit(target, heading: 0f);
        Step(Frame);
        float longest = 0f;
        // Taken after the first step, so that the orbit's initial placement does not count as a
        // jump.
        var last = orbit.State.Position;
        for (int frame = 0; frame < 240; frame++)
        {
            target.Position += new Vector3(-1.5f * Frame, 0f, 0f);
            Step(Frame);
            AssertClearAtArmsLength(orbit, $"frame {frame}", target.Position);
            longest = MathF.Max(longest, Vector3.Distance(last, orbit.State.Position));
            last = orbit.State.Position;
        }

        Assert.True(MathF.Abs(orbit.XAxis.Value) > 5f, "she walked past the corner without the orbit going round it");
        Assert.True(longest < 0.35f, $"the eye jumped {longest:0.00} m in one frame");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WalkingStraightAtTheShotDoesNotBringItNearerThanTheMinimum(bool keepDistance)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = Orbit(target, heading: 0f);
        orbit.Collision.KeepDistance = keepDistance;

        // A slow body and a quick walk towards it: the damping alone lets her come close.
        orbit.OrbitDamping = new Vector3(3f, 3f, 3f);
        Step(Frame);
        float nearest = float.PositiveInfinity;
        for (int frame = 0; frame < 90; frame++)
        {
            target.Position += new Vector3(0f, 0f, -4f * Frame);
            Step(Frame);
            nearest = MathF.Min(nearest, Vector3.Distance(target.Position + Framing, orbit.State.Position));
        }

        // The comparison binds tighter than the equality, so this reads keepDistance == (nearest
        // >= Min - 1e-3f). With the setting off she has to come closer than the minimum, which
        // proves that the walk really puts the rule to the test.
        Assert.True(keepDistance == nearest >= Min - 1e-3f, $"keeping distance {keepDistance}: she came within {nearest:0.000} m of the eye");
    }

    [Fact]
    public void TheSweptSphereCoversTheNearPlaneWhenThatIsLargerThanTheRadius()
    {
        var collision = new CameraCollision { Radius = 0.05f, FitNearPlane = true };
        // Half the near plane's height is near * tan(fov / 2), with 30 degrees as half of 60. The
        // factor sqrt(1 + aspect squared), where (16/9) squared is 256/81, stretches it to the
        // corner: about 0.353.
        float corner = 0.3f * MathF.Tan(30f * MathX.Deg2Rad) * MathF.Sqrt(1f + (16f * 16f / 81f));
        Assert.Equal(corner, CameraCollision.NearPlaneHalfDiagonal(Lens, 16f / 9f), 4);
        // The cast radius may exceed the corner by up to 0.02 but must not fall short of it. The
        // cases below show that a larger radius wins unchanged, and that without fitting the
        // radius stands even when it is too small.
        Assert.InRange(collision.CastRadius(Lens, 16f / 9f), corner, corner + 0.02f);
        collision.Radius = 0.5f;
        Assert.Equal(0.5f, collision.CastRadius(Lens, 16f / 9f), 4);
        collision.FitNearPlane = false;
        collision.Radius = 0.05f;
        Assert.Equal(0.05f, collision.CastRadius(Lens, 16f / 9f), 4);
    }
}
