/*
 * Checks how AddsCalling turns the stored configuration keys into calls on the ad services. A test
 * sets keys and the readiness of the fakes from AdsTest, makes one or more requests, and then
 * reads the counters, the recorded calls or the opened addresses. Most tests are tables whose rows
 * change one key at a time, so a row shows which key wins when several apply. Keys are read at the
 * time of the request, so a test may change them between two calls.
 */
using Tarn;

namespace Brackwater.Game.Tests.Ads;

/// <summary>
/// Each test starts with the fakes not ready and their counters at zero, so a provider that should
/// show has to be made ready first.
/// </summary>
public class AddsCallingTests : AdsTest
{
    [Theory]
    // AmazonAds, Show_Ads, POP, main ready → main shows, fallback shows, second store shows, main loads
    [InlineData(1, 1, 1, true, 0, 0, 1, 0)]
    [InlineData(0, 2, 1, true, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, true, 1, 0, 0, 1)]
    [InlineData(0, 1, 0, true, 1, 0, 0, 1)]
    [InlineData(0, 1, 1, false, 0, 1, 0, 1)]
    [InlineData(0, 1, 0, false, 0, 0, 0, 0)]
    [InlineData(0, 3, 1, false, 0, 0, 0, 0)]
    public void AnInterstitialRequestFollowsTheConfigurationKeys(int amazon, int showAds, int pop, bool mainReady, int mainShows, int fallbackShows, int alternateShows, int mainLoads)
    {
        // AmazonAds 1 goes to the second store even with the main provider ready. Otherwise
        // Show_Ads must be 0 or 1, since 2 and 3 stop the request. A ready main provider then
        // shows whatever POP is, and POP only decides whether the fallback steps in when it is not
        // ready.
        Set(PrefKeys.AmazonAds, amazon);
        Set(PrefKeys.Show_Ads, showAds);
        Set(PrefKeys.POP, pop);
        Main.Ready = mainReady;
        Alternate.Ready = true;

        AddsCalling.Show_Ads();

        Assert.Equal(mainShows, Main.Shows);
        Assert.Equal(fallbackShows, Fallback.Shows);
        Assert.Equal(alternateShows, Alternate.Shows);
        // The main provider is asked to load again after its own show and after a fallback show,
        // but not when nothing was shown or the second store served the request.
        Assert.Equal(mainLoads, Main.Loads);
    }

    [Theory]
    // AmazonAds, POP, rewarded ready → rewarded shows, fallback shows, second store shows, rewarded loads
    [InlineData(1, 1, true, 0, 0, 1, 0)]
    [InlineData(2, 0, true, 0, 0, 1, 0)]
    [InlineData(0, 0, true, 1, 0, 0, 1)]
    [InlineData(0, 1, false, 0, 1, 0, 1)]
    [InlineData(0, 0, false, 0, 0, 0, 0)]
    public void ARewardedRequestFollowsTheConfigurationKeys(int amazon, int pop, bool ready, int rewardedShows, int fallbackShows, int alternateShows, int rewardedLoads)
    {
        // AmazonAds 1 and 2 both go to the second store here. With 0, a ready video shows; an
        // unready one is replaced by the fallback interstitial only when POP is 1, and the video
        // is then loaded for next time.
        Set(PrefKeys.AmazonAds, amazon);
        Set(PrefKeys.POP, pop);
        Rewarded.Ready = ready;
        Alternate.Ready = true;

        AddsCalling.Show_Rewarded_Ads();

        Assert.Equal(rewardedShows, Rewarded.Shows);
        Assert.Equal(fallbackShows, Fallback.Shows);
        Assert.Equal(alternateShows, Alternate.Shows);
        Assert.Equal(rewardedLoads, Rewarded.Loads);
    }

    [Theory]
    // AmazonAds, IsHearth → the address More_Games opens
    [InlineData(0, 0, "https://games.example.org/")]
    [InlineData(0, 1, "https://store.example.org/details?id=org.example.harbour")]
    [InlineData(1, 0, "https://alt.example.org/app?id=org.example.harbour")]
    [InlineData(2, 0, "https://store.example.org/details?id=org.example.harbour")]
    public void MoreGamesOpensTheMakersPageOrTheGamesOwnStorePage(int amazon, int isHearth, string opened)
    {
        // AmazonAds 1 picks the second store's page and 2 the main store's, unlike a rewarded
        // request, where both values mean the second store. With 0, IsHearth chooses between the
        // maker's page and the game's store page.
        Set(PrefKeys.AmazonAds, amazon);
        Set(PrefKeys.IsHearth, isHearth);

        AddsCalling.More_Games();

        Assert.Equal([opened], Opener.Opened);
    }

    [Fact]
    public void RatingOpensTheStorePageOfTheBuildsStoreAndReportsTheScreenRU()
    {
        Set(PrefKeys.AmazonAds, 1);
        AddsCalling.Show_Rating();
        Set(PrefKeys.AmazonAds, 0);
        AddsCalling.Show_Rating();

        Assert.Equal(["https://alt.example.org/app?id=org.example.harbour", "https://store.example.org/details?id=org.example.harbour"], Opener.Opened);
        Assert.Equal(["screen RU", "screen RU"], Analytics.Reports);
        // The fake only fills Reports, so this log line has to come from the calling code and not
        // from the provider.
        Assert.Contains("analytics: screen RU", Lines);
    }

    [Fact]
    public void ABuildWithoutAnAddressOpensNothingAndSaysSo()
    {
        // Drops the addresses that AdsTest set up; both requests must then end without reaching
        // the opener.
        AdsSettings.Current = new AdsSettings();

        AddsCalling.More_Games();
        AddsCalling.Show_Rating();

        Assert.Empty(Opener.Opened);
        Assert.Contains("warning: ads: the build has no more games address to open", Lines);
    }

    [Fact]
    public void TheBrowserOpenerLetsOnlyWebAddressesThroughAndOpensNothingWithoutAWindow()
    {
        var launched = new List<string>();
        // Stands in for the system browser, so the test can see which addresses get past the
        // opener's check of the scheme.
        LinkOpener.Launcher = launched.Add;
        AdServices.Opener = new BrowserAddressOpener();
        AdsSettings.Current = new AdsSettings { MoreGames = "javascript:alert(1)", PrivacyPolicy = "https://example.org/privacy" };

        AddsCalling.More_Games();
        AddsCalling.OpenPrivacyAddress();

        Assert.Equal(["https://example.org/privacy"], launched);
        Assert.Contains(Lines, l => l.StartsWith("warning: not opening the link 'javascript:", StringComparison.Ordinal));

        // Without a launcher and without a window the address is only logged.
        LinkOpener.Launcher = null;
        Assert.True(Runtime.IsHeadless);
        AddsCalling.OpenPrivacyAddress();
        Assert.Contains("log: link https://example.org/privacy (not opened: no window)", Lines);
    }

    [Theory]
    [InlineData(0, new[] { "hide all" })]
    [InlineData(1, new[] { "hide all", "remove defaultBanner" })]
    public void RemovingTheBannerHidesEveryBannerAndStoresStyleNone(int amazon, string[] calls)
    {
        Set(PrefKeys.AmazonAds, amazon);
        Set(PrefKeys.Banner, 2);
        // Builds the promotional banner, whose first child is the picture that must go dark along
        // with the provider's banners.
        var promo = PromoObjects.Create(PromoTemplates.Ban)!;
        var picture = PromoObjects.Child(promo, 0)!;

        AddsCalling.Remove_Banner();

        Assert.Equal(calls, Banners.Calls);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Banner));
        Assert.False(picture.ActiveSelf);
    }

    [Theory]
    // banner, POP, promotional banner up → the promotional panel takes the failed banner's place
    [InlineData(2, 1, true, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(2, 0, true, false)]
    [InlineData(2, 1, false, false)]
    public void AFailedBannerIsReplacedByThePromotionalPanelOnlyInPromotionalMode(int banner, int pop, bool promoUp, bool replaced)
    {
        Set(PrefKeys.Banner, banner);
        Set(PrefKeys.POP, pop);
        var promo = promoUp ? PromoObjects.Create(PromoTemplates.Ban) : null;
        var panel = PromoObjects.Child(promo, 1);
        // Switched off first, so that finding it active later can only be the work of the call
        // under test. Without a promotional banner the panel is null and counts as not replaced.
        panel?.SetActive(false);

        AddsCalling.OnBannerLoadFailed();

        Assert.Equal(replaced, Banners.Calls.Contains("hide all"));
        Assert.Equal(replaced, panel?.ActiveSelf ?? false);
        // The stored style survives a failed load, whereas Remove_Banner sets it to 0.
        Assert.Equal(banner, Prefs.GetInt(PrefKeys.Banner));
    }

    [Theory]
    [InlineData(1, new[] { "panel defaultBanner 290x240" })]
    [InlineData(0, new string[0])]
    public void APanelBannerShowsOnlyInPromotionalMode(int pop, string[] calls)
    {
        Set(PrefKeys.POP, pop);
        // With POP at 1 the provider gets one panel call with a fixed name and size; with 0 it
        // gets none.
        AddsCalling.Pannels_Banner();
        Assert.Equal(calls, Banners.Calls);
    }

    [Fact]
    public void ThePlayersSettingTurnsOffInterstitialsAndBannersButNotARewardedVideoTheyAskFor()
    {
        Set(PrefKeys.Show_Ads, 1);
        Set(PrefKeys.Banner, 2);
        Main.Ready = true;
        Rewarded.Ready = true;
        // Turns the player's setting off while both providers are ready, so readiness cannot
        // explain the missing interstitial.
        AdsPreference.Toggle();

        AddsCalling.Show_Ads();
        AddsCalling.Top_Banner();
        AddsCalling.Show_Rewarded_Ads();

        Assert.Equal(1, Prefs.GetInt(PrefKeys.AdsOff));
        Assert.Equal(0, Main.Shows);
        Assert.DoesNotContain("top 2", Banners.Calls);
        Assert.Equal(1, Rewarded.Shows);

        // Toggling back lets the banner through with its stored style 2, which shows that the
        // setting held it back without erasing the Banner key.
        AdsPreference.Toggle();
        AddsCalling.Top_Banner();
        Assert.Contains("top 2", Banners.Calls);
    }
}
