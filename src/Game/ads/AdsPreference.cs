using Tarn;

/// <summary>The player's own choice, kept under "AdsOff": no interstitial cards and no banners. Rewarded clips stay, since the player asks for them.</summary>
public static class AdsPreference
{
    public static bool InterstitialsAndBannersOff
    {
        get => Prefs.GetInt(PrefKeys.AdsOff) == 1;
        set
        {
            Prefs.SetInt(PrefKeys.AdsOff, value ? 1 : 0);
            if (value)
            {
                AdsGuard.Ads("hide banners", AdServices.Banners, static s => s.HideAll());
            }
        }
    }

    /// <summary>Turns the choice over (the settings toggle).</summary>
    public static void Toggle() => InterstitialsAndBannersOff = !InterstitialsAndBannersOff;
}
