using Tarn;

/// <summary>On a screen that shows no banner: takes every banner away while it is up and brings the promotional banner back when it goes.</summary>
public sealed class HideBanner : Component
{
    protected override void OnStart()
    {
        AdsGuard.Ads("hide banners", AdServices.Banners, static s => s.HideAll());
        if (Prefs.GetInt(PrefKeys.AmazonAds) == 1)
        {
            AdsGuard.Ads("remove banner", AdServices.Banners, static s => s.Remove(AddsCalling.DefaultBanner));
        }

        PromoObjects.Destroy(PromoTemplates.Ban);
    }

    protected override void OnDisabled()
    {
        if (Runtime.QuitRequested)
        {
            return;
        }

        PromoObjects.Create(PromoTemplates.Ban);
        MainMenuIH.banners();
    }
}
