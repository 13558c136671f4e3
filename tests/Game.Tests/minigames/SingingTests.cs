/*
 * Tests SingingManager, a timing game in which a handle slides along a bar and the player taps
 * while it is over a marker. Build wires a complete game but leaves it switched off; a test
 * activates it, waits out the one-second delay before the first turn, then taps or lets the handle
 * run to the end. Each turn ends in one hit or one miss, counted by the two probes, and the next
 * follows two seconds later. Expected times and positions come from the handle's speed in bar
 * units per second.
 */
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.MiniGames;

public class SingingTests : GameTest
{
    private sealed class Bar
    {
        public SingingManager Game = null!;
        public SceneObject Panel = null!;
        public Slider Slider = null!;
        public RectTransform Handle = null!;
        public RectTransform Marker = null!;
        public Button Sing = null!;
        public PanelAnimation Effect = null!;
        public ParticleEffect In = null!;
        public ParticleEffect Out = null!;
        public EventProbe Hits = null!;
        public EventProbe Misses = null!;
    }

    // A bar of 0..100 whose handle area holds the handle and the marker side by side.
    private Bar Build(float speed = 50f)
    {
        var r = new Bar();
        LoadScene("Stage", b =>
        {
            r.Panel = b.CreateObject("SingPanel");
            r.Panel.AddComponent<RectTransform>();
            var bar = b.CreateObject("Bar");
            bar.Transform.SetParent(r.Panel.Transform, false);
            bar.AddComponent<RectTransform>();
            r.Slider = bar.AddComponent<Slider>();
            r.Slider.MaxValue = 100f;
            // The player must not be able to drag the handle; only the game moves it.
            r.Slider.Interactable = false;
            var area = b.CreateObject("HandleArea");
            area.Transform.SetParent(bar.Transform, false);
            area.AddComponent<RectTransform>();
            var handle = b.CreateObject("Handle");
            handle.Transform.SetParent(area.Transform, false);
            r.Handle = handle.AddComponent<RectTransform>();
            r.Slider.HandleRect = r.Handle;
            var marker = b.CreateObject("Marker");
            // Marker and handle share a parent, so equal anchors mean equal places on the bar.
            marker.Transform.SetParent(area.Transform, false);
            r.Marker = marker.AddComponent<RectTransform>();

            r.Sing = b.CreateObject("SingButton").AddComponent<Button>();
            var effect = b.CreateObject("Awesome");
            r.Effect = effect.AddComponent<PanelAnimation>();
            // The effect carries the id that the manager defines for its hit animation, and
            // autoplay stays off so that it shows only on a hit.
            r.Effect.Id = SingingManager.HitAnimationId;
            r.Effect.AutoPlay = false;
            r.In = Make<ParticleEffect>(b, "Sparkles");
            r.In.PlayOnAwake = false;
            r.Out = Make<ParticleEffect>(b, "Smoke");
            r.Out.PlayOnAwake = false;
            r.Hits = Make<EventProbe>(b, "Hits");
            r.Misses = Make<EventProbe>(b, "Misses");

            var game = b.CreateObject("Singing");
            // Kept off while its fields are filled in, so the game's clock starts only when a test
            // activates it.
            game.SetActive(false);
            r.Game = game.AddComponent<SingingManager>();
            r.Game.MovingButton = r.Panel;
            r.Game.Handle = handle;
            r.Game.Handle_img = handle.Transform;
            r.Game.Target_Handle = marker;
            r.Game.Dance_Slider = r.Slider;
            r.Game.Dance_Btn = r.Sing;
            r.Game.Effect_Img = r.Effect;
            r.Game.inParticle = r.In;
            r.Game.OutParticle = r.Out;
            r.Game.Move_Speed = speed;
            r.Game.InButtonEvents = CallOf(r.Hits, nameof(EventProbe.Hit));
            r.Game.OutButtonEvents = CallOf(r.Misses, nameof(EventProbe.Hit));
            // Taps go through the button's own event, so a click while the button is not
            // interactable never reaches Touch.
            r.Sing.OnClick = CallOf(r.Game, nameof(SingingManager.Touch));
            r.Panel.SetActive(false);
        });
        return r;
    }

    /// <summary>
    /// Stops on the first frame at or past the value, so the handle may overshoot by up to one
    /// frame of movement. The limit of 600 frames turns a stuck handle into a failure instead of a
    /// hang.
    /// </summary>
    private static void RunUntilHandleAt(Bar r, float value)
    {
        Assert.True(Runtime.RunUntil(() => r.Game.IsRunning && r.Slider.Value >= value, 600, Frame));
    }

    [Fact]
    public void ATurnStartsASecondAfterActivationWithTheMarkerWhereTheHandleStandsAtTheDrawnValue()
    {
        var r = Build();
        r.Game.Object.SetActive(true);
        Assert.True(r.Panel.ActiveSelf);
        Seconds(0.9f);
        Assert.False(r.Game.IsRunning);
        Assert.False(r.Sing.Interactable);
        // Brings the total to 1.05 seconds, just past the delay of one second.
        Seconds(0.15f);
        Assert.True(r.Game.IsRunning);
        Assert.True(r.Sing.Interactable);
        Assert.True(r.Marker.Object.ActiveSelf);
        Assert.InRange(r.Game.Random_Pos, 40f, 89f);
        // The drawn value is a whole number.
        Assert.Equal(MathF.Floor(r.Game.Random_Pos), r.Game.Random_Pos);
        // On a bar of 100 a drawn value of 63 puts both anchors at 0.63, where the handle would
        // stand at that value.
        Assert.Equal(r.Game.Random_Pos / 100f, r.Marker.AnchorMin.X, 4);
        Assert.Equal(r.Game.Random_Pos / 100f, r.Marker.AnchorMax.X, 4);

        // The handle itself set out from the start of the bar.
        Assert.InRange(r.Handle.AnchorMin.X, 0f, 0.2f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, true)]
    [InlineData(-5f, true)]
    [InlineData(9f, false)]
    [InlineData(-15f, false)]
    public void ATapCountsAsAHitOnlyWhileTheHandleIsOverTheMarker(float fromMarker, bool hit)
    {
        // The slow speed keeps the overshoot per frame small next to the gap between the 5 that
        // must hit and the 9 that must miss.
        var r = Build(speed: 30f);
        r.Game.Object.SetActive(true);
        Seconds(1.05f);
        // The offsets always stay on the bar: the lowest target is 40 - 15 = 25 and the highest 89
        // + 9 = 98, so the turn cannot end before the tap.
        RunUntilHandleAt(r, r.Game.Random_Pos + fromMarker);
        r.Sing.Click();
        Assert.Equal(hit ? 1 : 0, r.Hits.Hits);
        Assert.Equal(hit ? 0 : 1, r.Misses.Hits);
        Assert.Equal(hit, r.Effect.Object.ActiveSelf);
        Assert.Equal(hit, r.In.IsPlaying);
        Assert.Equal(!hit, r.Out.IsPlaying);

        // The bar resets at once and takes no more taps until the next turn.
        Assert.Equal(0f, r.Slider.Value);
        Assert.False(r.Sing.Interactable);
        Assert.False(r.Marker.Object.ActiveSelf);
        r.Sing.Click();
        // The second click adds nothing to either count.
        Assert.Equal(1, r.Hits.Hits + r.Misses.Hits);
    }

    [Fact]
    public void NoTapIsAMissWhenTheHandleReachesTheEndAndTheNextTurnRunsTwoSecondsLater()
    {
        var r = Build(speed: 50f);
        r.Game.Object.SetActive(true);
        // At speed 50 the bar takes two seconds to cross, so the turn runs from 1 to 3 seconds. At
        // 2.9 it is still open, and at 3.1 the miss has been counted.
        Seconds(1f + 1.9f);
        Assert.Equal(0, r.Misses.Hits);
        Seconds(0.2f);
        Assert.Equal(1, r.Misses.Hits);
        Assert.InRange(r.Misses.LastAt, 3f, 3.1f);
        Assert.Equal(0, r.Hits.Hits);
        Assert.False(r.Game.IsRunning);
        Assert.True(Runtime.RunUntil(() => r.Game.IsRunning, 300, Frame));
        // Measured from the moment of the miss, with a little slack because turns start on whole
        // frames.
        Assert.InRange(Time.Now - r.Misses.LastAt, 1.95f, 2.05f);
        Assert.Equal(1, r.Misses.Hits);
    }

    [Fact]
    public void EveryMarkerOfManyTurnsLiesFromFortyToEightyNine()
    {
        // At this speed the bar is crossed in a hundredth of a second, so nearly all the time goes
        // on the waits between turns and sixty turns stay affordable.
        var r = Build(speed: 10000f);
        r.Game.Object.SetActive(true);
        var seen = new HashSet<float>();
        for (int turn = 0; turn < 60; turn++)
        {
            // The limit of 200 frames has to cover the two-second wait between turns.
            Assert.True(Runtime.RunUntil(() => r.Game.IsRunning, 200, Frame));
            Assert.InRange(r.Game.Random_Pos, 40f, 89f);
            seen.Add(r.Game.Random_Pos);
            Assert.True(Runtime.RunUntil(() => !r.Game.IsRunning, 10, Frame));
        }

        // Only 50 values are possible, from 40 to 89. More than 20 different ones in 60 draws
        // rules out a fixed or barely changing marker.
        Assert.True(seen.Count > 20);
        Assert.Equal(60, r.Misses.Hits);
    }

    [Fact]
    public void PausingHoldsTheHandle()
    {
        var r = Build(speed: 20f);
        r.Game.Object.SetActive(true);
        // Half a second into the turn the handle is near 10, far from the end, so only the pause
        // can hold it.
        Seconds(1.5f);
        float at = r.Slider.Value;
        Time.TimeScale = 0f;
        Seconds(5f);
        Assert.Equal(at, r.Slider.Value);
        Assert.Equal(0, r.Misses.Hits);
    }

    [Fact]
    public void SwitchingTheGameOffRightAfterATapLeavesNoTurnOrCallBehind()
    {
        var r = Build(speed: 30f);
        r.Game.Object.SetActive(true);
        Seconds(1.5f);
        // The handle is near 15 here and the marker is at 40 or more, so this tap is a miss and
        // the next turn is already scheduled.
        r.Sing.Click();
        Assert.True(r.Game.IsCallPending(nameof(SingingManager.Start_Gameplay)));
        // A miss does not show the effect, so it is switched on by hand to check that deactivating
        // the game hides it.
        r.Effect.Object.SetActive(true);
        r.Game.Object.SetActive(false);
        Assert.False(r.Game.IsCallPending());
        Assert.False(r.Panel.ActiveSelf);
        Assert.False(r.Effect.Object.ActiveSelf);
        // Much longer than the two-second wait, so a scheduled turn that survived would have
        // started by now.
        Seconds(10f);
        Assert.False(r.Game.IsRunning);
        Assert.Equal(1, r.Hits.Hits + r.Misses.Hits);
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));

        // Back on, it starts a fresh turn of its own.
        r.Game.Object.SetActive(true);
        // The one-second delay applies again after reactivation, and 1.1 seconds is just past it.
        Seconds(1.1f);
        Assert.True(r.Game.IsRunning);
    }
}
