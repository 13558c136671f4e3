/*
 * Times the screen overlay's fades against the game clock. Scene builds a level with a Fading
 * component, a clear and inactive overlay, and a probe that counts end events; each test then
 * starts a fade, lets seconds pass and reads alpha, touch blocking and the count. Full fades
 * (DoFading) block touches while they run and raise the end event, simple fades (DoFadeIn,
 * DoFadeOut) do neither, and FadeCall strings a cover, a hold and an uncovering together. Speed is
 * alpha per second, so a fade at speed 2 lasts half a second. Time windows leave a small margin
 * around each boundary.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

public class FadingTests : GameTest
{
    private Fading _fading = null!;
    private CanvasGroup _overlay = null!;
    private EventProbe _ends = null!;

    private void Scene(bool fadeOutOnLoad = false, bool initFromGameManager = true)
    {
        LoadScene("Fade", b =>
        {
            Make<GameManager>(b, "Game");
            _ends = Make<EventProbe>(b, "Ends");
            var fade = b.CreateObject("Fade");
            _fading = fade.AddComponent<Fading>();
            _fading.FadeOutOnLoad = fadeOutOnLoad;
            _fading.InitFromGameManager = initFromGameManager;
            var overlay = b.CreateObject("Overlay");
            // Fading sits on the parent, so it stays active while the overlay object below it is
            // switched off.
            overlay.Transform.SetParent(fade.Transform, false);
            overlay.AddComponent<Canvas>();
            _overlay = overlay.AddComponent<CanvasGroup>();
            // The overlay starts clear, open to touches and inactive, so a change in any of these
            // comes from the fade under test.
            _overlay.Alpha = 0f;
            _overlay.BlocksRaycasts = false;
            overlay.SetActive(false);
            _fading.Fader = _overlay;
            _fading.OnFadeEnd = CallOf(_ends, nameof(EventProbe.Hit));
        });
    }

    [Fact]
    public void AFullFadeInAtDoubleSpeedCoversInHalfASecondThenReleasesTouches()
    {
        Scene();
        _fading.DoFading(FadingMode.FadeIn, 2f, 0f);
        Assert.True(_overlay.Object.ActiveSelf);
        Assert.True(_overlay.BlocksRaycasts);

        Seconds(0.4f);
        // At speed 2, 0.4 seconds bring alpha to about 0.8.
        Assert.InRange(_overlay.Alpha, 0.7f, 0.9f);
        Assert.Equal(0, _ends.Hits);

        Seconds(0.15f);
        Assert.Equal(1f, _overlay.Alpha);
        Assert.False(_overlay.BlocksRaycasts);
        Assert.Equal(1, _ends.Hits);

        // The extra second shows that the end event is not raised again once the fade is over.
        Seconds(1f);
        Assert.Equal(1, _ends.Hits);
    }

    [Fact]
    public void TheLevelOpeningFadeHoldsCoveredForASecondAndUncoversInTheNext()
    {
        Scene(fadeOutOnLoad: true);
        Assert.Equal(1f, _overlay.Alpha);
        Assert.True(_overlay.BlocksRaycasts);

        Seconds(0.95f);
        Assert.Equal(1f, _overlay.Alpha);
        // This makes 1.5 seconds in all: one of holding and half of the uncovering, so alpha is
        // near 0.5.
        Seconds(0.55f);
        Assert.InRange(_overlay.Alpha, 0.4f, 0.6f);
        Assert.True(_overlay.BlocksRaycasts);

        Seconds(0.6f);
        Assert.Equal(0f, _overlay.Alpha);
        Assert.False(_overlay.BlocksRaycasts);
        // Fading out clears the overlay but does not switch its object off.
        Assert.True(_overlay.Object.ActiveSelf);
        Assert.Equal(1, _ends.Hits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOpeningFadeRunsOnceWhicheverStepStartsIt(bool initFromGameManager)
    {
        Scene(fadeOutOnLoad: true, initFromGameManager: initFromGameManager);
        // The flag decides whether Init is put on the game manager's chain. Either way the end
        // event must come once, not once for each possible starter.
        Assert.Equal(GameManager.Instance!.m_InitAllBehavior.Contains(_fading.Init), initFromGameManager);
        Seconds(3f);
        Assert.Equal(1, _ends.Hits);
        Assert.Equal(0f, _overlay.Alpha);
    }

    [Fact]
    public void WithoutFadeOutOnLoadTheLevelOpensClear()
    {
        Scene();
        Seconds(0.5f);
        Assert.Equal(0f, _overlay.Alpha);
        Assert.False(_overlay.Object.ActiveSelf);
    }

    [Fact]
    public void AFadeAtSpeedZeroNeverEndsUntilAnotherReplacesIt()
    {
        Scene();
        // Speed 0 adds nothing per step, so after its 0.2 second wait the fade stays covered and
        // keeps blocking touches.
        _fading.DoFading(FadingMode.FadeOut, 0f, 0.2f);
        Seconds(3f);
        Assert.Equal(1f, _overlay.Alpha);
        Assert.True(_overlay.BlocksRaycasts);
        Assert.Equal(0, _ends.Hits);

        _fading.DoFading(FadingMode.FadeOut, 4f, 0f);
        Seconds(0.4f);
        Assert.Equal(0f, _overlay.Alpha);
        Assert.False(_overlay.BlocksRaycasts);
        // The single hit belongs to the second fade; the replaced one ends without raising its
        // event.
        Assert.Equal(1, _ends.Hits);
    }

    /// <summary>
    /// The first fade waits one second and then moves for one, so 0.5 falls within its wait and 1.5
    /// halfway through its movement.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void ANewFullFadeStopsTheRunningOneWhetherWaitingOrMoving(float after)
    {
        Scene();
        _fading.DoFading(FadingMode.FadeOut, 1f, 1f);
        Seconds(after);

        _fading.DoFading(FadingMode.FadeIn, 1f, 0.5f);
        // A full fade sets its starting alpha at the call, before its own wait, so the old fade's
        // value is gone at once.
        Assert.Equal(0f, _overlay.Alpha);
        Seconds(0.4f);
        Assert.Equal(0f, _overlay.Alpha);

        Seconds(1.2f);
        Assert.Equal(1f, _overlay.Alpha);
        Assert.Equal(1, _ends.Hits);
    }

    [Fact]
    public void APauseHoldsBothTheWaitAndTheSteps()
    {
        Scene();
        _fading.DoFading(FadingMode.FadeOut, 1f, 0.5f);
        Time.TimeScale = 0f;
        Seconds(2f);
        Assert.Equal(1f, _overlay.Alpha);

        Time.TimeScale = 1f;
        // The pause used up none of the wait: half a second of waiting remains, then half a second
        // of movement brings alpha to about 0.5. Had the wait run on during the pause, alpha would
        // be 0 by now.
        Seconds(1f);
        Assert.InRange(_overlay.Alpha, 0.4f, 0.6f);

        Time.TimeScale = 0f;
        float held = _overlay.Alpha;
        Seconds(1f);
        Assert.Equal(held, _overlay.Alpha);
        Assert.Equal(0, _ends.Hits);
    }

    [Fact]
    public void SimpleFadesLeaveTouchBlockingAloneAndInvokeNothing()
    {
        Scene();
        _fading.DoFadeIn(2f);
        Assert.True(_overlay.Object.ActiveSelf);
        Seconds(0.6f);
        Assert.Equal(1f, _overlay.Alpha, 1e-5f);
        Assert.False(_overlay.BlocksRaycasts);

        _fading.DoFadeOut(1f);
        // The simple fade out also starts from fully covered at the call.
        Assert.Equal(1f, _overlay.Alpha);
        Seconds(1.1f);
        Assert.Equal(0f, _overlay.Alpha, 1e-5f);
        Assert.Equal(0, _ends.Hits);
    }

    [Fact]
    public void AFullFadeCancelsSimpleFades()
    {
        Scene();
        _fading.DoFadeIn(0.5f);
        Seconds(0.5f);
        _fading.DoFading(FadingMode.FadeOut, 1f, 2f);
        // The full fade is still within its two second wait here, so the overlay has to read fully
        // covered.
        Seconds(1.5f);
        Assert.Equal(1f, _overlay.Alpha);
    }

    [Fact]
    public void FadeCallCoversHoldsAndUncovers()
    {
        Scene();
        var call = Make(_fading.Object, "Caller");
        // The cover takes one second, the hold two and the uncovering one. The checks fall at
        // 1.05, 2.95, 3.55 and 4.15 seconds, just inside or midway through those stages.
        call.Fade(5f);

        Seconds(1.05f);
        Assert.Equal(1f, _overlay.Alpha, 1e-5f);
        Seconds(1.9f);
        Assert.Equal(1f, _overlay.Alpha, 1e-5f);
        Seconds(0.6f);
        Assert.InRange(_overlay.Alpha, 0.4f, 0.6f);
        Seconds(0.6f);
        Assert.Equal(0f, _overlay.Alpha);
        Assert.Equal(0, _ends.Hits);
    }

    [Fact]
    public void FadeCallTwiceRestartsTheCoverAndUncoversTwice()
    {
        Scene();
        var call = Make(_fading.Object, "Caller");
        call.Fade(0f);
        Seconds(0.5f);

        call.Fade(0f);
        // The second call, at 0.5 seconds, starts its cover again from clear, so it is complete at
        // 1.5.
        Assert.Equal(0f, _overlay.Alpha);
        Seconds(2.3f);
        Assert.Equal(1f, _overlay.Alpha, 1e-5f);

        // The first hold ends first; the second uncovering then starts again from covered.
        Seconds(0.65f);
        // This is 3.45 seconds after the first call, whose hold ended at 3, so alpha is about
        // 0.55. The second hold ends at 3.5 and puts alpha back to 1, which the rise checked next
        // picks up.
        float firstUncovering = _overlay.Alpha;
        Assert.InRange(firstUncovering, 0.3f, 0.7f);
        Seconds(0.1f);
        Assert.True(_overlay.Alpha > firstUncovering + 0.2f);

        Seconds(1.2f);
        Assert.Equal(0f, _overlay.Alpha, 1e-5f);
    }

    [Fact]
    public void TheHoldOfFadeCallSurvivesAFullFadeOnTheOverlay()
    {
        Scene();
        var call = Make(_fading.Object, "Caller");
        call.Fade(0f);
        Seconds(0.5f);
        // This replaces the running cover but not the pending hold, so the uncovering still begins
        // three seconds after the call to Fade.
        _fading.DoFading(FadingMode.FadeIn, 4f, 0f);
        Seconds(2f);
        Assert.Equal(1f, _overlay.Alpha);

        Seconds(0.7f);
        Assert.True(_overlay.Alpha < 1f);
        Seconds(1.2f);
        Assert.Equal(0f, _overlay.Alpha);
    }

    [Fact]
    public void TheOverlayIsFoundWhenTheSlotWasNeverFilled()
    {
        Scene();
        // With the slot empty, Instance has to find the component in the scene by itself.
        Singleton<Fading>.Set(null);
        Assert.Same(_fading, Fading.Instance);
    }

    [Fact]
    public void AFadingWithoutItsOverlayReportsItAndDoesNothing()
    {
        Scene();
        _fading.Fader = null;
        _fading.DoFadingDo();
        _fading.DoFadeIn(1f);
        Frames(5);

        // Each of the two calls reports once, and the frames that follow add no further reports.
        Assert.Equal(2, Errors.Count(e => e.Contains("no Fader")));
        Assert.Equal(0, _ends.Hits);
    }

    /// <summary>
    /// Creates the caller in the running scene, after loading, as a child of the given object,
    /// unlike the inherited Make, which works on a scene builder.
    /// </summary>
    private static FadeCall Make(SceneObject near, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(near.Transform, false);
        return o.AddComponent<FadeCall>();
    }
}
