/*
 * Picks what to show from the stored preferences each time the panel is enabled; on disable it
 * clears up without reading them again, as they can change while the panel is open.
 */
using Tarn;

/// <summary>On a panel that shows a native advertisement: brings the promotional spots up while the panel is shown and puts them away after.</summary>
public sealed class NativeAdsController : Component
{
    protected override void OnEnabled()
    {
        int banner = Prefs.GetInt(PrefKeys.Banner);
        // MainMenuIH.banners2 sets POP to 1 when the menu is left, so before that the promotional
        // banner is not raised here.
        if (Prefs.GetInt(PrefKeys.POP) == 1 && banner == 0)
        {
            var promo = Objects.FindByName(AddsCalling.PromoBanner);
            PromoObjects.SetSortingOrder(promo, PromoTemplates.ShownOrder);
            PromoObjects.Child(promo, 1)?.SetActive(true);
        }

        if (Prefs.GetInt(PrefKeys.IsHearth) == 0)
        {
            if (banner == 0)
            {
                PromoObjects.SetChildren(PromoObjects.Spots, true, 0, 1);
            }
            else
            {
                PromoObjects.SetChildren(PromoObjects.Spots, true, 2);
            }
        }
        else if (Prefs.GetInt(PrefKeys.IsHearth) == 1)
        {
            AddsCalling.Pannels_Banner();
        }
    }

    protected override void OnDisabled()
    {
        // A missing banner gives null, which both helpers accept.
        var promo = Objects.FindByName(AddsCalling.PromoBanner);
        PromoObjects.SetSortingOrder(promo, disapleit.Behind);
        PromoObjects.Child(promo, 1)?.SetActive(false);
        // Hides all three because OnEnabled may have shown 0 and 1, or only 2.
        PromoObjects.SetChildren(PromoObjects.Spots, false, 0, 1, 2);
        AdsGuard.Ads("remove banner", AdServices.Banners, static s => s.Remove(AddsCalling.DefaultBanner));
    }
}
