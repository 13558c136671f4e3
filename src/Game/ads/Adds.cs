using Tarn;

/// <summary>
/// The advertising start-up, on the first scene: writes the configuration keys from the build's
/// flags when it is made, then on start stays for the whole run and has the providers load their
/// first advertisements with the build's identifiers. A second copy (the first scene shown again)
/// takes itself away.
/// </summary>
public sealed class Adds : Component
{
    public bool SmartBanner;

    public bool TopBanner;

    public bool IsHearth;

    public bool IsAmazon;

    protected override void OnCreated()
    {
        if (Singleton<Adds>.Slot.IsAlive() && Singleton<Adds>.Slot != this)
        {
            return;
        }

        int banner = SmartBanner ? 1 : TopBanner ? 2 : 0;
        Prefs.SetInt(PrefKeys.Banner, banner);
        var settings = AdsSettings.Current;
        Log.Info("ads: starting the mediation service with key " + settings.MediationAppKey);
        AdsGuard.Ads("load interstitial", AdServices.Interstitial, static s => s.Load());
        Prefs.SetInt(PrefKeys.TwoAds, 0);
        Prefs.SetInt(PrefKeys.Refresh, 0);
        Prefs.SetInt(PrefKeys.Disapleit, banner != 0 ? 1 : 0);
        Prefs.SetInt(PrefKeys.IsHearth, IsHearth ? 1 : 0);
        if (IsAmazon)
        {
            Prefs.SetInt(PrefKeys.AmazonAds, 1);
            Prefs.SetInt(PrefKeys.IsHearth, 0);
        }
        else
        {
            Prefs.SetInt(PrefKeys.AmazonAds, 0);
        }

        Prefs.SetInt(PrefKeys.Show_Ads, 1);
    }

    protected override void OnStart()
    {
        if (!Singleton<Adds>.ClaimPersistent(this))
        {
            return;
        }

        var settings = AdsSettings.Current;
        Log.Info("ads: starting the second service with key " + settings.SecondServiceKey
            + (settings.StartupKey.Length == AdsSettings.StartupKeyLength ? " and its start-up key" : " without a start-up key"));
        AdsGuard.Ads("load fallback interstitial", AdServices.Fallback, static s => s.Load());
        AdsGuard.Ads("load rewarded video", AdServices.Rewarded, static s => s.Load());
        AdsGuard.Ads("load second store interstitial", AdServices.AlternateStore, static s => s.Load());
    }
}
