/*
 * Checks what the start-up components do when their scene loads: Adds writes the configuration
 * keys and loads the providers, and firebaseAnalytics reports the start of the game. The
 * components are made inside the scene's build callback, so their flags are set before the frame
 * that activates them. Loading a second scene with the same component shows which work is done
 * only once.
 */
using Tarn;

namespace Brackwater.Game.Tests.Ads;

public class AddsStartTests : AdsTest
{
    [Theory]
    // SmartBanner, TopBanner, IsHearth, IsAmazon → banner, disapleit, IsHearth, AmazonAds
    [InlineData(false, false, false, false, 0, 0, 0, 0)]
    [InlineData(true, false, false, false, 1, 1, 0, 0)]
    [InlineData(true, true, false, false, 1, 1, 0, 0)]
    [InlineData(false, true, true, false, 2, 1, 1, 0)]
    [InlineData(false, false, true, true, 0, 0, 0, 1)]
    public void TheStartUpWritesTheConfigurationFromTheBuildsFlags(bool smart, bool top, bool hearth, bool amazon, int banner, int disapleit, int isHearth, int amazonAds)
    {
        // What an earlier run left behind is written over.
        foreach (var key in new[] { PrefKeys.Show_Ads, PrefKeys.TwoAds, PrefKeys.Refresh, PrefKeys.Disapleit, PrefKeys.IsHearth, PrefKeys.AmazonAds, PrefKeys.Banner })
        {
            // 7 is a value no row expects, so a key the start-up fails to write shows up in the
            // assertions.
            Set(key, 7);
        }

        LoadScene("Splash", b =>
        {
            var adds = b.CreateObject("Ads").AddComponent<Adds>();
            adds.SmartBanner = smart;
            adds.TopBanner = top;
            adds.IsHearth = hearth;
            adds.IsAmazon = amazon;
        });

        // SmartBanner gives style 1 and wins over TopBanner, which gives 2 when alone; Disapleit
        // is 1 whenever there is a style. IsAmazon wins over IsHearth, so the last row stores
        // IsHearth 0 although its flag is set.
        Assert.Equal(banner, Prefs.GetInt(PrefKeys.Banner));
        Assert.Equal(disapleit, Prefs.GetInt(PrefKeys.Disapleit));
        Assert.Equal(isHearth, Prefs.GetInt(PrefKeys.IsHearth));
        Assert.Equal(amazonAds, Prefs.GetInt(PrefKeys.AmazonAds));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Show_Ads));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TwoAds));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Refresh));
    }

    [Fact]
    public void TheStartUpLoadsEveryProviderOnceAndOutlivesItsScene()
    {
        LoadScene("Splash", b => b.CreateObject("Ads").AddComponent<Adds>());
        LoadScene("Splash Again", b => b.CreateObject("Ads").AddComponent<Adds>());
        // Leaves time for the second component to go away; the first must be the only one left,
        // and each load count stays at 1.
        Frames(2);

        Assert.Single(Objects.FindAll<Adds>());
        Assert.Equal(1, Main.Loads);
        Assert.Equal(1, Fallback.Loads);
        Assert.Equal(1, Rewarded.Loads);
    }

    [Fact]
    public void TheFirstAnalyticsComponentReportsGameStartedOnceAndScreensCarryTheirValue()
    {
        LoadScene("Menu", b => b.CreateObject("Analytics").AddComponent<firebaseAnalytics>());
        Objects.FindFirst<firebaseAnalytics>()!.FireBaseScreenChecker("Shop");
        // A second component in a new scene adds no report, so the list still holds just the start
        // and the Shop screen.
        LoadScene("Menu Again", b => b.CreateObject("Analytics").AddComponent<firebaseAnalytics>());

        Assert.Equal(["event Game Started percent=0", "event Shop percent=0.4"], Analytics.Reports);
        Assert.Contains("analytics: event Shop percent=0.4", Lines);
    }
}
