/*
 * Checks camera shakes from source to output. A source generates an impulse, CameraSystem keeps it
 * until its duration has passed, and a listener on a shot or on the brain's object adds the
 * displacement to the position. Most tests build a brain with cuts, a shot and a listener, step
 * once so that the shot is live, then generate an impulse and compare the output with the resting
 * position. One test evaluates the signal shapes directly, without a scene.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class ImpulseTests : CameraTest
{
    /// <summary>
    /// Velocity has length 1 and points down, so a displacement reads directly as the signal's
    /// strength, with a negative Y when the signal is positive.
    /// </summary>
    private static ImpulseSource Shaker(ImpulseShape shape, float duration = 0.5f)
    {
        var source = new SceneObject("Shaker").AddComponent<ImpulseSource>();
        source.Shape = shape;
        source.Duration = duration;
        source.Amplitude = 1f;
        source.DefaultVelocity = new Vector3(0, -1, 0);
        return source;
    }

    [Theory]
    [InlineData(ImpulseShape.Bump)]
    [InlineData(ImpulseShape.Recoil)]
    [InlineData(ImpulseShape.Explosion)]
    [InlineData(ImpulseShape.Rumble)]
    public void AShakeMovesTheShotAndDiesAwayToNothingAtItsEnd(ImpulseShape shape)
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var shot = MakeShot("Main", 10, new Vector3(1, 2, 3));
        shot.Object.AddComponent<ImpulseListener>();
        var source = Shaker(shape);
        Step(Frame);

        source.GenerateImpulse();
        float largest = 0f;
        // A 0.5 second shake lasts 30 frames, so these 29 all fall within it. The two steps after
        // the loop pass its end.
        for (int i = 0; i < 29; i++)
        {
            Step(Frame);
            largest = MathF.Max(largest, Vector3.Distance(new Vector3(1, 2, 3), brain.OutputPosition));
        }

        Assert.InRange(largest, 0.2f, 1.6f);
        Step(Frame, 2);
        // The comparison is exact: a finished shake must leave no remainder, and its entry must be
        // gone from the system as well.
        Assert.Equal(new Vector3(1, 2, 3), brain.OutputPosition);
        Assert.Equal(0, Runtime.System<CameraSystem>().ImpulseCount);
    }

    /// <summary>
    /// Duration is 1, so t is also the fraction of the shake. Bump fits sin(πt), which gives
    /// 0.70711 at 0.25. Recoil at 0.55 is halfway from its peak at 0.1 to the end, and 0.5 squared
    /// is 0.25. Explosion at 0.0125 is an eighth of a 10 Hz cycle, 0.70711, times 0.9875 squared.
    /// At or past the end the result is 0.
    /// </summary>
    [Theory]
    [InlineData(ImpulseShape.Bump, 0.5f, 1f)]
    [InlineData(ImpulseShape.Bump, 0.25f, 0.70711f)]
    [InlineData(ImpulseShape.Recoil, 0.1f, 1f)]
    [InlineData(ImpulseShape.Recoil, 0.55f, 0.25f)]
    [InlineData(ImpulseShape.Explosion, 0.0125f, 0.68954f)]
    [InlineData(ImpulseShape.Bump, 1f, 0f)]
    [InlineData(ImpulseShape.Explosion, 1.2f, 0f)]
    public void SignalShapesAtPointsOfTheirDuration(ImpulseShape shape, float t, float expected)
    {
        var e = new ImpulseEvent { Velocity = new Vector3(2, 0, 0), Duration = 1f, Frequency = 10f, Channel = 1, Shape = shape };
        Assert.Equal(expected * 2f, e.Displacement(t, Vector3.Zero).X, 4);
    }

    [Fact]
    public void ListenerGainChannelsAndDistanceScaleWhatIsFelt()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        MakeShot("Main", 10, Vector3.Zero);
        // This listener sits on the brain's object, not on the shot, so it acts on the output
        // whichever shot is live.
        var listener = brain.Object.AddComponent<ImpulseListener>();
        listener.Gain = 2f;
        var source = Shaker(ImpulseShape.Bump, 1f);
        source.Transform.Position = new Vector3(0, 0, 4);
        source.DissipationDistance = 8f;
        Step(0.25f);

        source.GenerateImpulse(0.5f);
        Step(0.25f, 2);
        // Bump at half time is full strength: 0.5 force × 2 gain × (1 − 4/8)² falloff.
        Assert.Equal(-0.25f, brain.OutputPosition.Y, 4);

        // The shake is still running here, so a zero output shows that the mask filters it in the
        // listener.
        listener.ChannelMask = 2;
        Step(Frame);
        Assert.Equal(Vector3.Zero, brain.OutputPosition);

        // -1 sets every bit, so channels no longer hide anything and only the distance, 20 against
        // a reach of 8, can silence the new impulse.
        listener.ChannelMask = -1;
        source.Transform.Position = new Vector3(0, 0, 20);
        source.GenerateImpulse(new Vector3(5, 0, 0));
        Step(0.25f);
        // Only X is compared, because the first shake acts along Y and is about 0.77 seconds into
        // its 1 second.
        Assert.Equal(0f, brain.OutputPosition.X);
    }

    [Fact]
    public void PauseHoldsAShakeWhereItIs()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var shot = MakeShot("Main", 10, Vector3.Zero);
        shot.Object.AddComponent<ImpulseListener>();
        var source = Shaker(ImpulseShape.Bump, 1f);
        Step(0.25f);
        source.GenerateImpulse();
        Step(0.25f);
        var held = brain.OutputPosition;
        Time.TimeScale = 0f;
        // Eight steps add up to 2 seconds, twice the shake's duration, so it would have ended if
        // it aged by unscaled time.
        Step(0.25f, 8);
        Assert.Equal(held, brain.OutputPosition);
        Assert.Equal(1, Runtime.System<CameraSystem>().ImpulseCount);
    }

    [Fact]
    public void ShakeIsNotWrittenIntoTheShotsOwnPlacement()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var target = MakeTarget("Player", Vector3.Zero);
        var shot = new SceneObject("Follow").AddComponent<VirtualCamera>();
        shot.Body = CameraBody.Transposer;
        // Without damping the shot sits exactly at its follow offset, so any trace of the shake in
        // its transform would fail the exact comparison below.
        shot.Transposer.Damping = Vector3.Zero;
        shot.Follow = target;
        shot.Object.AddComponent<ImpulseListener>();
        var source = Shaker(ImpulseShape.Recoil, 0.5f);
        Step(Frame);
        source.GenerateImpulse();
        // Ten of 30 frames leave the recoil well short of its end, so State still carries a
        // displacement.
        Step(Frame, 10);
        Assert.NotEqual(shot.Transform.Position, shot.State.Position);
        Assert.Equal(new Vector3(0, 2, -6), shot.Transform.Position);
    }

    [Fact]
    public void AShakeOnEveryStepOfAHalfSecondShakeAllocatesNothing()
    {
        MakeBrain(CameraBlendDefinition.Cut);
        var shot = MakeShot("Main", 10, new Vector3(1, 2, 3));
        shot.Object.AddComponent<ImpulseListener>();
        var source = Shaker(ImpulseShape.Rumble);

        // A few first shakes let the code settle, as it has by the middle of a duel, without
        // ever holding more than a handful at once.
        for (int i = 0; i < 60; i++)
        {
            // Each shake lasts 30 frames, so one every 20 frames means at most two at once.
            if (i % 20 == 0)
            {
                source.GenerateImpulse();
            }

            Step(Frame);
        }

        // Lets the last shakes run out, so the measured part starts with an empty system.
        Step(Frame, 60);
        Assert.Equal(0, Runtime.System<CameraSystem>().ImpulseCount);

        // The counter covers this thread alone. It is read again before the assertions, so their
        // own allocations are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            source.GenerateImpulse();
            Step(Frame);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // With one shake per frame and 30 frames of life, about 30 are alive together. This shows
        // that the zero was measured under load and not because impulses were dropped.
        Assert.InRange(Runtime.System<CameraSystem>().ImpulseCount, 25, 40);
        Assert.Equal(0, allocated);
    }
}
