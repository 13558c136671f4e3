/*
 * Tests the tween engine through the Tweens factory and the TweenHandle it returns: easing,
 * delays, loops, ids, targets, callbacks, failures and allocation. Most tests drive the _value
 * field, or small target objects at the end of the class, and advance the engine by frames of 1/60
 * s. Thus a one-second tween takes 60 frames, and expected values follow from the fraction that
 * has elapsed.
 */
using Brackwater.Engine.Tween;

namespace Brackwater.Engine.Tests.Tween;

public class TweenTests : EngineTest
{
    /// <summary>
    /// Starts at 0 in each test, because xUnit creates a new instance of the class per test.
    /// </summary>
    private float _value;

    private TweenHandle FloatTween(float to, float duration) => Tweens.To(() => _value, v => _value = v, to, duration);

    [Theory]
    [InlineData(Ease.Linear, 30, 5f)]
    [InlineData(Ease.InQuad, 30, 2.5f)]
    [InlineData(Ease.OutQuad, 30, 7.5f)]
    [InlineData(Ease.InCubic, 30, 1.25f)]
    [InlineData(Ease.OutBack, 30, 10.877f)]
    [InlineData(Ease.OutBounce, 30, 7.65625f)]
    [InlineData(Ease.InOutSine, 15, 1.4645f)]
    public void FloatTweenFollowsItsEase(Ease ease, int frames, float expected)
    {
        FloatTween(10f, 1f).SetEase(ease);
        Frames(frames);
        // Expected values are the ease at frames / 60 times 10. OutBack at one half gives 1.0877
        // and so 10.877, which shows that overshoot reaches the setter unclamped.
        Assert.Equal(expected, _value, 2);
    }

    [Fact]
    public void TweenEndsExactlyOnItsValueAndCallsBackOnce()
    {
        int done = 0;
        var h = FloatTween(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // One frame short of the end nothing may be reported yet. The 60th frame must land on the
        // target exactly, call back, and release the tween, since handles are killed on completion
        // by default.
        Frames(59);
        Assert.True(_value < 10f);
        Assert.Equal(0, done);
        Frames(1);
        Assert.Equal(10f, _value);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
        Frames(10);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TweenMadeDuringAFrameFirstMovesInTheNext()
    {
        var driver = new SceneObject("D").AddComponent<StartsTween>();
        driver.Target = this;
        Frames(1);
        Assert.Equal(0f, _value);
        // The creating frame does not count. After 30 more frames the value is 10 * 30 / 60 = 5;
        // counting that frame would give about 5.17.
        Frames(30);
        Assert.Equal(5f, _value, 3);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueIsTakenAfterIt()
    {
        FloatTween(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frames(15);
        // Changed halfway through the 30-frame delay, so the tween must read its start value only
        // when the delay ends. Half a second later it stands at 4 + (10 - 4) * 0.5 = 7.
        _value = 4f;
        Frames(15);
        Assert.Equal(4f, _value, 4);
        Frames(30);
        Assert.Equal(7f, _value, 3);
    }

    [Fact]
    public void ExplicitStartIsShownAtOnceEvenDuringTheDelay()
    {
        _value = 99f;
        FloatTween(10f, 1f).From(0f).SetDelay(1f);
        // From writes the start value through the setter immediately, before any frame and despite
        // the delay.
        Assert.Equal(0f, _value);
        Frames(30);
        Assert.Equal(0f, _value);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotUnscaledOnes()
    {
        float unscaled = 0;
        FloatTween(10f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Frames(30);
        Time.TimeScale = 0f;
        Frames(30);
        // The scaled tween holds at its first 30 frames' progress, while the unscaled one has used
        // all 60. It resumes from 5 once time runs again, with no jump for the paused frames.
        Assert.Equal(5f, _value, 3);
        Assert.Equal(10f, unscaled);
        Time.TimeScale = 1f;
        Frames(30);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// Each pass takes 60 frames. Yoyo at 75 is a quarter into the returning second pass, so 1 -
    /// 0.25 = 0.75; Restart at 75 is a quarter into a new forward pass, so 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 15, 0.25f)]
    [InlineData(LoopType.Yoyo, 75, 0.75f)]
    [InlineData(LoopType.Yoyo, 90, 0.5f)]
    [InlineData(LoopType.Yoyo, 135, 0.25f)]
    [InlineData(LoopType.Restart, 75, 0.25f)]
    [InlineData(LoopType.Restart, 150, 0.5f)]
    public void LoopsRestartOrGoBackAndForth(LoopType type, int frames, float expected)
    {
        FloatTween(1f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        Frames(frames);
        Assert.Equal(expected, _value, 3);
    }

    /// <summary>
    /// An even number of yoyo passes ends back at the start and an odd number at the target;
    /// Restart ends at the target. The five spare frames show that the end holds and the callback
    /// is not repeated.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void FiniteLoopsEndOnTheRightSide(LoopType type, int loops, float end)
    {
        int done = 0;
        FloatTween(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        Frames((30 * loops) + 5);
        Assert.Equal(end, _value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void InfiniteLoopsNeverComplete()
    {
        int done = 0;
        var h = FloatTween(1f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        // A pass lasts 6 frames, so this covers about a hundred of them. Only the explicit
        // Complete ends the tween; it goes to the target value and fires the callback once.
        Frames(600);
        Assert.True(h.IsPlaying);
        Assert.Equal(0, done);
        h.Complete();
        Assert.Equal(1f, _value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void KillByIdStopsOnlyThoseTweens()
    {
        float a1 = 0, a2 = 0, b = 0;
        Tweens.To(() => a1, v => a1 = v, 1f, 1f).SetId("a");
        Tweens.To(() => a2, v => a2 = v, 1f, 1f).SetId("a");
        Tweens.To(() => b, v => b = v, 1f, 1f).SetId("b");
        Frames(10);
        // Kill returns the number of tweens stopped and leaves their values where they were. A
        // second call with the id finds none, while "b" runs on to its end.
        Assert.Equal(2, Tweens.Kill("a"));
        float held = a1;
        Frames(60);
        Assert.Equal(held, a1);
        Assert.Equal(1f, b);
        Assert.Equal(0, Tweens.Kill("a"));
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCallsBack()
    {
        bool done = false;
        // Ids may be numbers as well as strings. Only 5 of 180 frames have passed, so the value 8
        // can come only from the forced completion.
        FloatTween(8f, 3f).SetId(7).OnComplete(() => done = true);
        Frames(5);
        Assert.Equal(1, Tweens.Kill(7, complete: true));
        Assert.Equal(8f, _value);
        Assert.True(done);
    }

    [Fact]
    public void CompleteByIdOnAKeptTweenLeavesItRestartable()
    {
        // With auto-kill off, a completed tween stays active and can still be found by its id,
        // which Restart below relies on.
        var h = FloatTween(4f, 1f).SetEase(Ease.Linear).SetId("open").SetAutoKill(false);
        Frames(3);
        Assert.Equal(1, Tweens.Complete("open"));
        Assert.Equal(4f, _value);
        Assert.True(h.IsActive);
        Assert.True(h.IsComplete);

        Assert.Equal(1, Tweens.Restart("open"));
        // Restart returns to the start value captured the first time, and does so before the next
        // frame. Reading the start anew would give 4 here.
        Assert.Equal(0f, _value);
        Frames(30);
        Assert.Equal(2f, _value, 3);
    }

    [Fact]
    public void PlayBackwardsReturnsToTheStartAndHolds()
    {
        _value = 2f;
        var h = FloatTween(6f, 1f).SetEase(Ease.Linear).SetAutoKill(false).SetId("p");
        Frames(60);
        Assert.Equal(6f, _value);
        // The way back takes as long as the way out: from 6 down to 4 after 30 frames, then to 2,
        // where it holds. The tween is stopped but still active, so PlayForward can run it again.
        Tweens.PlayBackwards("p");
        Frames(30);
        Assert.Equal(4f, _value, 3);
        Frames(40);
        Assert.Equal(2f, _value);
        Assert.False(h.IsPlaying);
        Assert.True(h.IsActive);

        h.PlayForward();
        Frames(60);
        Assert.Equal(6f, _value);
    }

    [Fact]
    public void KillTargetStopsEveryTweenOfATransform()
    {
        var o = new SceneObject("Box");
        Tweens.LocalMove(o.Transform, new Vector3(10, 0, 0), 1f);
        Tweens.Scale(o.Transform, 3f, 1f);
        // This tween belongs to no transform, so it is not counted by KillTarget and must still
        // reach its end.
        FloatTween(1f, 1f);
        Frames(6);
        Assert.Equal(2, Tweens.KillTarget(o.Transform));
        var pos = o.Transform.LocalPosition;
        Frames(60);
        Assert.Equal(pos, o.Transform.LocalPosition);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void TransformTweensMoveScaleAndTurn()
    {
        var o = new SceneObject("Box");
        o.Transform.LocalPosition = new Vector3(0, 1, 0);
        Tweens.LocalMove(o.Transform, new Vector3(4, 1, 0), 1f).SetEase(Ease.Linear);
        Tweens.Scale(o.Transform, new Vector3(3, 3, 3), 1f).SetEase(Ease.Linear);
        Tweens.LocalRotate(o.Transform, new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        Frames(30);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(2f, o.Transform.LocalScale.Y, 3);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, o.Transform.LocalRotation), 1);
        Frames(30);
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, o.Transform.LocalRotation), 1);
    }

    [Fact]
    public void FadeSliderAndColourTargets()
    {
        var group = new Faded { Alpha = 1f };
        var slider = new Slider { Value = 0.2f };
        var tint = new Tinted { Color = Color.Black };
        Tweens.Fade(group, 0f, 1f).SetEase(Ease.Linear);
        Tweens.Value(slider, 1f, 0.5f).SetEase(Ease.Linear);
        Tweens.Color(tint, Color.White, 1f).SetEase(Ease.Linear);
        // A quarter of the fade and colour tweens has passed, giving 0.75 and 0.25. The slider
        // tween is half as long and so is halfway: 0.2 + 0.8 * 0.5 = 0.6.
        Frames(15);
        Assert.Equal(0.75f, group.Alpha, 3);
        Assert.Equal(0.6f, slider.Value, 3);
        Assert.Equal(0.25f, tint.Color.g, 3);
        Frames(45);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(Color.White, tint.Color);
    }

    [Fact]
    public void SnappingRoundsValues()
    {
        var slider = new Slider();
        Tweens.Value(slider, 10f, 1f).SetEase(Ease.Linear).SetSnapping();
        // 20 of 60 frames give 3.33, which snapping rounds to 3.
        Frames(20);
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void DestroyedTargetEndsTheTweenQuietly()
    {
        var o = new SceneObject("Gone");
        var h = Tweens.LocalMove(o.Transform, Vector3.One, 1f);
        Frames(5);
        // Destroying the object in mid-tween must end the tween without the setter failing, so no
        // error line may appear.
        Objects.Destroy(o);
        Frames(5);
        Assert.False(h.IsActive);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void FailingSetterIsReportedAndTheTweenEnds()
    {
        // The exception must not escape the frame loop. It is logged once and the tween is
        // dropped, so the second frame does not report it again.
        var h = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Frames(2);
        Assert.False(h.IsActive);
        Assert.Single(Lines, l => l.StartsWith("error: tween update", StringComparison.Ordinal));
    }

    [Fact]
    public void StaleHandleCannotTouchAReusedTween()
    {
        var old = FloatTween(1f, 0.1f);
        // The first tween lasts 6 frames, so it has ended and its slot is free for the next one.
        // Calls on the old handle must then do nothing, or they would stop or finish the new
        // tween.
        Frames(10);
        Assert.False(old.IsActive);

        float other = 0;
        var fresh = Tweens.To(() => other, v => other = v, 5f, 1f);
        old.Kill();
        old.Complete();
        Frames(30);
        Assert.True(fresh.IsActive);
        Assert.InRange(other, 0.1f, 4.9f);
    }

    /// <summary>
    /// Even without a duration the value is not set by the creating call's caller but by one frame
    /// step, which also completes the tween and calls back once.
    /// </summary>
    [Fact]
    public void ZeroDurationSetsTheEndAtTheNextFrame()
    {
        int done = 0;
        FloatTween(3f, 0f).OnComplete(() => done++);
        Frames(1);
        Assert.Equal(3f, _value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SteadyStateOfStartingAndEndingTweensAllocatesNothing()
    {
        var o = new SceneObject("Mover");
        var slider = new Slider();
        // Warm-up with the same kinds of tween as the measured loop, so that storage has grown to
        // the needed size. Tweens of 0.05 s last 3 frames but a round steps only 2, so several
        // overlap.
        for (int i = 0; i < 30; i++)
        {
            Tweens.LocalMove(o.Transform, new Vector3(i, 0, 0), 0.05f).SetEase(Ease.OutBack);
            Tweens.Value(slider, i, 0.05f).SetLoops(2, LoopType.Yoyo);
            Tweens.ShakePosition(o.Transform, 0.05f, 0.5f, 20);
            Frames(2);
        }

        Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Tweens.LocalMove(o.Transform, new Vector3(i, 0, 0), 0.05f).SetEase(Ease.OutBack);
            Tweens.Value(slider, i, 0.05f).SetLoops(2, LoopType.Yoyo);
            Tweens.ShakePosition(o.Transform, 0.05f, 0.5f, 20);
            Frames(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Starts a tween from inside a frame update, which a test body cannot do itself.
    /// </summary>
    private sealed class StartsTween : Component
    {
        public TweenTests? Target;
        private bool _made;

        protected override void OnFrame()
        {
            // Target is assigned after the component is added, so it may still be null; the flag
            // limits the component to one tween however many frames run.
            if (!_made && Target is not null)
            {
                _made = true;
                Target.FloatTween(10f, 1f).SetEase(Ease.Linear);
            }
        }
    }

    /// <summary>
    /// The targets below are plain objects, not components, which shows that these tweens need only
    /// the interface.
    /// </summary>
    private sealed class Faded : IAlphaTarget
    {
        public float Alpha { get; set; }
    }

    private sealed class Slider : IValueTarget
    {
        public float Value { get; set; }
    }

    private sealed class Tinted : IColorTarget
    {
        public Color Color { get; set; }
    }
}
