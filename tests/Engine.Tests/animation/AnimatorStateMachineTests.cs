/*
 * Exercises the animator's state machine: parameters, transition conditions, exit times, fades,
 * layers, and what survives a restart. Each test wires an AnimatorController in code, usually puts
 * it on a character through AnimFixture, changes parameters or requests a state, then advances
 * frames and reads state info or bone pitch. Play and cross-fade requests wait for the next
 * evaluated frame, and that frame shows the new state or fade at its starting time. Hence many
 * tests run one frame first, and frame counts are often written as one plus the frames that really
 * advance time.
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

public class AnimatorStateMachineTests : EngineTest
{
    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.1f, 12)]
    [InlineData(0.2f, 30)]
    [InlineData(0.05f, 3)]
    public void DampedFloatFollowsCriticallyDampedSpring(float dampTime, int frames)
    {
        var c = new AnimatorController("c");
        c.AddFloat("Walk");
        c.BaseLayer.AddState("Idle", AnimFixture.Pose("idle", 0f));
        var (_, anim) = AnimFixture.Character(c);
        float last = 0f;
        for (int i = 0; i < frames; i++)
        {
            // No frame is run here: the call itself moves the value by the time step it is given,
            // so damping progresses only as often as the caller sets the parameter.
            anim.SetFloat("Walk", 1f, dampTime, AnimFixture.Dt);
            float v = anim.GetFloat("Walk");
            // Critical damping approaches the target without overshoot, so the value may neither
            // fall back nor pass 1.
            Assert.True(v >= last && v <= 1f, $"frame {i}: {v} after {last}");
            last = v;
        }

        // A critically damped spring with smoothing time T has omega = 2/T and covers
        // 1 - (1 + omega t) e^(-omega t) of a unit step after t seconds.
        float t = frames * AnimFixture.Dt;
        // For 0.1 s damping and 6 frames, t is 0.1 and omega 20, so the expected value is 1 -
        // 3e^-2, about 0.594. The 0.05 s case with 3 frames has the same product and the same
        // result.
        float omega = 2f / dampTime;
        float expected = 1f - ((1f + (omega * t)) * MathF.Exp(-omega * t));
        Assert.InRange(last, expected - 0.03f, expected + 0.03f);
    }

    [Fact]
    public void UndampedSetReplacesValueAndStopsAnyGlide()
    {
        var c = new AnimatorController("c");
        c.AddFloat("Turn");
        c.BaseLayer.AddState("Idle");
        var (_, anim) = AnimFixture.Character(c);
        anim.SetFloat("Turn", 1f, 0.1f, AnimFixture.Dt);
        anim.SetFloat("Turn", 0.25f);
        Assert.Equal(0.25f, anim.GetFloat("Turn"));
        // The target equals the current value, so only speed left over from the first damped call
        // could move it. Staying at 0.25 shows that the plain set cleared that speed.
        anim.SetFloat("Turn", 0.25f, 0.1f, AnimFixture.Dt);
        Assert.Equal(0.25f, anim.GetFloat("Turn"), 4);
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndUnknownNamesWarnOnce()
    {
        var c = new AnimatorController("c");
        c.AddFloat("Speed", 0.5f);
        c.AddInt("pose", 3);
        c.AddBool("OnGround", true);
        c.BaseLayer.AddState("Idle");
        var (_, anim) = AnimFixture.Character(c);
        Assert.Equal(0.5f, anim.GetFloat("Speed"));
        Assert.Equal(3, anim.GetInteger("pose"));
        Assert.True(anim.GetBool("OnGround"));
        anim.SetBool("Missing", true);
        anim.SetBool("Missing", true);
        // Two failed sets must leave one log line, so a script that does this every frame does not
        // flood the log.
        Assert.Single(Lines, l => l.Contains("'Missing'", StringComparison.Ordinal));
        Assert.False(anim.GetBool("Missing"));
    }

    /// <summary>
    /// Greater and Less are strict: a value equal to its threshold does not pass.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.1f, 0.0f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.1f, 0.1f, false)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void FloatConditionsDecideTransitions(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        c.AddFloat("X");
        // With a zero fade the target becomes the current state directly, so the name read below
        // is A or B with no transition to wait out.
        a.AddTransition(b).When(mode, "X", threshold).Fade(0f);
        var (_, anim) = AnimFixture.Character(c);
        anim.SetFloat("X", value);
        Frames(2);
        Assert.Equal(moves ? "B" : "A", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.If, true, true)]
    [InlineData(AnimatorConditionMode.If, false, false)]
    [InlineData(AnimatorConditionMode.IfNot, false, true)]
    [InlineData(AnimatorConditionMode.IfNot, true, false)]
    public void BoolConditionsDecideTransitions(AnimatorConditionMode mode, bool value, bool moves)
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        c.AddBool("Flag");
        a.AddTransition(b).When(mode, "Flag").Fade(0f);
        var (_, anim) = AnimFixture.Character(c);
        anim.SetBool("Flag", value);
        Frames(2);
        Assert.Equal(moves ? "B" : "A", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void IntegerEqualsPicksTheMatchingPoseFromAnyState()
    {
        var c = new AnimatorController("c");
        c.AddInt("pose");
        var idle = c.BaseLayer.AddState("Idle", AnimFixture.Pose("i", 0));
        for (int i = 1; i <= 3; i++)
        {
            var s = c.BaseLayer.AddState("Pose" + i, AnimFixture.Pose("p" + i, i * 10f));
            // The parameter starts at 0, which matches none of the three, so Idle holds until a
            // value is set. Each pose has its own pitch (10°, 20°, 30°), so the bone confirms
            // which state was picked.
            c.BaseLayer.AddAnyStateTransition(s).When(AnimatorConditionMode.Equals, "pose", i).Fade(0f);
        }

        var (root, anim) = AnimFixture.Character(c);
        anim.SetInteger("pose", 2);
        Frames(3);
        Assert.Equal("Pose2", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(20f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
        Assert.NotEqual(idle, c.BaseLayer.FindState("Pose2"));
    }

    /// <summary>
    /// The clip lasts 1 s, so normalised time equals seconds. The looping case leaves halfway
    /// through, the other one exactly at the clip's end.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.45f, 0.55f)]
    [InlineData(false, 1.0f, 0.95f, 1.05f)]
    public void ExitTimeTransitionWaitsForThePlayPosition(bool loop, float exitTime, float before, float after)
    {
        var c = new AnimatorController("c");
        var a = c.BaseLayer.AddState("A", AnimFixture.Pose("a", 0f, 1f, loop));
        var b = c.BaseLayer.AddState("B", AnimFixture.Pose("b", 90f));
        a.AddTransition(b).Exit(exitTime).Fade(0f);
        var (_, anim) = AnimFixture.Character(c);
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= before, 600);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        float t0 = Time.Now;
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("B"), 600);
        // RunUntil stops after 600 frames even if the condition never held, so the state has to be
        // asserted again.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // The wait may last from 0.45 to 0.55, or 0.95 to 1.05, plus 0.02 s, which is just over
        // one frame.
        Assert.InRange(Time.Now - t0, 0f, after - before + 0.02f);
    }

    // A looping state faded into for longer than it takes to reach its exit time still leaves
    // at that exit once the fade is over, not a whole loop later.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(1.5f)]
    public void AnExitTimePassedDuringTheFadeInLeavesWhenTheFadeEnds(float fade)
    {
        var c = new AnimatorController("c");
        var wave = c.BaseLayer.AddState("Wave", AnimFixture.Pose("wave", 40f, 2f));
        var none = c.BaseLayer.AddState("None", AnimFixture.Pose("idle", 0f, 4f));
        var rest = c.BaseLayer.AddState("Rest", AnimFixture.Pose("rest", 10f, 4f));
        none.AddTransition(rest).Exit(0.05f).Fade(0.25f);
        c.BaseLayer.DefaultState = wave;
        var (_, anim) = AnimFixture.Character(c);
        Frames(10);

        anim.CrossFadeInFixedTime("None", fade);
        float t0 = Time.Now;
        Assert.True(Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Rest"), 600), "never left None");
        // The exit point lies 0.05 of 4 s, or 0.2 s, into None. With a 0.1 s fade it is still
        // ahead and the character leaves at 0.2 s; with 0.3, 0.6 or 1.5 s it has already passed,
        // and the end of the fade decides.
        float exitAt = MathF.Max(fade, 0.05f * 4f);
        // Rest becomes current only when its own 0.25 s fade is over, hence the addition; 0.1 s is
        // slack. Waiting for the next loop's exit would take about 4.2 s and fail.
        Assert.InRange(Time.Now - t0, exitAt, exitAt + 0.25f + 0.1f);
    }

    [Fact]
    public void LoopingExitTimeBelowOneIsTestedOncePerLoop()
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        c.AddBool("Go");
        a.AddTransition(b).Exit(0.25f).If("Go").Fade(0f);
        var (_, anim) = AnimFixture.Character(c);
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 0.4f, 600);
        // The exit point at 0.25 has passed by now, so the flag alone must not open the
        // transition. The next chance comes at 1.25, which is why A still holds at 1.2 and B
        // follows shortly after.
        anim.SetBool("Go", true);
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1.2f, 600);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Frames(6);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TriggerFiresOneTransitionAndIsThenClear()
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        c.AddTrigger("Hit");
        a.AddTransition(b).If("Hit").Fade(0f);
        // The way back to A lets the test see whether the trigger is still raised: if it were, A
        // would leave for B again during the 40 frames below.
        b.AddTransition(a).Exit(0.5f).Fade(0f);
        var (_, anim) = AnimFixture.Character(c);
        anim.SetTrigger("Hit");
        Frames(2);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(anim.IsTriggerSet("Hit"));
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("A"), 120);
        Frames(40);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TriggerNoTransitionTestsStaysRaisedUntilReset()
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        c.AddTrigger("Hit");
        c.AddBool("Armed");
        // Both conditions must hold. A trigger is used up by a transition that is taken, not by
        // one that merely tests it, so it stays raised while Armed is false.
        a.AddTransition(b).If("Hit").If("Armed").Fade(0f);
        var (_, anim) = AnimFixture.Character(c);
        anim.SetTrigger("Hit");
        Frames(5);
        Assert.True(anim.IsTriggerSet("Hit"));
        anim.ResetTrigger("Hit");
        // Arming after the reset leaves the other condition unmet, so the earlier trigger must not
        // fire late.
        anim.SetBool("Armed", true);
        Frames(5);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void CrossFadeInFixedTimeBlendsLinearlyOverItsDuration(float seconds)
    {
        var c = AnimFixture.TwoStates(out _, out _);
        var (root, anim) = AnimFixture.Character(c);
        Frames(1);
        anim.CrossFadeInFixedTime("B", seconds);
        // The request is only queued here; the fade begins with the next frame.
        Assert.False(anim.IsInTransition(0));
        int total = (int)MathF.Round(seconds / AnimFixture.Dt);
        for (int k = 1; k < total; k++)
        {
            Frames(1);
            Assert.True(anim.IsInTransition(0));
            float progress = anim.GetAnimatorTransitionInfo(0).normalizedTime;
            // The first frame of the fade shows progress 0, hence k - 1. For 0.25 s there are 15
            // frames, so frame 8 reads 7/15, or 0.467, and the spine stands at 42° of 90°.
            Assert.Equal((k - 1) * AnimFixture.Dt / seconds, progress, 3);
            Assert.Equal(90f * progress, AnimFixture.PitchOf(AnimFixture.Spine(root)), 0);
            Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
            Assert.Equal("B", anim.GetNextAnimatorStateInfo(0).Name);
        }

        // The loop stops one frame short of the total. The first of these frames is still at
        // (total - 1)/total, and the second reaches the end and makes B current.
        Frames(2);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(90f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
    }

    [Fact]
    public void CrossFadeNormalisedDurationScalesWithTheCurrentStatesLength()
    {
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("A", AnimFixture.Pose("a", 0f, length: 2f));
        c.BaseLayer.AddState("B", AnimFixture.Pose("b", 90f));
        var (_, anim) = AnimFixture.Character(c);
        Frames(1);
        anim.CrossFade("B", 0.25f);
        Frames(2);
        // The duration is a share of the state being left: 0.25 of A's 2 s gives 0.5 s.
        Assert.Equal(0.5f, anim.GetAnimatorTransitionInfo(0).duration, 4);
    }

    [Fact]
    public void InterruptedCrossFadeBlendsFromThePoseShownAtTheInterruption()
    {
        var c = AnimFixture.TwoStates(out _, out _);
        c.BaseLayer.AddState("C", AnimFixture.Pose("c", -90f));
        var (root, anim) = AnimFixture.Character(c);
        Frames(1);
        anim.CrossFadeInFixedTime("B", 1f);
        // One frame starts the fade and 30 advance it by half a second, so the spine is about
        // halfway, near 45°.
        Frames(31);
        float shown = AnimFixture.PitchOf(AnimFixture.Spine(root));
        Assert.InRange(shown, 40f, 50f);
        anim.CrossFadeInFixedTime("C", 0.5f);
        Frames(1);
        // At progress 0 the new fade must show the mixed pose unchanged. Starting from pure A or
        // pure B would jump to 0° or 90°.
        Assert.Equal(shown, AnimFixture.PitchOf(AnimFixture.Spine(root)), 0);
        Assert.Equal("C", anim.GetNextAnimatorStateInfo(0).Name);
        Frames(31);
        Assert.Equal("C", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(-90f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
    }

    [Fact]
    public void PlayJumpsAtOnceAndUnknownStatesWarnWithoutChangingAnything()
    {
        var c = AnimFixture.TwoStates(out _, out _);
        var (root, anim) = AnimFixture.Character(c);
        Frames(1);
        anim.Play("B", 0, 0.5f);
        // Play is applied by the next evaluation, so the old state is still reported right after
        // the call.
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Frames(1);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).Name);
        // The frame that applies the jump does not add its own time, so the offset reads back as
        // exactly 0.5.
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(90f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
        anim.CrossFadeInFixedTime("Nowhere", 0.1f);
        Frames(1);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Contains(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void LoopingStateWrapsItsPoseButKeepsCountingNormalisedTime()
    {
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Loop", AnimFixture.Sweep("sweep", 60f, 1f, loop: true));
        c.BaseLayer.AddState("Once", AnimFixture.Sweep("once", 60f, 1f, loop: false));
        var (root, anim) = AnimFixture.Character(c);
        Frames(1 + 90);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.5f, info.normalizedTime, 3);
        // Normalised time 1.5 wraps to 0.5 of the 60° sweep, giving 30°. The clip that does not
        // loop holds its last key at 60°, though its normalised time also runs on to 1.5.
        Assert.Equal(30f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
        anim.Play("Once", 0, 0f);
        Frames(1 + 90);
        Assert.Equal(1.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(60f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
    }

    /// <summary>
    /// The three factors multiply: in the last case 1 × 1 × 3 over half a second of a 1 s clip
    /// gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 1f, 3f, 1.5f)]
    public void StateSpeedTimesParameterTimesAnimatorSpeedSetsThePace(float animatorSpeed, float stateSpeed, float multiplier, float expectedAfterHalfSecond)
    {
        var c = new AnimatorController("c");
        c.AddFloat("Mul", 1f);
        var s = c.BaseLayer.AddState("S", AnimFixture.Pose("s", 0f, length: 1f));
        s.Speed = stateSpeed;
        s.SpeedParameter = "Mul";
        var (_, anim) = AnimFixture.Character(c);
        anim.speed = animatorSpeed;
        anim.SetFloat("Mul", multiplier);
        Frames(1 + 30);
        Assert.Equal(expectedAfterHalfSecond, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void UpperLayerOverridesOnlyItsMaskedBonesByItsWeight()
    {
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Base", AnimFixture.Pose("base", 10f, headPitch: 10f));
        var upper = c.AddLayer("Upper", 0.5f, AvatarMask.Only("head", HumanBodyBones.Head));
        upper.AddState("Nod", AnimFixture.Pose("nod", 80f, headPitch: 50f));
        var (root, anim) = AnimFixture.Character(c);
        Frames(2);
        // The upper clip pitches the spine to 80°, but its mask names only the head, so the base
        // layer's 10° must come through.
        Assert.Equal(10f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
        // Halfway between the base's 10° and the upper layer's 50° is 30°; with the weight at 0
        // below, the head returns to 10°.
        Assert.Equal(30f, AnimFixture.PitchOf(AnimFixture.Head(root)), 1);
        anim.SetLayerWeight(1, 0f);
        Frames(1);
        Assert.Equal(10f, AnimFixture.PitchOf(AnimFixture.Head(root)), 1);
    }

    [Fact]
    public void HidingAndShowingRestartsFromTheDefaultStateUnlessKept()
    {
        var c = AnimFixture.TwoStates(out _, out _);
        c.AddBool("Flag");
        var (root, anim) = AnimFixture.Character(c);
        Frames(1);
        anim.Play("B");
        anim.SetBool("Flag", true);
        Frames(2);
        root.SetActive(false);
        root.SetActive(true);
        // No frame runs between showing the character and this check, so the reset must happen in
        // the toggle itself, not in the next evaluation.
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(anim.GetBool("Flag"));

        anim.keepStateOnDisable = true;
        anim.Play("B");
        anim.SetBool("Flag", true);
        Frames(2);
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(anim.GetBool("Flag"));
    }

    [Fact]
    public void RemovingTheControllerStopsEvaluationAndRestoringItRestarts()
    {
        var c = AnimFixture.TwoStates(out _, out _);
        var (root, anim) = AnimFixture.Character(c);
        Frames(1);
        anim.Play("B");
        Frames(2);
        anim.controller = null;
        // Without a controller nothing writes the bones, so a rotation set by hand has to survive
        // the following frames.
        AnimFixture.Spine(root).LocalRotation = AnimFixture.Pitch(-30f);
        Frames(3);
        Assert.Equal(-30f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
        Assert.False(anim.GetCurrentAnimatorStateInfo(0).IsValid);
        anim.controller = c;
        Frames(1);
        // B was playing when the controller was removed; putting it back starts at the default
        // state, and its pose overwrites the -30° set by hand.
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
    }

    [Fact]
    public void AControllerHandedBackStartsAfreshWithoutAllocating()
    {
        var c = AnimFixture.TwoStates(out _, out _);
        c.AddFloat("Speed", 0.25f);
        c.AddBool("Flag");
        c.AddLayer("Upper", 0.5f, AvatarMask.UpperBody()).AddState("Wave", AnimFixture.Pose("wave", 30f));
        var (_, anim) = AnimFixture.Character(c);
        Frames(1);
        var system = Runtime.System<AnimationSystem>();
        long handback = 0;
        for (int round = 0; round < 3; round++)
        {
            anim.Play("B");
            anim.SetFloat("Speed", 3f);
            anim.SetBool("Flag", true);
            anim.SetLayerWeight(1, 0.9f);
            Frames(2);
            anim.controller = null;
            // This evaluation handles the removal before measuring starts. Calling the system
            // directly keeps the rest of a frame's work out of the count.
            system.Evaluate();
            long before = GC.GetAllocatedBytesForCurrentThread();
            anim.controller = c;
            system.Evaluate();
            // The value is overwritten each round and checked after the loop, so only the third
            // handback must be free of allocation; earlier ones may still fill buffers. The
            // asserts below allocate outside the measured span.
            handback = GC.GetAllocatedBytesForCurrentThread() - before;

            // Everything changed above must be back at the controller's own values: state, both
            // parameters and the layer weight.
            Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
            Assert.Equal(0.25f, anim.GetFloat("Speed"));
            Assert.False(anim.GetBool("Flag"));
            Assert.Equal(0.5f, anim.GetLayerWeight(1));
        }

        Assert.Equal(0, handback);
    }

    [Fact]
    public void ValidateReportsMiswiredConditions()
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        c.AddFloat("Speed");
        // One fault of each kind: a truth test on a float, a parameter that was never declared,
        // and a bare transition. The exact count of three also rules out a fault being reported
        // twice.
        a.AddTransition(b).If("Speed");
        a.AddTransition(b).When(AnimatorConditionMode.Greater, "Nope", 1f);
        b.AddTransition(a);
        var problems = c.Validate();
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("'Speed'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'Nope'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("no condition", StringComparison.Ordinal));
    }

    [Fact]
    public void AskingEveryFrameForTheRunningCrossFadeLetsItFinish()
    {
        var c = AnimFixture.TwoStates(out _, out _);
        var (_, anim) = AnimFixture.Character(c);
        Frames(1);
        // The way a controller asks: "unless it already plays B, blend to B".
        for (int i = 0; i < 12; i++)
        {
            if (!anim.GetCurrentAnimatorStateInfo(0).IsName("B"))
            {
                // B does not become the current state until the fade ends, so this request repeats
                // all through it. If each call restarted the blend, progress would stay at 0; a
                // 0.1 s fade needs about 6 frames, and 12 leave room.
                anim.CrossFadeInFixedTime("B", 0.1f);
            }

            Frames(1);
        }

        Assert.False(anim.IsInTransition(0));
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).Name);
    }
}
