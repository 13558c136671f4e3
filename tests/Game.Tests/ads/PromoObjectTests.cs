/*
 * Runs the promotional objects and the small scene components around them by simulated time, then
 * checks which objects are alive and what was asked of the banner provider. Stored preferences
 * steer the behaviour, so a test sets them before the frame or scene load that reads them.
 * PromoObjects.Create puts an object up and PromoObjects.Find tells whether it is still there,
 * while Banners.Calls records the provider requests as short texts. Scenes are built in code by
 * LoadScene, and Frames and Seconds move the clock on.
 */
using Tarn;

namespace Brackwater.Game.Tests.Ads;

public class PromoObjectTests : AdsTest
{
    [Theory]
    // banner, screen → what is left of the promotional banner: picture, panel, picture's height scale
    [InlineData(1, 1080, 2400, 430f, true, false, 0.45f)]
    [InlineData(0, 1280, 720, 96f, true, false, 0.75f)]
    [InlineData(2, 1280, 720, 96f, false, true, 1f)]
    public void ThePromotionalBannerFitsItselfToTheDeviceOnce(int banner, int width, int height, float dpi, bool picture, bool panel, float scaleY)
    {
        // Screen size and density are set before the banner is created, because it fits itself to
        // them within its first frames.
        Brackwater.Engine.UI.Canvas.ScreenSize = new Vector2(width, height);
        Brackwater.Engine.UI.ScreenDensity.Dpi = dpi;
        Set(PrefKeys.Banner, banner);
        var promo = PromoObjects.Create(PromoTemplates.Ban)!;
        Frames(2);

        Assert.Equal(1, Prefs.GetInt(PrefKeys.Update));
        // Banner values 0 and 1 leave the picture and value 2 leaves the panel. The height scale
        // is compared only where the picture stays, so the 1f in the third row is never looked at.
        var left = promo.Transform.ChildList.Select(c => c.Object.Name).ToArray();
        Assert.Equal(picture, left.Contains("Picture"));
        Assert.Equal(panel, left.Contains("Panel"));
        if (picture)
        {
            Assert.Equal(scaleY, PromoObjects.Child(promo, 0)!.Transform.LocalScale.Y, 3);
        }
    }

    [Fact]
    public void InPromotionalModeTheBannerRenewsItselfAfterAMinute()
    {
        // The mode and the banner number are stored before the banner exists, so that it starts
        // its life in promotional mode.
        Set(PrefKeys.POP, 1);
        Set(PrefKeys.Banner, 2);
        var first = PromoObjects.Create(PromoTemplates.Ban)!;
        Frames(2);
        // The two waits straddle the minute: the banner is alive after about 59 seconds and gone
        // after about 60.5, with another of the same template in its place.
        Seconds(59f);
        Assert.True(first.IsAlive());

        Seconds(1.5f);
        Assert.False(first.IsAlive());
        var next = PromoObjects.Find(PromoTemplates.Ban);
        Assert.NotNull(next);
        // The number in the recorded call is the stored banner value; with 1 stored, another test
        // here expects "top 1".
        Assert.Contains("top 2", Banners.Calls);
    }

    [Fact]
    public void TheMainMenuPutsUpItsPromotionsAndLeavingItStartsPromotionalMode()
    {
        Set(PrefKeys.Banner, 2);
        var menu = LoadScene("MainMenu", b =>
        {
            // The menu looks for its spots under an object named "2". They start inactive, so
            // finding them active later proves that the menu turned them on.
            var spots = b.CreateObject("2");
            for (int i = 0; i < 3; i++)
            {
                var spot = b.CreateObject("Spot " + i);
                spot.Transform.SetParent(spots.Transform, false);
                spot.SetActive(false);
            }

            Make<MainMenuIH>(b, "Promotions");
        });
        Frames(1);
        var spotsObject = Objects.FindByName("2")!;

        Assert.NotNull(PromoObjects.Find(PromoTemplates.Ban));
        Assert.NotNull(PromoObjects.Find(PromoTemplates.Big));
        Assert.NotNull(PromoObjects.Find(PromoTemplates.Inhouse_Ads));
        Assert.Null(PromoObjects.Find(PromoTemplates.AdC));
        Assert.All(spotsObject.Transform.ChildList, c => Assert.True(c.Object.ActiveSelf));

        // Switching the menu's object off stands for leaving the screen. That alone must start
        // promotional mode, ask for the provider's banner and hide the spots again.
        Objects.FindFirst<MainMenuIH>()!.Object.SetActive(false);

        Assert.Equal(1, Prefs.GetInt(PrefKeys.POP));
        Assert.Contains("top 2", Banners.Calls);
        Assert.All(spotsObject.Transform.ChildList, c => Assert.False(c.Object.ActiveSelf));
        // The ribbon is reached by position, as the first child three levels down, so a change to
        // the order of children in that template breaks this lookup.
        var ribbon = PromoObjects.Find(PromoTemplates.Big)!.Transform.GetChild(0).GetChild(0).GetChild(0).Object;
        Assert.True(ribbon.ActiveSelf);
        Assert.True(menu.IsLoaded);
    }

    [Fact]
    public void ARestrictedBuildPutsUpOnlyTheBannerAndVisitsDoNotPileCopiesUp()
    {
        // The restriction is stored before the first menu loads, since the menu decides what to
        // put up as it starts.
        Set(PrefKeys.IsHearth, 1);
        LoadScene("MainMenu", b => Make<MainMenuIH>(b, "Promotions"));
        // Going to another scene and back runs the menu's start twice. The banner outlives the
        // scene change, so a second visit that did not check for it would leave two.
        LoadScene("LevelSelection", b => b.CreateObject("Grid"));
        LoadScene("MainMenu Again", b => Make<MainMenuIH>(b, "Promotions"));

        Assert.Single(Objects.FindAll<DOYU>());
        Assert.Null(PromoObjects.Find(PromoTemplates.Big));
        Assert.Null(PromoObjects.Find(PromoTemplates.Inhouse_Ads));
    }

    [Fact]
    public void AScreenWithoutBannersTakesThemAwayAndBringsTheBannerBackWhenItGoes()
    {
        PromoObjects.Create(PromoTemplates.Ban);
        Set(PrefKeys.Banner, 1);
        // The banner is up before this scene loads, so its absence afterwards is the work of
        // HideBanner. Loading the next scene removes that component, which is when the banner must
        // return with the stored number 1.
        LoadScene("Level", b => Make<HideBanner>(b, "No Banners"));
        Frames(1);
        Assert.Null(PromoObjects.Find(PromoTemplates.Ban));
        Assert.Contains("hide all", Banners.Calls);

        LoadScene("Menu", b => b.CreateObject("Menu"));
        Assert.NotNull(PromoObjects.Find(PromoTemplates.Ban));
        Assert.Contains("top 1", Banners.Calls);
    }

    [Fact]
    public void TheNeutralBuildSwitchComesFiveSecondsAfterItStarts()
    {
        Set(PrefKeys.Banner, 2);
        PromoObjects.Create(PromoTemplates.Ban);
        PromoObjects.Create(PromoTemplates.Big);
        LoadScene("Menu", b => Make<NutralBuild>(b, "Neutral"));
        // The waits end at 4.5 and 5.5 seconds, one on each side of the five-second delay. The
        // banner value is still 2 at the first check and 0 at the second.
        Seconds(4.5f);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Banner));

        Seconds(1f);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IsHearth));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.MGRU));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Banner));
        Assert.Null(PromoObjects.Find(PromoTemplates.Ban));
        Assert.Null(PromoObjects.Find(PromoTemplates.Big));
    }

    [Fact]
    public void ThePanelShowsOncePerRunOnAScreenWithoutProviderBanners()
    {
        Set(PrefKeys.Banner, 0);
        SceneObject? panel = null;
        LoadScene("Menu", b =>
        {
            // A banner of two plain children, without the banner's own sizing.
            var promo = b.CreateObject(AddsCalling.PromoBanner);
            b.CreateObject("Picture").Transform.SetParent(promo.Transform, false);
            panel = b.CreateObject("Panel");
            panel.Transform.SetParent(promo.Transform, false);
            // The panel starts hidden, so its being active after one frame can only come from the
            // component under test.
            panel.SetActive(false);
            Make<GoAwayAtEscapeKey>(b, "Escape");
        });
        Frames(1);
        Assert.True(panel!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Refresh));

        // Hiding the panel by hand and running on shows that it is not put up a second time once
        // Refresh holds 1.
        panel.SetActive(false);
        Frames(3);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TheLoadingCoverGoesAfterThreeSeconds()
    {
        LoadScene("Menu", b => Make<load>(b, "Cover"));
        var cover = Objects.FindFirst<load>()!.Object;
        // The checks fall at 2.8 and 3.2 seconds, either side of the three-second limit.
        Seconds(2.8f);
        Assert.True(cover.ActiveSelf);
        Seconds(0.4f);
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void DevelopmentOverlaysAreBuiltOnlyInADevelopmentRun()
    {
        LoadScene("Menu", b => Make<ShowGameAds>(b, "Dev Ads"));
        // Inactive children are included, so buttons that were built but hidden would fail this
        // check too.
        Assert.Empty(Objects.FindFirst<ShowGameAds>()!.GetComponentsInChildren<Brackwater.Engine.UI.Button>(includeInactive: true));

        // The switch is turned on before the second scene loads, because the overlay decides
        // whether to build its buttons as it starts.
        DevelopmentMode.Enabled = true;
        LoadScene("Menu Dev", b => Make<ShowIndieAds>(b, "Dev Ads"));
        var buttons = Objects.FindFirst<ShowIndieAds>()!.GetComponentsInChildren<Brackwater.Engine.UI.Button>();
        Assert.Equal(6, buttons.Length);
        // A first card would normally be held back for 1000 seconds under these settings, so a
        // card appearing right after the click shows that the button passes over that wait.
        AdsSettings.Current = new AdsSettings { FirstCardAfter = 1000f };

        // Shown at once, however early in the run.
        buttons[3].Click();
        Assert.Equal(AdCardKind.RewardedClip, AdCardOverlay.Current!.Kind);
    }
}
