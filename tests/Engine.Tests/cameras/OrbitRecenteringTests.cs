/*
 * Walks a target on a fixed course and checks when, how far and how fast the orbit's heading
 * swings round behind it. Orbit turns recentering on with a wait of 1, and Walk moves the target,
 * steps the engine and reports the fastest turn it saw. The tests step once before walking, then
 * compare XAxis.Value with the course or with its start at 0. Walks are counted in frames, so
 * their lengths only make sense next to the wait times and Frame.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

/// <summary>While the target travels away or across, the orbit comes round behind it, after a pause in looking and gently.</summary>
public class OrbitRecenteringTests : CameraTest
{
    private const float Speed = 1.5f;

    private static OrbitCamera Orbit(Transform target)
    {
        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = target;
        orbit.XAxis.InputName = string.Empty;
        orbit.YAxis.InputName = string.Empty;
        orbit.Recentering.Enabled = true;
        orbit.Recentering.WaitTime = 1f;
        orbit.Recentering.RecenteringTime = 2f;
        orbit.Recentering.MaxTurnSpeed = 60f;
        return orbit;
    }

    /// <summary>Walks the target along a heading for a number of frames; returns the fastest turn of the orbit seen, in degrees per second.</summary>
    private static float Walk(Transform target, OrbitCamera orbit, float heading, int frames)
    {
        // Heading 0 walks along positive z and heading 90 along positive x, the same angles the
        // orbit's horizontal axis uses, so a course can be compared with XAxis.Value directly.
        var step = Vector3.Transform(MathX.Forward, MathX.Euler(0f, heading, 0f)) * (Speed * Frame);
        float fastest = 0f;
        for (int i = 0; i < frames; i++)
        {
            float before = orbit.XAxis.Value;
            target.Position += step;
            Step(Frame);
            // DeltaAngle takes the short way round, so a step from 179 to -179 counts as 2 degrees
            // and not 358. Dividing by Frame turns degrees a frame into degrees a second.
            fastest = MathF.Max(fastest, MathF.Abs(MathX.DeltaAngle(before, orbit.XAxis.Value)) / Frame);
        }

        return fastest;
    }

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-60f, -60f)]
    [InlineData(30f, 30f)]
    public void WalkingAwayOrAcrossBringsTheOrbitRoundBehindHerAtAGentleRate(float course, float expected)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = Orbit(target);
        Step(Frame);

        // For the first moment after the start the heading is left where the player put it.
        Walk(target, orbit, course, 45);
        Assert.Equal(0f, orbit.XAxis.Value, 3);

        float fastest = Walk(target, orbit, course, 600);
        // Compared to the nearest whole degree, since the turn is damped and may still be closing
        // the last fraction.
        Assert.Equal(expected, orbit.XAxis.Value, 0);
        // The lower bound shows that there was a turn to measure; the upper one is MaxTurnSpeed
        // with half a degree of slack for rounding.
        Assert.InRange(fastest, 1f, 60f + 0.5f);
    }

    /// <summary>
    /// These courses lead back towards the camera, which starts at heading 0. TowardWaitTime is
    /// left as it is, and 300 frames of walking must not move the axis.
    /// </summary>
    [Theory]
    [InlineData(180f)]
    [InlineData(150f)]
    [InlineData(-140f)]
    public void WalkingTowardsTheCameraLeavesTheHeadingAlone(float course)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = Orbit(target);
        Step(Frame);
        Walk(target, orbit, course, 300);
        Assert.Equal(0f, orbit.XAxis.Value, 3);
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(150f)]
    [InlineData(-140f)]
    public void WithAWaitForComingAtTheCameraALongWalkAtItBringsTheOrbitRoundAfterAll(float course)
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = Orbit(target);
        orbit.Recentering.TowardWaitTime = 2f;
        Step(Frame);

        // A short walk at the camera (the player stepping back) leaves the view alone.
        Walk(target, orbit, course, 110);
        Assert.Equal(0f, orbit.XAxis.Value, 3);

        float fastest = Walk(target, orbit, course, 900);
        // Measured with DeltaAngle because 180 and -180 are the same heading; a plain subtraction
        // could report 360 degrees of error.
        Assert.True(MathF.Abs(MathX.DeltaAngle(orbit.XAxis.Value, course)) < 10f, $"after a long walk on {course} the orbit is at {orbit.XAxis.Value}");
        Assert.InRange(fastest, 1f, 60f + 0.5f);
    }

    [Fact]
    public void StandingStillLeavesTheHeadingAlone()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        // The target faces 90 degrees but does not travel, so a recentering that followed its
        // facing and not its movement would fail here.
        target.Rotation = MathX.Euler(0f, 90f, 0f);
        var orbit = Orbit(target);
        Step(Frame, 300);
        Assert.Equal(0f, orbit.XAxis.Value, 3);
    }

    [Fact]
    public void LookingAroundHoldsItOffUntilThePlayerHasLetGoForTheWaitTime()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = Orbit(target);

        // Input that counts as looking but, with no gain, does not itself move the axis.
        orbit.XAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        orbit.XAxis.MaxSpeed = 0f;
        Step(Frame);
        for (int i = 0; i < 180; i++)
        {
            // The sign flips from frame to frame, so the input is never zero although it averages
            // out to nothing. The target walks across all the while, which would otherwise bring
            // the orbit round.
            orbit.XAxis.InputValue = i % 2 == 0 ? 0.5f : -0.5f;
            Walk(target, orbit, 90f, 1);
        }

        Assert.Equal(0f, orbit.XAxis.Value, 3);

        orbit.XAxis.InputValue = 0f;
        // The wait counts from letting go, not from the start of the walk: 55 frames later the
        // heading must still be untouched, and 60 more must have turned it past 5 degrees.
        Walk(target, orbit, 90f, 55);
        Assert.Equal(0f, orbit.XAxis.Value, 3);
        Walk(target, orbit, 90f, 60);
        Assert.True(orbit.XAxis.Value > 5f, $"a second after letting go the orbit is still at {orbit.XAxis.Value}");
    }

    [Fact]
    public void OffByDefault()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var orbit = Orbit(target);
        // Orbit switches recentering on, so it is switched off again here for the walk. The last
        // line checks the real default on a fresh OrbitCamera.
        orbit.Recentering.Enabled = false;
        Step(Frame);
        Walk(target, orbit, 90f, 400);
        Assert.Equal(0f, orbit.XAxis.Value, 3);
        Assert.False(new OrbitCamera().Recentering.Enabled);
    }
}
