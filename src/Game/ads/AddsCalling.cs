using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The game's requests to its advertising providers, at the moments the menus and the level HUD
/// ask for them, ruled by the advertising configuration in the preference store. Every request
/// is fire-and-forget: it returns at once, nothing waits for its outcome, and a failing provider
/// only logs "Ads Error". Addresses opened here come only from the build's settings.
/// </summary>
public static class AddsCalling
{
    /// <summary>The name of the panel banner and of the second store's top banner.</summary>
    public const string DefaultBanner = "defaultBanner";

    /// <summary>The promotional banner object of the screen, when one is up.</summary>
    public const string PromoBanner = "Ban(Clone)";

    public static readonly Vector2 PanelBannerSize = new(290, 240);

    /// <summary>Interstitial.</summary>
    public static void Show_Ads()
    {
        Log.Info("ads: interstitial requested");
        if (AdsPreference.InterstitialsAndBannersOff)
        {
            Log.Info("ads: interstitials are turned off in the settings");
            return;
        }

        if (Prefs.GetInt(PrefKeys.AmazonAds) != 0)
        {
            Amazon_Show_Ads();
            return;
        }

        int show = Prefs.GetInt(PrefKeys.Show_Ads);
        if (show is not (0 or 1))
        {
            return;
        }

        var main = AdServices.Interstitial;
        if (AdsGuard.Ask("interstitial ready", main, static s => s.IsLoaded))
        {
            AdsGuard.Ads("show interstitial", main, static s => s.Show());
        }
        else if (Prefs.GetInt(PrefKeys.POP) == 1)
        {
            AdsGuard.Ads("show fallback interstitial", AdServices.Fallback, static s => s.Show());
        }
        else
        {
            return;
        }

        AdsGuard.Ads("load interstitial", main, static s => s.Load());
    }

    /// <summary>Rewarded video; the second store's build shows an interstitial instead.</summary>
    public static void Show_Rewarded_Ads()
    {
        Log.Info("ads: rewarded video requested");
        if (Prefs.GetInt(PrefKeys.AmazonAds) != 0)
        {
            Amazon_Show_Ads();
            return;
        }

        var rewarded = AdServices.Rewarded;
        if (AdsGuard.Ask("rewarded video ready", rewarded, static s => s.IsLoaded))
        {
            AdsGuard.Ads("show rewarded video", rewarded, static s => s.Show());
        }
        else if (Prefs.GetInt(PrefKeys.POP) == 1)
        {
            AdsGuard.Ads("show fallback interstitial", AdServices.Fallback, static s => s.Show());
        }
        else
        {
            return;
        }

        AdsGuard.Ads("load rewarded video", rewarded, static s => s.Load());
    }

    /// <summary>The interstitial of the second store's build.</summary>
    public static void Amazon_Show_Ads()
    {
        var service = AdServices.AlternateStore;
        if (AdsGuard.Ask("second store interstitial ready", service, static s => s.IsLoaded))
        {
            AdsGuard.Ads("show second store interstitial", service, static s => s.Show());
            AdsGuard.Ads("load second store interstitial", service, static s => s.Load());
        }
    }

    /// <summary>Opens the game's own page in the store its build is for, then reports the screen "RU".</summary>
    public static void Show_Rating()
    {
        Open("store page", AdsSettings.Current.StoreAddress(alternateStore: Prefs.GetInt(PrefKeys.AmazonAds) == 1));
        AnalyticsCalls.ScreenView("RU");
    }

    /// <summary>The maker's other games; the second store's build and a restricted build open the game's own page instead.</summary>
    public static void More_Games()
    {
        if (Prefs.GetInt(PrefKeys.AmazonAds) != 0 || Prefs.GetInt(PrefKeys.IsHearth) == 1)
        {
            Show_Rating();
            return;
        }

        Open("more games", AdsSettings.Current.MoreGames);
    }

    public static void Top_Banner()
    {
        if (AdsPreference.InterstitialsAndBannersOff)
        {
            return;
        }

        AdsGuard.Ads("top banner", AdServices.Banners, static s => s.ShowTop(Prefs.GetInt(PrefKeys.Banner)));
    }

    public static void Pannels_Banner()
    {
        if (Prefs.GetInt(PrefKeys.POP) != 1 || AdsPreference.InterstitialsAndBannersOff)
        {
            return;
        }

        AdsGuard.Ads("panel banner", AdServices.Banners, static s => s.ShowPanel(DefaultBanner, PanelBannerSize));
    }

    public static void Remove_Banner()
    {
        HideEveryBanner();
        Prefs.SetInt(PrefKeys.Banner, 0);
        if (Prefs.GetInt(PrefKeys.AmazonAds) == 1)
        {
            AdsGuard.Ads("remove banner", AdServices.Banners, static s => s.Remove(DefaultBanner));
        }
    }

    /// <summary>The banner provider could not load a banner: the promotional panel takes its place.</summary>
    public static void OnBannerLoadFailed()
    {
        var promo = Objects.FindByName(PromoBanner);
        if (promo is null || Prefs.GetInt(PrefKeys.Banner) == 0 || Prefs.GetInt(PrefKeys.POP) != 1)
        {
            return;
        }

        HideEveryBanner();
        PromoObjects.Child(promo, 1)?.SetActive(true);
    }

    /// <summary>The privacy page: a short card in the game, from which the build's address can be opened.</summary>
    public static void Open_PrivacyPolicy() => AdCardOverlay.Open(AdCardKind.Privacy);

    /// <summary>Opens the build's privacy-policy address (the privacy card's button).</summary>
    public static void OpenPrivacyAddress() => Open("privacy policy", AdsSettings.Current.PrivacyPolicy);

    private static void HideEveryBanner()
    {
        AdsGuard.Ads("hide banners", AdServices.Banners, static s => s.HideAll());
        if (Objects.FindByName(PromoBanner) is { } promo)
        {
            PromoObjects.Child(promo, 0)?.SetActive(false);
        }
    }

    private static void Open(string what, string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Warning("ads: the build has no " + what + " address to open");
            return;
        }

        AdsGuard.Ads("open " + what, (AdServices.Opener, address), static s => s.Item1.Open(s.address));
    }
}
