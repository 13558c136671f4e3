/*
 * Checks that MiniGameFeedback answers a hit or miss with a flash of the tinted panel, a sound
 * and, for a hit, a burst, and that the panel then returns to its own colour. The constructor
 * builds one panel scene for each test and routes sound to a silent backend, whose Played list
 * records what was asked for. Tests call Hit or Miss, step frames or seconds, and compare the
 * panel's colour with Rest.
 */
using Brackwater.Engine.Audio;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.MiniGames;

public class MiniGameFeedbackTests : GameTest
{
    private static readonly Color Rest = new(0.16f, 0.13f, 0.31f, 1f);

    private readonly SilentAudioBackend _speaker = new();

    private MiniGameFeedback _feedback = null!;
    private Image _panel = null!;
    private PanelAnimation _sparkle = null!;
    private SceneObject _spot = null!;

    public MiniGameFeedbackTests()
    {
        Runtime.System<AudioSystem>().UseBackend(_speaker);
        LoadScene("Panel", b =>
        {
            _panel = Make<Image>(b, "Panel");
            _panel.Color = Rest;
            var sparkle = b.CreateObject("Sparkle");
            sparkle.AddComponent<Image>();
            _sparkle = sparkle.AddComponent<PanelAnimation>();
            // With autoplay off and the object inactive, the sparkle can only be seen once the
            // feedback switches it on.
            _sparkle.AutoPlay = false;
            _sparkle.Duration = 0.4f;
            sparkle.SetActive(false);
            _spot = b.CreateObject("Spot");
            _spot.Transform.Position = new Vector3(320f, 180f, 0f);
            _feedback = Make<MiniGameFeedback>(b, "Feedback");
            _feedback.Tint = _panel;
            _feedback.HitSound = AudioSynth.Get("chime");
            _feedback.MissSound = AudioSynth.Get("buzz");
            _feedback.Burst = _sparkle;
            _feedback.BurstAt = _spot;
        });
        Frames(1);
    }

    [Theory]
    [InlineData(true, "chime")]
    [InlineData(false, "buzz")]
    public void AHitOrAMissFlashesItsColourPlaysItsSoundOnceAndFadesBack(bool hit, string sound)
    {
        if (hit)
        {
            _feedback.Hit();
        }
        else
        {
            _feedback.Miss();
        }

        // No frame has run since the call, so the colour, the sound and the burst must all be set
        // inside Hit or Miss itself.
        Assert.Equal(hit ? _feedback.HitColor : _feedback.MissColor, _panel.Color);
        Assert.Single(_speaker.Played);
        Assert.Equal(sound, _speaker.Played[0].Name);
        Assert.Equal(hit, _sparkle.Object.ActiveSelf);
        if (hit)
        {
            Assert.Equal(_spot.Transform.Position, _sparkle.Transform.Position);
        }

        Frames(3);
        Assert.NotEqual(Rest, _panel.Color);
        Assert.NotEqual(hit ? _feedback.HitColor : _feedback.MissColor, _panel.Color);
        // The extra half second also outlasts the sparkle's 0.4 seconds, so the burst has switched
        // itself off by the checks below.
        Seconds(_feedback.FlashSeconds + 0.5f);
        Assert.Equal(Rest, _panel.Color);
        Assert.False(_sparkle.Object.ActiveSelf);
        Assert.Single(_speaker.Played);
        Assert.Equal(hit ? 1 : 0, _feedback.Hits);
        Assert.Equal(hit ? 0 : 1, _feedback.Misses);
    }

    [Fact]
    public void FlashesInQuickSuccessionFadeBackToThePanelsOwnColour()
    {
        _feedback.Hit();
        Frames(4);
        // This flash starts while the panel is still fading. If it took the colour on screen as
        // the one to return to, the panel would end up tinted instead of at Rest.
        _feedback.Miss();
        Frames(2);
        _feedback.Hit();
        Seconds(_feedback.FlashSeconds + 0.2f);
        Assert.Equal(Rest, _panel.Color);
        Assert.Equal(3, _speaker.Played.Count);
    }

    [Fact]
    public void ASeeThroughPanelFadesInTheFlashsHueNotThroughDark()
    {
        var clear = new Color(0f, 0f, 0f, 0f);
        // The colour changes after the scene has started, so the feedback must read the panel's
        // resting colour when a flash begins, not once at start-up.
        _panel.Color = clear;
        _feedback.MissColor = new Color(0.93f, 0.29f, 0.26f, 0.25f);
        _feedback.Miss();
        Seconds(_feedback.FlashSeconds / 2f);
        var midway = _panel.Color;
        Assert.InRange(midway.a, 0.05f, 0.2f);
        // Red stays at 0.93 while alpha falls. A plain blend towards clear black would have
        // darkened it to about 0.47 by now.
        Assert.Equal(0.93f, midway.r, 0.01f);
        Assert.Equal(0.29f, midway.g, 0.01f);
        Seconds(_feedback.FlashSeconds);
        Assert.Equal(clear, _panel.Color);
    }

    [Fact]
    public void AGameSwitchedOffMidFlashComesBackInItsOwnColour()
    {
        _feedback.Miss();
        Frames(2);
        _feedback.Object.SetActive(false);
        // Checked before another frame runs, so switching the object off must restore the colour
        // at once.
        Assert.Equal(Rest, _panel.Color);
        _feedback.Object.SetActive(true);
        Frames(2);
        Assert.Equal(Rest, _panel.Color);
    }

    // The first sound and sparkle to end warm their owners' lists; every later one builds nothing.
    [Fact]
    public void TheFadeAndTheQuietFramesAfterItBuildNothing()
    {
        _feedback.Hit();
        _feedback.Miss();
        Seconds(2f);
        _feedback.Hit();
        // Counting starts after Hit, so only what the fade and the idle frames allocate on this
        // thread is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(_feedback.FlashSeconds + 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Rest, _panel.Color);
    }
}
