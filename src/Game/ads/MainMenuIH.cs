using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The main menu's promotions and banners: on start it puts up the promotional objects (the
/// festival badge and the ribbon only in an unrestricted build) and the promotional banner;
/// when the menu is left the top banner comes up and promotional mode begins.
/// </summary>
public sealed class MainMenuIH : Component
{
    protected override void OnStart()
    {
        if (SceneManager.ActiveScene?.Name == PromoObjects.FirstScene && GetComponentInParent<Canvas>() is { } screen)
        {
            screen.SortingOrder = 5;
        }

        if (Prefs.GetInt(PrefKeys.IsHearth) == 0)
        {
            PromoObjects.Create(PromoTemplates.Inhouse_Ads);
            PromoObjects.Create(PromoTemplates.Big);
            PromoObjects.SetChildren(PromoObjects.Spots, true, 0, 1, 2);
        }

        PromoObjects.Create(PromoTemplates.Ban);
        if (Prefs.GetInt(PrefKeys.AmazonAds) == 1)
        {
            PromoObjects.Create(PromoTemplates.AdC);
        }
    }

    protected override void OnDisabled()
    {
        if (Runtime.QuitRequested)
        {
            return;
        }

        banners();
        banners2();
    }

    /// <summary>Brings up the top banner in the style the "banner" key names; nothing for style 0.</summary>
    public static void banners()
    {
        int style = Prefs.GetInt(PrefKeys.Banner);
        if (style is not (1 or 2))
        {
            return;
        }

        AdsGuard.Ads("hide banners", AdServices.Banners, static s => s.HideAll());
        if (Prefs.GetInt(PrefKeys.AmazonAds) == 1)
        {
            if (!AdsPreference.InterstitialsAndBannersOff)
            {
                AdsGuard.Ads("top banner", AdServices.Banners, static s => s.ShowTop(Prefs.GetInt(PrefKeys.Banner)));
            }
        }
        else
        {
            AddsCalling.Top_Banner();
        }
    }

    /// <summary>Promotional mode on; the menu's spots go and the ribbon shows.</summary>
    public static void banners2()
    {
        Prefs.SetInt(PrefKeys.POP, 1);
        if (Prefs.GetInt(PrefKeys.IsHearth) != 0)
        {
            return;
        }

        PromoObjects.SetChildren(PromoObjects.Spots, false, 0, 1, 2);
        if (PromoObjects.Find(PromoTemplates.Big) is { } big)
        {
            var first = PromoObjects.Child(PromoObjects.Child(PromoObjects.Child(big, 0), 0), 0);
            first?.SetActive(true);
        }
    }
}
