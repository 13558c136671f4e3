/*
 * Asks for cards through AddsCalling and reads the result from the one current overlay: its kind,
 * captions, close button and effect on Time.TimeScale. The constructor sets short timings on top
 * of the fresh world from GameTest, and a test that needs other timings replaces
 * AdsSettings.Current before it makes its request. Time passes only through Seconds, Frames and
 * scene loads, so each wait is chosen to fall clearly on one side of a limit. Rewarded clips are
 * checked through an EventProbe that RewardScene wires to the reward hook.
 */
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Ads;

/// <summary>The game's own cards, served by the local providers, as a player meets them.</summary>
public class AdCardTests : GameTest
{
    /// <summary>
    /// Runs after the GameTest constructor has reset the world, so these values are the ones in
    /// force. The waits in the tests are worked out from them: first card after 10 s, 60 s between
    /// cards, close button after 2 s, clip of 3 s.
    /// </summary>
    public AdCardTests()
    {
        AdsSettings.Current = new AdsSettings { FirstCardAfter = 10f, CardGap = 60f, CloseDelay = 2f, ClipLength = 3f };
        Prefs.SetInt(PrefKeys.Show_Ads, 1);
    }

    /// <summary>
    /// Read anew at each use and meant for moments when a card has been shown; a test that expects
    /// no card asks AdCardOverlay.Current or IsShowing instead.
    /// </summary>
    private static AdCardOverlay Overlay => AdCardOverlay.Current!;

    [Fact]
    public void TheCloseButtonComesAfterItsDelayAndTheGameHoldsStillUntilItIsPressed()
    {
        Seconds(10.5f);
        // Half speed rather than 1, so the last assertion proves that closing brings back the
        // speed found at opening and not a fixed default.
        Time.TimeScale = 0.5f;
        AddsCalling.Show_Ads();
        Assert.True(AdCardOverlay.IsShowing);
        Assert.Equal(AdCardKind.FestivalPoster, Overlay.Kind);

        // 1.5 s falls short of the 2 s CloseDelay, and the further 0.6 s makes 2.1 s, just past
        // it. The delay has to count unscaled time, because TimeScale is 0 while the card is up
        // and scaled time would never reach it.
        Seconds(1.5f);
        Assert.False(Overlay.CanClose);
        Assert.False(Overlay.CloseButton!.Object.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        Seconds(0.6f);
        Assert.True(Overlay.CanClose);
        Assert.True(ButtonShortcut.CanReach(Overlay.CloseButton));

        Overlay.CloseButton.Click();
        Assert.False(AdCardOverlay.IsShowing);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void ALevelLoadedBehindTheCardStaysStillUntilTheCardCloses()
    {
        Seconds(10.5f);
        AddsCalling.Show_Ads();
        // Loading runs a frame and activates the scene, which must neither start time again nor
        // take the card down.
        var level = LoadScene("Level", b => Make<EventProbe>(b, "Probe"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AdCardOverlay.IsShowing);
        Assert.True(level.IsLoaded);

        Seconds(2.5f);
        Overlay.Close();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    // seconds into the run before the first request, seconds until the second → cards shown
    [InlineData(5f, 1f, 0)]
    [InlineData(11f, 30f, 1)]
    [InlineData(11f, 61f, 2)]
    public void InterstitialCardsAreRareTheFirstAfterAWhileAndThenWithALongGap(float first, float second, int shown)
    {
        // With a first card after 10 s and a gap of 60 s: 5 s and then 6 s are both too early, so
        // 0 cards; 11 s shows one but 30 s more is inside the gap, so 1; 61 s more is past it, so
        // 2.
        int cards = 0;
        Seconds(first);
        AddsCalling.Show_Ads();
        cards += AdCardOverlay.IsShowing ? 1 : 0;
        // Null-conditional because the 5 s row has no card to close; an open card would also make
        // the second IsShowing check true by itself.
        AdCardOverlay.Current?.Close();
        Seconds(second);
        AddsCalling.Show_Ads();
        cards += AdCardOverlay.IsShowing ? 1 : 0;

        Assert.Equal(shown, cards);
    }

    [Fact]
    public void NoCardComesWhileAMissionIsPlayedAndOneMayOnceItIsOver()
    {
        Seconds(11f);
        LoadScene("Level", b =>
        {
            Make<ActivityManager>(b, "Activities");
            Make<Activity>(b, "Level0");
        });
        // Inactive objects are included so the activity is found whichever state the scene load
        // leaves it in.
        var activity = Objects.FindFirst<Activity>(includeInactive: true)!;
        ActivityManager.Instance!.currentActivity = activity;
        activity.Object.SetActive(true);

        AddsCalling.Show_Ads();
        Assert.False(AdCardOverlay.IsShowing);
        Assert.False(AdCadence.AllowsInterstitial(out string why));
        Assert.Equal("a mission is being played", why);

        // currentActivity stays assigned and only its object is switched off, so a mission counts
        // as played by the activity's active state, not by the reference alone.
        Objects.FindFirst<ActivityManager>()!.currentActivity!.Object.SetActive(false);
        AddsCalling.Show_Ads();
        Assert.True(AdCardOverlay.IsShowing);
    }

    [Fact]
    public void CardsTurnedOffInTheBuildNeverShow()
    {
        // With no initial wait and POP at 1, neither timing nor the promotional mode can be what
        // holds the cards back; only CardsEnabled is left. It covers rewarded requests as well.
        AdsSettings.Current = new AdsSettings { CardsEnabled = false, FirstCardAfter = 0f };
        Prefs.SetInt(PrefKeys.POP, 1);
        AddsCalling.Show_Ads();
        AddsCalling.Show_Rewarded_Ads();
        Assert.Null(AdCardOverlay.Current);
    }

    [Fact]
    public void TheInterstitialsTakeTurnsBetweenThePosterTheTipAndTheCostume()
    {
        // Zero waits let four requests follow one another at once; the fourth shows that the turn
        // wraps round to the poster.
        AdsSettings.Current = new AdsSettings { FirstCardAfter = 0f, CardGap = 0f, CloseDelay = 0f };
        var seen = new List<AdCardKind>();
        for (int i = 0; i < 4; i++)
        {
            AddsCalling.Show_Ads();
            seen.Add(Overlay.Kind);
            // Gives the card an update with its zero delay before the close button is clicked.
            Frames(1);
            Overlay.CloseButton!.Click();
        }

        Assert.Equal([AdCardKind.FestivalPoster, AdCardKind.Tip, AdCardKind.CostumeOffer, AdCardKind.FestivalPoster], seen);
    }

    [Fact]
    public void ThePrivacyPageCanBeClosedAtOnceAndOpensOnlyTheBuildsAddress()
    {
        var opener = new RecordingAddressOpener();
        AdServices.Opener = opener;
        AdsSettings.Current = new AdsSettings { PrivacyPolicy = "https://example.org/privacy" };

        AddsCalling.Open_PrivacyPolicy();
        Frames(1);

        Assert.Equal(AdCardKind.Privacy, Overlay.Kind);
        Assert.True(Overlay.CanClose);
        var online = Overlay.GetComponentsInChildren<Button>().Single(b => b.Object.Name == "Read Online");
        online.Click();
        Assert.Equal(["https://example.org/privacy"], opener.Opened);

        // The page's toggle is the player's setting for the cards and banners.
        var toggle = Overlay.GetComponentsInChildren<Button>().Single(b => b.Object.Name == "Cards Toggle");
        toggle.Click();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.AdsOff));
        Assert.Equal(AdCardOverlay.CardsOffCaption, toggle.GetComponentInChildren<Label>()!.Text);
        Overlay.Close();
        // Written straight to the preferences, not through the toggle, so the caption can only be
        // right if opening the page reads the setting again. The button found at the first opening
        // is checked after the second, so the page has to reuse its objects.
        Prefs.SetInt(PrefKeys.AdsOff, 0);
        AddsCalling.Open_PrivacyPolicy();
        Assert.Equal(AdCardOverlay.CardsOnCaption, toggle.GetComponentInChildren<Label>()!.Text);
    }

    /// <summary>A fixture level: the rewarded-video hook wired to a probe, as a shop wires it to its reward.</summary>
    private static EventProbe RewardScene()
    {
        // The build callback fills this in while LoadScene runs, so it is set by the time it is
        // returned.
        EventProbe? probe = null;
        LoadScene("Shop", b =>
        {
            probe = Make<EventProbe>(b, "Purse");
            var hook = Make<RewardedVideoReward>(b, "Rewarded");
            hook.OnRewarded = new SceneEvent().AddCall(probe, nameof(EventProbe.Hit));
        });
        return probe!;
    }

    [Fact]
    public void AClipWatchedToItsEndRaisesTheRewardOnceWithAVisibleCountdown()
    {
        var purse = RewardScene();
        AddsCalling.Show_Rewarded_Ads();
        Assert.Equal(AdCardKind.RewardedClip, Overlay.Kind);
        var countdown = Overlay.GetComponentsInChildren<Label>().Single(l => l.Object.Name == "Countdown");
        Frames(1);
        Assert.Equal("Reward in 3", countdown.Text);

        // About 2.5 of the 3 s are gone and the half second left reads as 1, so the countdown
        // rounds up and never shows 0 before the reward.
        Seconds(2.5f);
        Assert.Equal("Reward in 1", countdown.Text);
        Assert.Equal(0, purse.Hits);

        Seconds(1f);
        Assert.Equal("Reward earned!", countdown.Text);
        Assert.Equal(1, purse.Hits);
        Seconds(2f);
        Assert.Equal(AdCardOverlay.CloseCaption, Overlay.CloseButton!.GetComponentInChildren<Label>()!.Text);
        // The reward came when the clip ended; closing afterwards must not raise it a second time.
        Overlay.CloseButton!.Click();
        Assert.Equal(1, purse.Hits);
        Assert.Equal(1, AdRewards.FinishedCount);
    }

    [Fact]
    public void ACardThatIsUpCostsNoAllocationPerFrame()
    {
        // The 30 warm-up frames take 0.5 s and the measured stretch runs from there to 4.5 s. That
        // passes the 3 s close delay and several countdown changes but stays short of the 10 s
        // clip's end.
        AdsSettings.Current = new AdsSettings { ClipLength = 10f, CloseDelay = 3f };
        AddsCalling.Show_Rewarded_Ads();
        Frames(30);

        // Through the countdown's whole seconds and the close button's coming.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(4f);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Overlay.CanClose);
        Assert.Equal(0L, spent);
    }

    [Fact]
    public void AClipClosedBeforeItsEndGrantsNothing()
    {
        var purse = RewardScene();
        AddsCalling.Show_Rewarded_Ads();
        // Past the 2 s close delay but before the 3 s end, the only stretch in which a clip can be
        // skipped.
        Seconds(2.2f);
        Assert.True(Overlay.CanClose);
        Assert.Equal(AdCardOverlay.SkipCaption, Overlay.CloseButton!.GetComponentInChildren<Label>()!.Text);
        Overlay.CloseButton!.Click();
        // Runs well beyond the moment the clip would have ended, to catch a reward that arrives
        // late.
        Seconds(3f);

        Assert.Equal(0, purse.Hits);
        Assert.Equal(0, AdRewards.FinishedCount);
        Assert.Contains("log: ads: rewarded clip closed before its end: no reward", Lines);
    }

    /// <summary>
    /// Holds Escape over two frames, then lets a frame pass with it released, so the next call
    /// counts as a new press.
    /// </summary>
    private static void Press(Brackwater.Engine.Input.ScriptedInputProvider keys)
    {
        keys.HoldKey(Brackwater.Engine.Input.Key.Escape);
        Frames(2);
        keys.ReleaseKey(Brackwater.Engine.Input.Key.Escape);
        Frames(1);
    }

    [Fact]
    public void EscapeClosesACardOnceItsCloseButtonIsUp()
    {
        var keys = new Brackwater.Engine.Input.ScriptedInputProvider();
        Runtime.System<Brackwater.Engine.Input.InputSystem>().Provider = keys;
        Brackwater.Game.ControlBindings.Install();
        AdsSettings.Current = new AdsSettings { FirstCardAfter = 0f, CloseDelay = 1f };
        AddsCalling.Show_Ads();
        Frames(1);

        // The first press comes only a few frames into the 1 s delay and must do nothing; the
        // second comes after 1.2 s more.
        Press(keys);
        Assert.True(AdCardOverlay.IsShowing);

        Seconds(1.2f);
        Press(keys);
        Assert.False(AdCardOverlay.IsShowing);
    }
}
