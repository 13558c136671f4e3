/*
 * Checks how a camera brain picks the live shot, blends to it and decides when to update. Tests
 * create shots with different positions, change priority, visibility or overrides, and then step
 * frames; the output position shows which shot, or what mix, is on screen. A change takes effect
 * at the next update, not when the property is set. The frame that switches shots starts the blend
 * at weight zero, so a blend needs its full duration in further frames. Small movers at the bottom
 * half check the update timing against physics steps and late-frame calls.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class CameraBrainTests : CameraTest
{
    [Theory]
    [InlineData(new[] { 10, 20, 5 }, 1)]
    [InlineData(new[] { 10, 10, 10 }, 2)]
    [InlineData(new[] { 30, 30, 10 }, 1)]
    [InlineData(new[] { -5, -10 }, 0)]
    [InlineData(new[] { 7 }, 0)]
    public void HighestPriorityIsLiveAndTheLastEnabledWinsATie(int[] priorities, int expected)
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var shots = new VirtualCamera[priorities.Length];
        for (int i = 0; i < priorities.Length; i++)
        {
            // Each shot stands at an X equal to its index, so the output position also names the
            // winner.
            shots[i] = MakeShot("Shot" + i, priorities[i], new Vector3(i, 0, 0));
        }

        Step(Frame);
        Assert.Same(shots[expected], brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(expected, 0, 0), brain.OutputPosition);
        Assert.Equal(new Vector3(expected, 0, 0), brain.Transform.Position);
    }

    [Fact]
    public void ReEnablingATiedShotMakesItLiveAndLoweringOrHidingReturnsToTheNext()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var a = MakeShot("A", 10, new Vector3(1, 0, 0));
        var b = MakeShot("B", 10, new Vector3(2, 0, 0));
        var c = MakeShot("C", 5, new Vector3(3, 0, 0));
        Step(Frame);
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Enabling again counts as the latest enabling, so A now wins the tie at 10 that B held by
        // being created later.
        a.Enabled = false;
        a.Enabled = true;
        Step(Frame);
        Assert.Same(a, brain.ActiveVirtualCamera);

        a.Priority = 0;
        Step(Frame);
        Assert.Same(b, brain.ActiveVirtualCamera);

        // With A at 0 and B hidden, C at 5 is the highest left. Once C is destroyed, A wins even
        // with priority 0.
        b.Object.SetActive(false);
        Step(Frame);
        Assert.Same(c, brain.ActiveVirtualCamera);

        Objects.Destroy(c.Object);
        Step(Frame);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.OutputPosition);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 1.5625f)]
    [InlineData(4, 5f)]
    [InlineData(6, 8.4375f)]
    [InlineData(8, 10f)]
    public void EaseInOutBlendIsHalfWayAtHalfTimeAndEndsAtItsDuration(int quarterSeconds, float expectedX)
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(2f));
        MakeShot("Far", 10, Vector3.Zero, 40f);
        var near = MakeShot("Near", 5, new Vector3(10, 0, 0), 60f);
        Step(0.25f);

        near.Priority = 20;
        // This frame makes the switch and shows weight zero, so the time given by the test row is
        // counted only from the next step.
        Step(0.25f);
        Assert.True(brain.IsBlending);
        Assert.Same(near, brain.ActiveVirtualCamera);
        // Two steps are 0.5 s of a 2 s blend: progress 0.25, weight 0.15625, X 1.5625.
        Step(0.25f, quarterSeconds);

        Assert.Equal(expectedX, brain.OutputPosition.X, 4);
        // X runs from 0 to 10 while the lens goes from 40 to 60 degrees, so each unit of X is
        // worth two degrees.
        Assert.Equal(40f + (expectedX * 2f), brain.OutputFieldOfView, 3);
        Assert.Equal(quarterSeconds < 8, brain.IsBlending);
        // At eight steps the blend has ended and there is none left to inspect.
        if (brain.ActiveBlend is { } blend)
        {
            Assert.Equal(quarterSeconds * 0.25f / 2f, blend.Progress, 5);
            Assert.Equal(expectedX / 10f, blend.Weight, 4);
        }
    }

    [Fact]
    public void BlendTurnsTheRotationAlongTheShortestArc()
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(1f));
        var a = MakeShot("A", 10, Vector3.Zero);
        var b = MakeShot("B", 5, Vector3.Zero);
        b.Transform.Rotation = MathX.Euler(0, 90, 0);
        Step(0.25f);
        b.Priority = 20;
        // The first of the three steps switches and the other two add 0.5 s, so the rotation is
        // halfway and 45 degrees from either shot.
        Step(0.25f, 3);
        Assert.Equal(45f, MathX.Angle(a.Transform.Rotation, brain.OutputRotation), 2);
        Assert.Equal(45f, MathX.Angle(b.Transform.Rotation, brain.OutputRotation), 2);
    }

    /// <summary>
    /// A cut ignores its time, and a blend with zero or negative time acts as a cut, so no style
    /// may divide by it or leave a blend open.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Cut, 2f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0f)]
    [InlineData(CameraBlendStyle.Linear, -1f)]
    public void CutOrZeroTimeShowsTheNewShotInTheSwitchingFrame(CameraBlendStyle style, float time)
    {
        var brain = MakeBrain(new CameraBlendDefinition(style, time));
        MakeShot("A", 10, Vector3.Zero);
        var b = MakeShot("B", 5, new Vector3(0, 0, 7));
        Step(Frame);
        b.Priority = 11;
        Step(Frame);
        Assert.False(brain.IsBlending);
        Assert.Null(brain.ActiveBlend);
        Assert.Equal(new Vector3(0, 0, 7), brain.OutputPosition);
    }

    [Fact]
    public void TheFirstShotIsCutToAndTheDefaultBlendIsReadAtTheMomentOfTheSwitch()
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(2f));
        var a = MakeShot("A", 10, Vector3.Zero);
        Step(Frame);
        // With no earlier shot there is nothing to blend from, so the first one appears at once
        // despite the 2 s default.
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.Zero, brain.OutputPosition);

        var b = MakeShot("B", 20, new Vector3(4, 0, 0));
        Step(Frame);
        Assert.True(brain.IsBlending);
        // The running blend keeps the definition it started with. The new default only counts at
        // the next switch, which A's raised priority causes below.
        brain.DefaultBlend = CameraBlendDefinition.Cut;
        Step(Frame);
        Assert.True(brain.IsBlending);

        a.Priority = 30;
        Step(Frame);
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.Zero, brain.OutputPosition);
        Assert.Same(a, brain.ActiveVirtualCamera);
        _ = b;
    }

    /// <summary>
    /// The switch made is always from A to B, and an empty name matches any shot. An exact pair
    /// therefore has to win over the looser 9 s and 8 s entries around it.
    /// </summary>
    [Theory]
    [InlineData("A", "B", true, 0.5f)]
    [InlineData("", "B", false, 1.5f)]
    [InlineData("A", "", false, 2.5f)]
    [InlineData("X", "B", false, 4f)]
    [InlineData("B", "A", false, 4f)]
    public void PairBlendsBeatTheDefaultAndExactNamesBeatAny(string from, string to, bool withLooserEntries, float expectedTime)
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(4f));
        brain.CustomBlends.Add(new CameraBlendOverride { From = from, To = to, Blend = CameraBlendDefinition.EaseInOut(expectedTime) });
        if (withLooserEntries)
        {
            // Less specific entries must lose to the exact one wherever they stand in the list.
            brain.CustomBlends.Insert(0, new CameraBlendOverride { From = string.Empty, To = to, Blend = CameraBlendDefinition.EaseInOut(9f) });
            brain.CustomBlends.Add(new CameraBlendOverride { From = from, To = string.Empty, Blend = CameraBlendDefinition.EaseInOut(8f) });
        }

        MakeShot("A", 10, Vector3.Zero);
        var b = MakeShot("B", 5, Vector3.One);
        Step(Frame);
        b.Priority = 20;
        Step(Frame);
        Assert.NotNull(brain.ActiveBlend);
        Assert.Equal(expectedTime, brain.ActiveBlend!.Duration);
    }

    [Fact]
    public void InterruptingABlendStartsFromWhereTheOutputIsWithoutAJump()
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(1f));
        MakeShot("A", 10, Vector3.Zero);
        var b = MakeShot("B", 5, new Vector3(10, 0, 0));
        var c = MakeShot("C", 5, new Vector3(0, 10, 0));
        Step(0.1f);
        b.Priority = 20;
        // One switching frame and three more put the blend at 0.3, a weight of 0.216, so X is
        // about 2.16 when C interrupts.
        Step(0.1f, 4);
        var before = brain.OutputPosition;
        Assert.InRange(before.X, 1f, 9f);

        c.Priority = 30;
        Step(0.1f);
        Near(before, brain.OutputPosition, 1e-5f);
        // No single shot matches a half-finished blend, so the new blend starts from the held
        // output and has no from shot.
        Assert.Null(brain.ActiveBlend!.From);
        Step(0.1f, 10);
        Assert.Equal(new Vector3(0, 10, 0), brain.OutputPosition);
    }

    [Fact]
    public void HidingTheLiveShotBlendsBackFromWhereItWas()
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(1f));
        MakeShot("Main", 10, Vector3.Zero);
        var focus = MakeShot("Focus", 20, new Vector3(6, 0, 0));
        Step(0.25f);
        Assert.Same(focus, brain.ActiveVirtualCamera);

        focus.Object.SetActive(false);
        Step(0.25f);
        // The hidden shot no longer takes part, yet its last position is where the blend starts;
        // otherwise the picture would jump.
        Assert.Equal(new Vector3(6, 0, 0), brain.OutputPosition);
        Step(0.25f, 2);
        // Two steps are half of the 1 s blend, so half of the 6 units is left.
        Assert.Equal(3f, brain.OutputPosition.X, 4);
        Step(0.25f, 2);
        Assert.Equal(Vector3.Zero, brain.OutputPosition);
    }

    [Fact]
    public void ForcedShotWinsWhileSetBlendsByWeightAndReleasesToTheBrainsChoice()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var main = MakeShot("Main", 50, Vector3.Zero);
        var cutscene = MakeShot("Cutscene", 0, new Vector3(0, 0, 8), 20f);
        Step(Frame);
        Assert.Same(main, brain.ActiveVirtualCamera);

        // Minus one asks for a new override and returns its id. At full weight the forced shot
        // wins although its priority is 0 against 50.
        int id = brain.SetCameraOverride(-1, null, cutscene, 1f);
        Step(Frame);
        Assert.Same(cutscene, brain.ActiveVirtualCamera);
        Assert.True(brain.HasOverride);
        Assert.Equal(new Vector3(0, 0, 8), brain.OutputPosition);
        Assert.Equal(20f, brain.OutputFieldOfView);

        // A higher shot enabled meanwhile still loses to the forced one.
        MakeShot("Late", 90, new Vector3(5, 5, 5));
        Step(Frame);
        Assert.Same(cutscene, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 0, 8), brain.OutputPosition);

        // Passing the id back changes the same override and returns the same id. A weight of 0.25
        // between Z 0 and Z 8 gives 2.
        Assert.Equal(id, brain.SetCameraOverride(id, main, cutscene, 0.25f));
        Step(Frame);
        Near(new Vector3(0, 0, 2), brain.OutputPosition, 1e-5f);

        // Normal choice resumes, and the late shot at 90 now beats the main one at 50. The default
        // blend is a cut, so it shows in this frame.
        brain.ReleaseCameraOverride(id);
        Step(Frame);
        Assert.False(brain.HasOverride);
        Assert.Equal("Late", brain.ActiveVirtualCamera!.Object.Name);
        Assert.Equal(new Vector3(5, 5, 5), brain.OutputPosition);
    }

    [Fact]
    public void ManualTimingMovesTheOutputOnlyWhenAsked()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut, CameraUpdateTiming.Manual);
        brain.Transform.Position = new Vector3(-1, -1, -1);
        MakeShot("A", 10, new Vector3(3, 0, 0));
        Step(Frame, 3);
        Assert.Equal(new Vector3(-1, -1, -1), brain.Transform.Position);
        // Stepping alone must neither move the transform nor even choose a shot under manual
        // timing.
        Assert.Null(brain.ActiveVirtualCamera);

        brain.ManualUpdate();
        Assert.Equal(new Vector3(3, 0, 0), brain.Transform.Position);
    }

    /// <summary>
    /// Moves its object by the same amount either in physics steps or in frames, so a test can
    /// change where the movement happens while it runs.
    /// </summary>
    private sealed class PhysicsMover : Component
    {
        public bool InFixed = true;

        protected override void OnFixedStep()
        {
            if (InFixed)
            {
                Transform.Position += new Vector3(0.1f, 0, 0);
            }
        }

        protected override void OnFrame()
        {
            if (!InFixed)
            {
                Transform.Position += new Vector3(0.1f, 0, 0);
            }
        }
    }

    /// <summary>
    /// Moves at the end of the frame, which is the latest point a brain has to wait for.
    /// </summary>
    private sealed class LateMover : Component
    {
        protected override void OnLateFrame() => Transform.Position += new Vector3(0, 0, 1);
    }

    [Theory]
    [InlineData(CameraUpdateTiming.LateFrame)]
    [InlineData(CameraUpdateTiming.Smart)]
    public void TheOutputFollowsWhatEndOfFrameCallsMovedInTheSameFrame(CameraUpdateTiming timing)
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut, timing);
        var mover = new SceneObject("Animated").AddComponent<LateMover>();
        var shot = new SceneObject("Follow").AddComponent<VirtualCamera>();
        shot.Body = CameraBody.HardLockToTarget;
        shot.Transposer.Damping = Vector3.Zero;
        shot.Follow = mover.Transform;
        Step(Frame, 5);
        Assert.Equal(5f, mover.Transform.Position.Z);
        // A brain that updated before the late-frame calls would be one unit behind, at 4 and not
        // 5.
        Assert.Equal(mover.Transform.Position, brain.OutputPosition);
    }

    [Fact]
    public void SmartTimingFollowsTargetsMovedInPhysicsStepsInThoseSteps()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut, CameraUpdateTiming.Smart);
        var mover = new SceneObject("Body").AddComponent<PhysicsMover>();
        var shot = MakeShot("Follow", 10, Vector3.Zero);
        shot.Body = CameraBody.HardLockToTarget;
        shot.Transposer.Damping = Vector3.Zero;
        shot.Follow = mover.Transform;
        Step(0.02f, 3);
        // The target moves in physics steps, so a smart brain must update there as well; updating
        // elsewhere could make the followed object stutter.
        Assert.True(brain.UpdatesInFixedStep);
        Assert.Equal(mover.Transform.Position.X, brain.OutputPosition.X, 5);

        mover.InFixed = false;
        // Gives the brain two frames to notice that the target now moves per frame and to change
        // its own timing.
        Step(0.02f, 2);
        Assert.False(brain.UpdatesInFixedStep);
        Assert.Equal(mover.Transform.Position.X, brain.OutputPosition.X, 5);
    }

    [Fact]
    public void FixedStepTimingUpdatesOncePerStepAndPauseFreezesTheBlend()
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(1f), CameraUpdateTiming.FixedStep);
        MakeShot("A", 10, Vector3.Zero);
        var b = MakeShot("B", 5, new Vector3(10, 0, 0));
        Step(0.02f);
        b.Priority = 20;
        Step(0.02f);
        // The blend began at zero in the step before. This longer frame has to add its whole 0.1 s
        // through the fixed steps it holds.
        Step(0.1f);
        Assert.Equal(0.1f, brain.ActiveBlend!.Elapsed, 4);

        // With time stopped, further frames must add nothing to the blend.
        Time.TimeScale = 0f;
        Step(0.1f, 5);
        Assert.Equal(0.1f, brain.ActiveBlend!.Elapsed, 4);
    }

    [Fact]
    public void IgnoringTimeScaleKeepsBlendingWhilePaused()
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(1f));
        brain.IgnoreTimeScale = true;
        MakeShot("A", 10, Vector3.Zero);
        var b = MakeShot("B", 5, new Vector3(10, 0, 0));
        Step(0.25f);
        Time.TimeScale = 0f;
        b.Priority = 20;
        // One frame to switch and four of 0.25 s to finish the 1 s blend, all on unscaled time.
        Step(0.25f, 5);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.OutputPosition);
    }

    [Fact]
    public void LiveCameraChangesAreReported()
    {
        var brain = MakeBrain(CameraBlendDefinition.Cut);
        var seen = new List<string>();
        brain.LiveCameraChanged += (from, to) => seen.Add((from?.Object.Name ?? "-") + ">" + (to?.Object.Name ?? "-"));
        var a = MakeShot("A", 10, Vector3.Zero);
        Step(Frame);
        var b = MakeShot("B", 20, Vector3.One);
        Step(Frame, 2);
        // Both shots are hidden before the next step, so the brain goes from B to nothing without
        // passing through A.
        b.Object.SetActive(false);
        a.Object.SetActive(false);
        Step(Frame);
        // The exact list also shows that the second frame with B live reported nothing. A dash
        // marks a missing shot on either side.
        Assert.Equal<string>(["->A", "A>B", "B>-"], seen);
    }
}
