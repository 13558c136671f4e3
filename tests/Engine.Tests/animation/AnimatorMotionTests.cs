/*
 * Tests what the animator does beyond posing single clips: blend weights, root motion, clip
 * events, state behaviours and allocation. Most tests build a controller in code, put it on the
 * fixture's small skeleton and run frames, then read bones, positions or what the small recording
 * components below have gathered. Expected values rest on frames of 1/60 s and clips that are
 * mostly 1 s long, so changing a frame count or clip length moves events and loops to other
 * frames. The journal of behaviours is static and is emptied before each test.
 */
using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

public class AnimatorMotionTests : EngineTest
{
    /// <summary>
    /// Records the root motion of each callback without applying it. Anim must be set before the
    /// first frame, as the callback reads it without a null check.
    /// </summary>
    private sealed class Mover : Component, IAnimatorMove
    {
        public readonly List<Vector3> Deltas = new();
        public Animator? Anim;

        public void OnAnimatorMove() => Deltas.Add(Anim!.deltaPosition);
    }

    private sealed class Listener : Component
    {
        /// <summary>
        /// Room for eight entries up front, so hearing an event inside a measured stretch doesn't
        /// grow the list and count as an allocation.
        /// </summary>
        public readonly List<string> Heard = new(8);
        public int Plain;

        public void Step(string foot) => Heard.Add(foot);

        public void Ping() => Plain++;
    }

    // Answers no event: stands for the sound sources and the like behaviours add when first shown.
    private sealed class Quiet : Component
    {
    }

    private sealed class Journal : StateBehaviour
    {
        /// <summary>
        /// Shared by all instances, because animators run their own copies of a behaviour and the
        /// tests hold only the template.
        /// </summary>
        public static readonly List<string> Lines = new();
        public string id = "?";
        /// <summary>
        /// Counted per instance, so a template whose copies are playing keeps its own count at 0.
        /// </summary>
        public int updates;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Lines.Add("enter " + id);

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => updates++;

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Lines.Add("exit " + id + " after " + (updates > 0 ? "updates" : "none"));
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, but the static journal would carry
    /// over lines from the test before.
    /// </summary>
    public AnimatorMotionTests() => Journal.Lines.Clear();

    [Theory]
    [InlineData(0.0f, new[] { 1f, 0f, 0f })]
    [InlineData(0.25f, new[] { 0.5f, 0.5f, 0f })]
    [InlineData(0.5f, new[] { 0f, 1f, 0f })]
    [InlineData(0.8f, new[] { 0f, 0.4f, 0.6f })]
    [InlineData(3.0f, new[] { 0f, 0f, 1f })]
    [InlineData(-1.0f, new[] { 1f, 0f, 0f })]
    [InlineData(float.NaN, new[] { 1f, 0f, 0f })]
    public void OneDimensionalBlendWeightsFollowThresholds(float x, float[] expected)
    {
        // The children are added out of order on purpose: the expected weights follow rising
        // thresholds (idle, walk, run), not the order of adding. At 0.8, between walk at 0.5 and
        // run at 1, run gets 0.3 / 0.5 = 0.6 and walk 0.4. Values outside the range give the
        // nearest end full weight, and NaN falls back to the lowest threshold.
        var tree = new BlendTree("move", BlendTreeType.Simple1D, "Walk");
        tree.Add(AnimFixture.Pose("run", 90f), 1f);
        tree.Add(AnimFixture.Pose("idle", 0f), 0f);
        tree.Add(AnimFixture.Pose("walk", 45f), 0.5f);
        Span<float> w = stackalloc float[3];
        tree.ComputeWeights(x, 0f, w);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], w[i], 4);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(1f, 0f, 1)]
    [InlineData(0f, 1f, 2)]
    public void TwoDimensionalBlendGivesFullWeightAtAChildsPosition(float x, float y, int child)
    {
        var tree = new BlendTree("dir", BlendTreeType.FreeformCartesian2D, "X", "Y");
        tree.Add(AnimFixture.Pose("c", 0f), Vector2.Zero);
        tree.Add(AnimFixture.Pose("r", 0f), new Vector2(1, 0));
        tree.Add(AnimFixture.Pose("f", 0f), new Vector2(0, 1));
        Span<float> w = stackalloc float[3];
        tree.ComputeWeights(x, y, w);
        Assert.Equal(1f, w[child], 4);
        // A point on none of the children must still share out a total weight of 1, with a part
        // for both children it leans towards.
        tree.ComputeWeights(0.3f, 0.3f, w);
        Assert.Equal(1f, w[0] + w[1] + w[2], 4);
        Assert.True(w[1] > 0f && w[2] > 0f);
    }

    [Fact]
    public void BlendTreeStatePosesBetweenItsChildren()
    {
        var c = new AnimatorController("c");
        c.AddFloat("Walk");
        var tree = new BlendTree("move", BlendTreeType.Simple1D, "Walk");
        tree.Add(AnimFixture.Pose("idle", 0f), 0f).Add(AnimFixture.Pose("run", 80f), 1f);
        c.BaseLayer.AddState("Move", tree);
        var (root, anim) = AnimFixture.Character(c);
        // A quarter of the way from 0 to 80 degrees gives a pitch of 20.
        anim.SetFloat("Walk", 0.25f);
        Frames(1);
        Assert.Equal(20f, AnimFixture.PitchOf(AnimFixture.Spine(root)), 1);
    }

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(1.4f, 2f)]
    public void RootMotionDeltaPerFrameIsSpeedTimesFrameTimeAlongTheFacing(float metresPerSecond, float animatorSpeed)
    {
        var clip = AnimFixture.Pose("walk", 0f);
        clip.RootVelocity = new Vector3(0, 0, metresPerSecond);
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Walk", clip);
        var (root, anim) = AnimFixture.Character(c);
        anim.speed = animatorSpeed;
        // A yaw of 90 degrees turns the clip's forward z into world x, so motion on x with none on
        // z shows that the delta follows the facing.
        root.Transform.Rotation = MathX.Euler(0, 90, 0);
        // One frame gets the state going before the start is noted. At 1.4 m/s a frame then moves
        // 1.4 / 60, about 0.023 m, and 30 frames move 0.7 m.
        Frames(1);
        var start = root.Transform.Position;
        Frames(30);
        float expected = metresPerSecond * animatorSpeed * AnimFixture.Dt;
        Assert.Equal(expected, anim.deltaPosition.X, 4);
        Assert.Equal(0f, anim.deltaPosition.Z, 4);
        Assert.Equal(expected * 30, root.Transform.Position.X - start.X, 3);
    }

    [Fact]
    public void RootMotionCurveCountsWholeLoopsAndTurnsTheBody()
    {
        var clip = AnimFixture.Pose("turn", 0f, length: 1f);
        clip.RootPosition = new PositionCurve([0f, 0.5f, 1f], [Vector3.Zero, new Vector3(0, 0, 0.5f), new Vector3(0, 0, 1f)], true);
        clip.RootYaw = AnimationCurve.Linear(0f, 0f, 1f, 90f);
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Turn", clip);
        var (root, _) = AnimFixture.Character(c);
        // After the starting frame, 120 frames make two passes of 1 s, each turning 90 degrees,
        // hence 180. Losing the motion at the loop point would leave the yaw short.
        Frames(1 + 120);
        Assert.Equal(180f, MathX.ToEuler(root.Transform.Rotation).Y, 0);
        // The clip walks 1 m a pass, so a straight path would end 2 m away. Bent evenly into a
        // half circle, 2 m of path spans 4 / pi, about 1.27 m, which is inside the range.
        Assert.InRange(root.Transform.Position.Length(), 0.5f, 1.3f);
    }

    [Fact]
    public void RootMotionCallbackTakesOverMovingTheObject()
    {
        var clip = AnimFixture.Pose("run", 0f);
        clip.RootVelocity = new Vector3(0, 0, 4f);
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Run", clip);
        var (root, anim) = AnimFixture.Character(c);
        var mover = root.AddComponent<Mover>();
        mover.Anim = anim;
        Frames(11);
        // The clip runs at 4 m/s, yet the object stays at the origin: with a mover present, the
        // animator reports the delta and leaves applying it to the callback.
        Assert.Equal(Vector3.Zero, root.Transform.Position);
        Assert.Equal(11, mover.Deltas.Count);
        Assert.Equal(4f * AnimFixture.Dt, mover.Deltas[^1].Z, 4);
        Time.TimeScale = 0f;
        Frames(1);
        // The last delta was not zero before, so a zero here shows that the callback still came in
        // the paused frame.
        Assert.Equal(Vector3.Zero, mover.Deltas[^1]);
    }

    [Fact]
    public void LoopEventsFireOncePerPassWithTheirStringEvenWhenAFrameJumpsOverThem()
    {
        var clip = AnimFixture.Pose("walk", 0f);
        clip.AddEvent(0.5f, "Step", "left");
        clip.AddEvent(0.0f, "Ping");
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Walk", clip);
        var (root, _) = AnimFixture.Character(c);
        var ears = root.AddComponent<Listener>();
        // The first frame alone must fire the event at time 0, as the state starts on it rather
        // than passing over it.
        Runtime.Run(1);
        Assert.Equal(1, ears.Plain);
        // Three seconds cross 0.5, 1.5 and 2.5. The event at 0 has fired at the start and at the
        // two loop points since, three in all.
        Runtime.Run(3 * 60);
        Assert.Equal<string>(["left", "left", "left"], ears.Heard);
        Assert.Equal(3, ears.Plain);
        for (int i = 0; i < 5; i++)
        {
            // Steps of 0.4 s go from 3.0 to 3.4, 3.8, 4.2, 4.6 and 5.0, so 3.5 and 4.5 are jumped
            // over without being landed on. Both must be heard, which makes five.
            Runtime.Step(0.4f);
        }

        Assert.Equal(5, ears.Heard.Count);
    }

    [Fact]
    public void OneShotEventFiresOnceAndMissingReceiverWarnsOnce()
    {
        var clip = AnimFixture.Pose("punch", 0f, loop: false);
        clip.AddEvent(0.3f, "Step", "hit");
        clip.AddEvent(0.6f, "Nobody");
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Punch", clip);
        var (root, _) = AnimFixture.Character(c);
        var ears = root.AddComponent<Listener>();
        // More than three times the clip's length, so an event that repeated after the end would
        // show up as a second entry or a second warning.
        Frames(200);
        Assert.Equal<string>(["hit"], ears.Heard);
        Assert.Single(Lines, l => l.Contains("'Nobody'", StringComparison.Ordinal));
    }

    [Fact]
    public void ReceiversAreFoundAtBindingSoEventsAndComponentsAddedLaterAllocateNothing()
    {
        // A long pass, so the frames before its event settle whatever else a first frame does.
        var clip = AnimFixture.Pose("walk", 0f, length: 4f);
        // Two seconds of warming up and two measured ones follow, so an event at 3.5 s is sent
        // inside the measured stretch.
        clip.AddEvent(3.5f, "Step", "left");
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Walk", clip);

        // Another character meets the types and their calls first, as the player does before a fight.
        var early = AnimFixture.Pose("step", 0f);
        early.AddEvent(0.5f, "Step", "right");
        var e = new AnimatorController("early");
        e.BaseLayer.AddState("Step", early);
        var (other, _) = AnimFixture.Character(e, "Other");
        other.AddComponent<Quiet>();
        var first = other.AddComponent<Listener>();

        var (root, _) = AnimFixture.Character(c);
        var ears = root.AddComponent<Listener>();
        Frames(120);
        Assert.NotEmpty(first.Heard);
        Assert.Empty(ears.Heard);
        // Added before the first reading, so the component's own allocation isn't counted, but a
        // new search for receivers when the event is sent would be.
        root.AddComponent<Quiet>();

        // This counter covers the calling thread only and grows with each allocation, whether or
        // not a collection runs, so the difference has to be exactly 0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Runtime.Step(AnimFixture.Dt);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal<string>(["left"], ears.Heard);
        Assert.Equal(0, allocated);

        // One that does answer is still found: it hears the next pass.
        var late = root.AddComponent<Listener>();
        // Four more seconds take the clip through its second pass, with the event at 7.5 s: the
        // first for the late listener and the second for the early one.
        Frames(240);
        Assert.Equal<string>(["left"], late.Heard);
        Assert.Equal(2, ears.Heard.Count);
    }

    [Fact]
    public void EventsGoOnlyToEnabledComponents()
    {
        var clip = AnimFixture.Pose("walk", 0f);
        clip.AddEvent(0.5f, "Step", "x");
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Walk", clip);
        var (root, _) = AnimFixture.Character(c);
        var ears = root.AddComponent<Listener>();
        ears.Enabled = false;
        Frames(61);
        //Assert.Empty(ears.Heard);
        ears.Enabled = true;
        // The second pass sends its event at 1.5 s. A single entry shows that the one from the
        // first pass, sent while the listener was disabled, was neither heard nor kept for later.
        Frames(60);
        Assert.Single(ears.Heard);
    }

    [Fact]
    public void BehavioursEnterTheDestinationAtTheStartAndExitTheSourceAtTheEndOfATransition()
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        a.AddBehaviour<Journal>().id = "A";
        b.AddBehaviour<Journal>().id = "B";
        c.AddTrigger("Go");
        a.AddTransition(b).If("Go").Fade(0.2f);
        var (_, anim) = AnimFixture.Character(c);
        Frames(2);
        Assert.Equal<string>(["enter A"], Journal.Lines);
        anim.SetTrigger("Go");
        // One frame takes the trigger and starts the fade. B is entered at once, while A has no
        // exit line yet because it is still fading out.
        Frames(1);
        Assert.Equal<string>(["enter A", "enter B"], Journal.Lines);
        // The fade lasts 12 frames, so 20 are enough to finish it. The "after updates" ending
        // shows that A's copy was updated before its exit.
        Frames(20);
        Assert.Equal<string>(["enter A", "enter B", "exit A after updates"], Journal.Lines);
    }

    [Fact]
    public void EveryAnimatorGetsItsOwnBehaviourCopyWithTheDesignerFields()
    {
        var c = AnimFixture.TwoStates(out var a, out _);
        var template = a.AddBehaviour<Journal>();
        template.id = "shared";
        var (_, one) = AnimFixture.Character(c, "One");
        var (_, two) = AnimFixture.Character(c, "Two");
        Frames(5);
        // Five frames have run, yet the template was never updated, while the two journal lines
        // carry its id: each animator plays a copy that took over the field.
        Assert.Equal(0, template.updates);
        Assert.Equal<string>(["enter shared", "enter shared"], Journal.Lines);
        Assert.NotNull(one);
        Assert.NotNull(two);
    }

    [Fact]
    public void BehaviourAttachedByTypeNameResolvesAndUnknownNamesAreRefused()
    {
        // The bare class name is enough to find a behaviour; an unknown name throws when it is
        // attached, not later during play.
        var c = AnimFixture.TwoStates(out var a, out _);
        var b = a.AddBehaviour(nameof(StateBoolBehaviour));
        Assert.IsType<StateBoolBehaviour>(b);
        Assert.Throws<ArgumentException>(() => a.AddBehaviour("NoSuchBehaviour"));
    }

    [Fact]
    public void StateBoolBehaviourHoldsItsFlagWhileTheStatePlays()
    {
        var c = AnimFixture.TwoStates(out var a, out var b);
        c.AddBool("Jumping");
        var flag = b.AddBehaviour<StateBoolBehaviour>();
        flag.parameter = "Jumping";
        // B leaves by itself after one full pass, so the test need not ask for the way back to A.
        b.AddTransition(a).Exit(1f).Fade(0.1f);
        var (_, anim) = AnimFixture.Character(c);
        Frames(1);
        anim.CrossFadeInFixedTime("B", 0.1f);
        // Two frames into a fade of six the flag is already up, so it follows entering the state,
        // not the end of the fade.
        Frames(2);
        Assert.True(anim.GetBool("Jumping"));
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("B"), 200);
        Assert.True(anim.GetBool("Jumping"));
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("A"), 200);
        // Allows one frame after A has become the current state before the flag is expected to be
        // down.
        Frames(1);
        Assert.False(anim.GetBool("Jumping"));
    }

    [Fact]
    public void SteadyEvaluationAllocatesNothing()
    {
        // Puts a blend tree, root motion, a clip event and a masked second layer at half weight
        // into one controller, so the zero below covers them together.
        var c = new AnimatorController("c");
        c.AddFloat("Walk");
        var tree = new BlendTree("move", BlendTreeType.Simple1D, "Walk");
        var walk = AnimFixture.Sweep("walk", 40f, 1f, loop: true);
        walk.RootVelocity = new Vector3(0, 0, 1.4f);
        walk.AddEvent(0.5f, "Step", "l");
        tree.Add(AnimFixture.Pose("idle", 0f), 0f).Add(walk, 1f);
        c.BaseLayer.AddState("Move", tree);
        c.AddLayer("Upper", 0.5f, AvatarMask.UpperBody()).AddState("Wave", AnimFixture.Pose("wave", 30f));
        var (root, anim) = AnimFixture.Character(c);
        root.AddComponent<Listener>();
        anim.SetFloat("Walk", 0.7f);
        // Two seconds of warming up, so that first-time costs such as compiling and binding fall
        // outside the measurement.
        Frames(120);
        var system = Runtime.System<AnimationSystem>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            anim.SetFloat("Walk", 0.7f, 0.1f, AnimFixture.Dt);
            // Calls the animation system directly, which keeps the rest of the engine's frame out
            // of the count.
            system.Evaluate();
        }

        // The counter is read as an argument, before Assert.Equal runs, so what the assertion
        // allocates is not included.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
